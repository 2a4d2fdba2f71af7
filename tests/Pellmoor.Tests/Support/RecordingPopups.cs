/*
 * Test double for IPopupRequests: the request methods funnel into Add, which picks the id and logs
 * the call, while dismissals are logged apart and answered from the request log.
 */
using Pellmoor.Core;

namespace Pellmoor.Tests.Support;

/// <summary>Stands in for the popup manager: hands out ids 1, 2, 3 … and records every request and dismissal.</summary>
public sealed class RecordingPopups : IPopupRequests
{
    /// <summary>
    /// The last field holds withShadow for "yesno" and autoDismiss for "nobuttons"; captions,
    /// messages and button texts are dropped.
    /// </summary>
    public readonly record struct Request(int id, string kind, int type, string result, bool shadowOrAutoDismiss);

    public readonly List<Request> Requests = new();
    public readonly List<int> Dismissed = new();
    /// <summary>When set, requests create nothing and answer −1.</summary>
    public bool Fail;
    private int _next;

    public int RequestPopupYesNo(int typeID, string caption, string message, string btnAText, string btnBText, string resultNotification, bool withShadow) =>
        Add("yesno", typeID, resultNotification, withShadow);

    public int RequestPopupNoButtons(int typeID, string caption, string message, string resultNotification, bool autoDismiss, float autoDismissAfterElapsedTime) =>
        Add("nobuttons", typeID, resultNotification, autoDismiss);

    public bool RequestDismissPopUp(int theID)
    {
        Dismissed.Add(theID);
        // Requests is not trimmed on dismissal, so dismissing the same id twice answers true
        // twice.
        return Requests.Exists(r => r.id == theID);
    }

    private int Add(string kind, int type, string result, bool flag)
    {
        // A failed request is still recorded, under −1, and leaves the counter alone: the next
        // success continues the sequence without a gap.
        int id = Fail ? -1 : ++_next;
        Requests.Add(new Request(id, kind, type, result, flag));
        return id;
    }
}
