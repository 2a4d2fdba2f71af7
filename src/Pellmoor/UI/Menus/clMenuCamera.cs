using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// The orthographic camera that draws menus, popups and the interface over the game camera. On a tall screen
/// (game camera aspect 0.46..0.5) it shows a little more height and tells the parts placed near the edges.
/// </summary>
public sealed class clMenuCamera : Behaviour
{
    public struct stViewSizeInfo
    {
        public float pWidth;
        public float pHeight;
    }

    /// <summary>The object's name; the game flow and the registry find the camera by it.</summary>
    public const string cOBJECT_NAME = "MenuCamera";
    /// <summary>The layer interface elements sit on (the engine's "UI" layer); only the menu camera draws it.</summary>
    public const string cLAYER_NAME = "UI";
    public const float cTALL_SCREEN_ORTHO_SIZE = 5.6f;

    public static bool isIphoneX;

    public Transform? pTransform;
    public Camera? pCamera;
    public stViewSizeInfo pViewSize;

    public static void ResetStatic() => isIphoneX = false;

    /// <summary>The layer number of <see cref="cLAYER_NAME"/>.</summary>
    public static int Layer => LayerMask.NameToLayer(cLAYER_NAME);

    protected override void Awake()
    {
        pTransform = transform;
        pCamera = GetComponent<Camera>();
        var holder = new clGenericHolder<clMenuCamera>();
        holder.mAssign(GameObject.Find(cOBJECT_NAME) ?? gameObject);
        clGameRefs.pMenuCamera = holder;
    }

    protected override void Start()
    {
        var game = clGameRefs.pMainCamera?.pScript?.pCamera ?? Camera.main;
        if (game is not null && IsTallAspect(game.aspect))
        {
            isIphoneX = true;
            Log.Info("iPhone X detected", this);
            if (pCamera is not null) pCamera.orthographicSize = cTALL_SCREEN_ORTHO_SIZE;
        }
        mSetViewSize();
    }

    public static bool IsTallAspect(float aspect) => aspect >= 0.46f && aspect <= 0.5f;

    public void mSetViewSize()
    {
        if (pCamera is null) return;
        pViewSize.pHeight = 2f * pCamera.orthographicSize;
        pViewSize.pWidth = pViewSize.pHeight * pCamera.aspect;
    }
}
