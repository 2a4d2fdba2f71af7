using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// A floating text (points, money): fades in, rises while it lingers for <see cref="lifeTime"/>, fades out over
/// <see cref="fadeOutTime"/> and is gone. One taken from a <see cref="clTextParticlePool"/> goes back to it
/// instead of being destroyed, so showing texts during play creates nothing.
/// </summary>
public sealed class clTextParticle : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_ACTIVE = 1;
    public const int STATE_DEAD = 2;

    public float lifeTime = 2.5f;
    public float fadeOutTime = 2f;
    public TextMesh? txtText;
    public clMenuColorFader? colorFader;
    public float elapsedTime;
    public int currentState = STATE_IDLE;
    public bool hasfadedOut;

    /// <summary>Rise speed, local units per second.</summary>
    public float riseSpeed = 0.5f;
    /// <summary>Seconds the fade-in takes.</summary>
    public float fadeInTime = 0.15f;
    /// <summary>The pool it returns to when done, if it came from one.</summary>
    public clTextParticlePool? pool;

    private Vector3 _start;

    protected override void Awake()
    {
        elapsedTime = 0f;
        hasfadedOut = false;
        txtText ??= GetComponent<TextMesh>();
        colorFader ??= GetComponent<clMenuColorFader>();
    }

    public void Activate()
    {
        currentState = STATE_ACTIVE;
        elapsedTime = 0f;
        hasfadedOut = false;
        _start = transform.localPosition;
        if (colorFader is not null)
        {
            colorFader.UpdateInterpolationTime(fadeInTime);
            colorFader.FadeIn(false);
        }
    }

    public void ActivateWithText(string theText)
    {
        if (txtText is not null) txtText.text = theText;
        Activate();
    }

    protected override void Update()
    {
        if (currentState != STATE_ACTIVE) return;
        elapsedTime += Time.deltaTime;
        transform.localPosition = _start + new Vector3(0f, riseSpeed * elapsedTime, 0f);
        if (elapsedTime >= lifeTime && !hasfadedOut)
        {
            hasfadedOut = true;
            if (colorFader is not null)
            {
                colorFader.UpdateInterpolationTime(fadeOutTime);
                colorFader.FadeOut(false);
            }
        }
        if (elapsedTime < lifeTime + fadeOutTime) return;
        currentState = STATE_DEAD;
        if (pool.IsAlive()) pool.Return(this);
        else Destroy(gameObject);
    }
}

/// <summary>Text particles made once and reused: <see cref="Show"/> takes a free one (or the oldest) and starts it.</summary>
public sealed class clTextParticlePool : Behaviour
{
    public Template? particleTemplate;
    public int size = 8;

    private clTextParticle[] _items = [];
    private int _next;

    protected override void Awake()
    {
        if (particleTemplate is null) return;
        _items = new clTextParticle[size];
        for (int i = 0; i < size; i++)
        {
            var go = SceneObject.Instantiate(particleTemplate, transform);
            var p = go.GetComponent<clTextParticle>()!;
            p.pool = this;
            _items[i] = p;
            go.SetActive(false);
        }
    }

    /// <summary>Shows <paramref name="text"/> rising from <paramref name="localPosition"/>; null when the pool is empty.</summary>
    public clTextParticle? Show(string text, Vector3 localPosition, Color color)
    {
        if (_items.Length == 0) return null;
        clTextParticle? pick = null;
        for (int i = 0; i < _items.Length && pick is null; i++)
            if (!_items[i].gameObject.activeSelf) pick = _items[i];
        // All busy: they give way in turn.
        pick ??= _items[_next++ % _items.Length];
        pick.gameObject.SetActive(true);
        pick.transform.localPosition = localPosition;
        if (pick.colorFader is not null)
        {
            pick.colorFader.fadedInColor = color;
            pick.colorFader.fadedOutColor = color.WithAlpha(0f);
            pick.colorFader.SetFadedOut();
        }
        pick.ActivateWithText(text);
        return pick;
    }

    internal void Return(clTextParticle p) => p.gameObject.SetActive(false);
}
