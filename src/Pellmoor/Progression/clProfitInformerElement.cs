using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Progression;

/// <summary>One floating text: holds for half a second, then rises and fades for half a second, then parks.</summary>
public sealed class clProfitInformerElement : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_SHOW = 1;
    public const int STATE_RISE = 2;
    public const float cDEFAULT_Z = 0.0f;
    public const float cSHOW_SECONDS = 0.5f;
    public const float cRISE_SECONDS = 0.5f;
    /// <summary>Where an idle element waits, out of view.</summary>
    public static readonly Vector3 cPARKED = new(300f, 0f, 0f);

    public TextMesh? txtInfo;
    public int currentState = STATE_IDLE;
    public float elapsedTime;

    /// <summary>The informer that owns this element (set by it when it wakes).</summary>
    internal clProfitInformer? pInformer;

    private Color _color = Color.white;

    protected override void Awake()
    {
        if (txtInfo is not null) txtInfo.text = "";
        transform.localPosition = cPARKED;
    }

    public void Inform(string txt, Vector3 pos, Color color)
    {
        _color = color;
        if (txtInfo is not null)
        {
            txtInfo.text = txt ?? "";
            txtInfo.color = color;
        }
        transform.localPosition = pos;
        elapsedTime = 0f;
        currentState = STATE_SHOW;
    }

    protected override void Update()
    {
        if (currentState == STATE_IDLE) return;
        float dt = Time.unscaledDeltaTime; // floating texts keep moving while game time is frozen
        elapsedTime += dt;
        if (currentState == STATE_SHOW)
        {
            if (elapsedTime < cSHOW_SECONDS) return;
            currentState = STATE_RISE;
            elapsedTime = 0f;
            return;
        }
        if (elapsedTime <= cRISE_SECONDS)
        {
            transform.localPosition += new Vector3(0f, 10f * dt, 2f * dt);
            if (txtInfo is not null) txtInfo.color = new Color(_color.r, _color.g, _color.b, Mathf.Lerp(1f, 0f, elapsedTime * 2f));
            return;
        }
        currentState = STATE_IDLE;
        if (txtInfo is not null) txtInfo.text = "";
        transform.localPosition = cPARKED;
        (pInformer ?? clProfitInformer.instance)?.ElementFinished();
    }
}
