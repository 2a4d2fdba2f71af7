using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// A two-value head-up display (the run's points and tokens) that slides in from above the screen when it is
/// created and out on <see cref="mHide"/>; each move takes a quarter of a second.
/// </summary>
public sealed class clHUD : Behaviour
{
    public enum enPrgCtrl { Null = 0, In = 1, Idle = 2, Out = 3 }

    public sealed class clEntry
    {
        public Transform? pTransform;
        public TextMesh? pValue;
        public int pNumber = int.MinValue;
    }

    public static readonly ImmutableArray<float> cPOINTS_POSX = [-3.45f, -3.05f, -2.74f, -2.72f, -2.65f, -2.55f, -2.46f];
    public static readonly ImmutableArray<float> cTOKENS_POSX = [3.0f, 2.6f, 2.3f, 2.3f, 2.2f, 2.12f, 2.05f];

    public readonly float cPOSITION_Y_OUT;
    public readonly float cPOSITION_Y_IN;

    public enPrgCtrl pPrgCtrl;
    public float pTime;
    public Transform? pTransform;
    public clEntry pPoints = new();
    public clEntry pTokens = new();

    public clHUD()
    {
        // Chosen when the HUD is made, from the menu camera's tall-screen flag.
        cPOSITION_Y_OUT = clMenuCamera.isIphoneX ? 6.2f : 5.8f;
        cPOSITION_Y_IN = clMenuCamera.isIphoneX ? 5.15f : 4.44f;
    }

    /// <summary>The screen class of a width ÷ height aspect: 0 for 0.75 and wider (and below 0.46), up to 6 for the tallest.</summary>
    public static int ScreenClass(float aspect) =>
        aspect >= 0.75f ? 0 : aspect >= 0.66f ? 1 : aspect >= 0.62f ? 2 : aspect >= 0.6f ? 3 : aspect >= 0.58f ? 4 : aspect >= 0.56f ? 5 : aspect >= 0.46f ? 6 : 0;

    protected override void Start()
    {
        pTransform = transform;
        float aspect = clGameRefs.pMainCamera?.pScript?.pCamera?.aspect ?? Camera.main?.aspect ?? 0.75f;
        int c = ScreenClass(aspect);
        Place(pPoints, cPOINTS_POSX[c], cPOSITION_Y_OUT);
        Place(pTokens, cTOKENS_POSX[c], cPOSITION_Y_OUT);
        mUpdateValues();
        pPrgCtrl = enPrgCtrl.In;
    }

    private static void Place(clEntry e, float x, float y)
    {
        if (e.pTransform is null) return;
        e.pTransform.position = new Vector3(x, y, e.pTransform.position.Z);
    }

    private static void SetY(clEntry e, float y)
    {
        if (e.pTransform is null) return;
        var p = e.pTransform.position;
        e.pTransform.position = new Vector3(p.X, y, p.Z);
    }

    public void mHide()
    {
        pPrgCtrl = enPrgCtrl.Out;
        pTime = 0f;
    }

    public void mUpdateValues()
    {
        Update(pPoints, clGameData.pProperties.pPoints);
        Update(pTokens, clGameData.pProperties.pTokens);
    }

    private static void Update(clEntry e, int value)
    {
        if (e.pNumber == value) return;
        e.pNumber = value;
        if (e.pValue is not null) e.pValue.text = clAuxFunctions.mFormatValue(value);
    }

    public void mEnabled(bool aEnabled) { }

    protected override void Update()
    {
        if (pPrgCtrl is not (enPrgCtrl.In or enPrgCtrl.Out)) return;
        pTime += Time.deltaTime;
        float t = MathF.Min(1f, 4f * pTime);
        float from = pPrgCtrl == enPrgCtrl.In ? cPOSITION_Y_OUT : cPOSITION_Y_IN;
        float to = pPrgCtrl == enPrgCtrl.In ? cPOSITION_Y_IN : cPOSITION_Y_OUT;
        float y = Mathf.SmoothStep(from, to, t);
        SetY(pPoints, y);
        SetY(pTokens, y);
        if (t < 1f) return;
        pPrgCtrl = enPrgCtrl.Idle;
        pTime = 0f;
    }
}
