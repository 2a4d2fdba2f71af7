using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Util;

namespace Pellmoor.Content;

/// <summary>Templates of the advertising, news-feed, idle-economy and developer-tool managers, and the profit informer's parts.</summary>
public static class ServiceTemplates
{
    public static string AdManagerPath => clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_AD_NAME;
    public static string NewsManagerPath => clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_NEWS_NAME;
    public const string cIDLE_MANAGER_PATH = "Managers/IdleManager";
    /// <summary>The frame-time label (F3) with the frame-rate request.</summary>
    public const string cFRAME_TIME_LABEL_PATH = "Managers/FrameTimeLabel";
    /// <summary>Floating profit texts the informer can show at once.</summary>
    public const int cPROFIT_INFORMER_ELEMENTS = 4;

    /// <summary>Text colour per profit grade: bad, low, medium, high.</summary>
    public static readonly ImmutableArray<Color> cPROFIT_GRADE_COLORS =
    [
        new(0.92f, 0.33f, 0.30f), new(0.98f, 0.62f, 0.22f), new(1.00f, 0.86f, 0.25f), new(0.45f, 0.90f, 0.40f),
    ];

    /// <summary>
    /// Registers the templates; <paramref name="adMediation"/> makes the ad SDK each new ad manager talks
    /// to (the desktop's, which never loads, unless a host or a test brings another).
    /// </summary>
    public static void Register(Func<IAdMediation>? adMediation = null)
    {
        var mediation = adMediation ?? (static () => new clDesktopAdMediation());
        Resources.Register(AdManagerPath, go => go.AddComponent<clAdManager>().pMediation = mediation());
        Resources.Register(NewsManagerPath, static go => go.AddComponent<clNewsManager>());
        Resources.Register(cIDLE_MANAGER_PATH, static go => go.AddComponent<clIdleManager>());
        Resources.Register(cFRAME_TIME_LABEL_PATH, static go =>
        {
            go.AddComponent<FrameRate>();
            go.AddComponent<clFPS>();
        });
    }

    /// <summary>
    /// Puts a profit informer with <paramref name="elementCount"/> floating texts on <paramref name="go"/>
    /// (the in-game interface places it in its template).
    /// </summary>
    public static clProfitInformer BuildProfitInformer(GameObject go, int elementCount = cPROFIT_INFORMER_ELEMENTS)
    {
        var elements = new clProfitInformerElement[Math.Max(0, elementCount)];
        for (int i = 0; i < elements.Length; i++)
        {
            var child = new GameObject("ProfitText" + i);
            child.transform.SetParent(go.transform, false);
            var text = child.AddComponent<TextMesh>();
            text.anchor = TextAnchor.MiddleCenter;
            text.alignment = TextAlignment.Center;
            text.fontSize = 48;
            text.characterSize = 0.1f;
            var element = child.AddComponent<clProfitInformerElement>();
            element.txtInfo = text;
            elements[i] = element;
        }
        var informer = go.AddComponent<clProfitInformer>();
        informer.elements = elements;
        informer.colorGrades = [.. cPROFIT_GRADE_COLORS];
        foreach (var e in elements) e.pInformer = informer;
        return informer;
    }
}
