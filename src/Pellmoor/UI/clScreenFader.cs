using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Covers the whole screen with a flat colour whose transparency moves between two values: each fade is a layer
/// of the overlay named by its drawing depth. Callers keep no handle: they call <see cref="mFade"/> every frame
/// with the same arguments until it answers false. The fader makes itself on first use and goes away when no
/// layer is left. Fades run on at 0.016 s a frame while the game is paused.
/// </summary>
public sealed class clScreenFader : Behaviour
{
    public const int cTEXTURE_WIDTH = 128;
    public const int cTEXTURE_HEIGHT = 128;
    public const int cTEXTURE_SIZE = cTEXTURE_WIDTH * cTEXTURE_HEIGHT;
    public const string cOBJECT_NAME = "ScreenFader";

    public enum enFadeState { Null = 0, Fading = 1, Done = 2 }

    public struct stFadeGUIAlpha
    {
        public float pBegin;
        public float pCurrent;
        public float pEnd;
    }

    public struct stFadeGUI
    {
        public int pDepth;
        public stFadeGUIAlpha pAlpha;
    }

    public struct stFade
    {
        public bool pEnabled;
        public enFadeState pSate;
        public float pDuration;
        public float pFrequency;
        public float pTime;
        public Texture2D? pTexture;
        public stFadeGUI pGUI;
    }

    public struct stTexture
    {
        public Color pColor;
        public Texture2D pT2D;
    }

    public static clScreenFader? pInstance;

    public bool pEnabled;
    public readonly List<stFade> pFadeList = new();
    public readonly List<stTexture> pTextureList = new();

    public static void ResetStatic() => pInstance = null;

    public static clScreenFader Instance
    {
        get
        {
            if (pInstance.IsAlive()) return pInstance;
            pInstance = FindObjectOfType<clScreenFader>();
            if (pInstance.IsAlive()) return pInstance;
            pInstance = new GameObject(cOBJECT_NAME).AddComponent<clScreenFader>();
            return pInstance;
        }
    }

    protected override void Awake()
    {
        if (!pInstance.IsAlive()) pInstance = this;
    }

    protected override void Start() => pEnabled = true;

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(pInstance, this)) pInstance = null;
    }

    /// <summary>Starts, continues or finishes the layer of that depth: true while it is fading, false once it is over.</summary>
    public static bool mFade(int aGUIDepth, Color aColor, float aAlphaBegin, float aAlphaEnd, float aDuration, bool aKillWhenDone)
    {
        var fader = Instance;
        var list = fader.pFadeList;
        for (int i = 0; i < list.Count; i++)
        {
            var fade = list[i];
            if (fade.pGUI.pDepth != aGUIDepth) continue;
            if (fade.pGUI.pAlpha.pBegin != aAlphaBegin || fade.pGUI.pAlpha.pEnd != aAlphaEnd)
            {
                // Restarted in place: colour, depth and the alpha it shows now stay.
                fader.mUpdateFade(ref fade, aAlphaBegin, aAlphaEnd, aDuration);
                list[i] = fade;
                return true;
            }
            if (fade.pSate == enFadeState.Fading) return true;
            if (fade.pSate == enFadeState.Done && aKillWhenDone) list.RemoveAt(i);
            return false;
        }
        fader.mAddFade(aGUIDepth, aColor, aAlphaBegin, aAlphaEnd, aDuration);
        return true;
    }

    public static void mFadeKill(int aGUIDepth)
    {
        if (pInstance.IsAlive()) pInstance.mDelFade(aGUIDepth);
    }

    public void mAddFade(int aGUIDepth, Color aColor, float aAlphaBegin, float aAlphaEnd, float aDuration)
    {
        var fade = new stFade
        {
            pEnabled = true,
            pSate = enFadeState.Fading,
            pDuration = aDuration,
            pFrequency = Frequency(aDuration),
            pTime = 0f,
            pTexture = mGetTexture(aColor),
        };
        fade.pGUI.pDepth = aGUIDepth;
        fade.pGUI.pAlpha = new stFadeGUIAlpha { pBegin = aAlphaBegin, pCurrent = aAlphaBegin, pEnd = aAlphaEnd };
        pFadeList.Add(fade);
    }

    public void mUpdateFade(ref stFade aFade, float aAlphaBegin, float aAlphaEnd, float aDuration)
    {
        aFade.pEnabled = true;
        aFade.pSate = enFadeState.Fading;
        aFade.pDuration = aDuration;
        aFade.pFrequency = Frequency(aDuration);
        aFade.pTime = 0f;
        aFade.pGUI.pAlpha.pBegin = aAlphaBegin;
        aFade.pGUI.pAlpha.pEnd = aAlphaEnd;
    }

    // A fade of no length is over in its first step.
    private static float Frequency(float duration) => duration > 0f ? 1f / duration : 1e6f;

    public void mDelFade(int aGUIDepth)
    {
        for (int i = pFadeList.Count - 1; i >= 0; i--)
        {
            if (pFadeList[i].pGUI.pDepth != aGUIDepth) continue;
            pFadeList.RemoveAt(i);
            return;
        }
    }

    public Texture2D mGetTexture(Color aColor)
    {
        for (int i = 0; i < pTextureList.Count; i++)
            if (pTextureList[i].pColor == aColor) return pTextureList[i].pT2D;
        var tex = new Texture2D(cTEXTURE_WIDTH, cTEXTURE_HEIGHT) { name = "Fade " + aColor };
        tex.Fill(aColor);
        tex.Apply();
        pTextureList.Add(new stTexture { pColor = aColor, pT2D = tex });
        return tex;
    }

    protected override void Update()
    {
        if (!pEnabled) return;
        float dt = clInterpolator.GetInterfaceTimeStep();
        for (int i = 0; i < pFadeList.Count; i++)
        {
            var f = pFadeList[i];
            if (!f.pEnabled) continue;
            f.pTime += f.pFrequency * dt;
            ref var a = ref f.pGUI.pAlpha;
            a.pCurrent = Mathf.Clamp01(Mathf.Lerp(a.pBegin, a.pEnd, Mathf.Clamp01(f.pTime)));
            // Equal begin and end alphas would never count as reached: such a fade ends with its time.
            bool done = a.pBegin < a.pEnd ? a.pCurrent >= a.pEnd : a.pBegin > a.pEnd ? a.pCurrent <= a.pEnd : f.pTime >= 1f;
            if (done)
            {
                a.pCurrent = a.pEnd;
                f.pEnabled = false;
                f.pSate = enFadeState.Done;
            }
            pFadeList[i] = f;
        }
        if (pFadeList.Count == 0)
        {
            if (ReferenceEquals(pInstance, this)) pInstance = null;
            Destroy(gameObject);
        }
    }

    protected override void OnGUI()
    {
        for (int i = 0; i < pFadeList.Count; i++)
        {
            var f = pFadeList[i];
            if (f.pGUI.pAlpha.pCurrent <= 0f) continue;
            Gui.depth = f.pGUI.pDepth;
            Gui.color = new Color(1f, 1f, 1f, f.pGUI.pAlpha.pCurrent);
            Gui.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), f.pTexture);
            Gui.color = Color.white;
        }
    }
}
