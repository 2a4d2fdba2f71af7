using System.Globalization;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;

namespace Pellmoor.Tests.Game;

/// <summary>
/// A fresh run (the host's reset gives game and engine a clean slate) in a fixed culture; on dispose the run
/// ends, the reset runs again so nothing the test changed lingers, and the culture is put back.
/// </summary>
public sealed class GameTestScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public HeadlessHost Host { get; }

    public GameTestScope(float frameSeconds = 1f / 60f, int seed = 0)
    {
        Host = new HeadlessHost(frameSeconds, seed);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineReset.All();
        CultureInfo.CurrentCulture = _culture;
    }
}

/// <summary>A stand-in for the Android plugin that records what it was asked.</summary>
public sealed class FakeAndroidNative : IAndroidNativeTools
{
    public string Country = "";
    public string Language = "";
    public bool Connected = true;
    public readonly List<string> Calls = new();

    public bool mIsConnected() { Calls.Add("mIsConnected"); return Connected; }
    public string mGetLocaleLanguageCode() { Calls.Add("mGetLocaleLanguageCode"); return Language; }
    public string mGetLocaleCountryCode() { Calls.Add("mGetLocaleCountryCode"); return Country; }
    public string mGetProductSKU(string theSku) { Calls.Add("mGetProductSKU " + theSku); return "sku-" + theSku; }
    public string mGetGoogleLeaderboardID() { Calls.Add("mGetGoogleLeaderboardID"); return "board"; }
    public void mCallFacebookTarnlock() => Calls.Add("mCallFacebookTarnlock");
    public void mCreateDrovaxInterstitiel() => Calls.Add("mCreateDrovaxInterstitiel");
    public int SdkInt { get { Calls.Add("SDK_INT"); return 33; } }
    public void StartSendIntent(string streamUri, string text, string subject, string mimeType) =>
        Calls.Add($"send {streamUri} | {text} | {subject} | {mimeType}");
}

/// <summary>Records the addresses the game asks to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public void Open(string url) => Opened.Add(url);
}
