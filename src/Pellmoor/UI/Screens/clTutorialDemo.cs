using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Progression;

namespace Pellmoor.UI;

/// <summary>
/// The tutorial screen's explanation, posed by its animator's looping state: a finger drags to the right, the
/// snake (red head, red, blue tail) slides along its track to a waiting red ball, the three reds pop and the
/// blue one stays. With the colour-blind option on, the balls carry their shapes here too.
/// </summary>
public sealed class clTutorialDemo : Behaviour
{
    public const string cSTATE = "Explain";
    /// <summary>Seconds of one pass of the explanation.</summary>
    public const float cLENGTH = 4f;
    public const float cBALL_SPACING = 0.62f;
    public const float cBALL_SIZE = 0.54f;
    public const float cTRACK_Y = 0.28f;
    public const float cFINGER_Y = -0.78f;
    public const float cHEAD_START_X = -0.9f;
    public const float cIDLE_X = 1.9f;
    public const float cFINGER_FROM_X = -1.7f;
    public const float cFINGER_TO_X = 0.5f;

    public Animator? animator;
    /// <summary>Snake balls head first, then the waiting ball.</summary>
    public SpriteRenderer[] balls = [];
    /// <summary>Ball colour index of each entry of <see cref="balls"/>.</summary>
    public int[] ballTypes = [];
    public Color[] ballColors = [];
    public SpriteRenderer[] marks = [];
    /// <summary>A highlight on each ball.</summary>
    public SpriteRenderer[] shines = [];
    public const float cSHINE_ALPHA = 0.4f;
    public SpriteRenderer? finger;
    public SpriteRenderer? trail;
    public SpriteRenderer[] sparks = [];
    /// <summary>The balls that pop (the waiting one, the head and the ball behind it).</summary>
    public int popCount = 3;

    /// <summary>The pose shown last, as the share of one pass (0..1).</summary>
    public float pose { get; private set; }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.RegisterState(cSTATE, cLENGTH, loop: true, Pose);
        Pose(0f);
    }

    /// <summary>Poses every part for the share <paramref name="t"/> of one pass.</summary>
    public void Pose(float t)
    {
        pose = t;
        // The whole scene fades in at the start of a pass and out at its end, so the loop does not jump.
        float scene = MathF.Min(1f, t / 0.05f) * (t > 0.9f ? (1f - t) / 0.1f : 1f);

        float fingerAlpha = Ramp(t, 0.02f, 0.08f) * (1f - Ramp(t, 0.34f, 0.42f));
        float drag = Smooth(Ramp(t, 0.08f, 0.34f));
        float fingerX = cFINGER_FROM_X + (cFINGER_TO_X - cFINGER_FROM_X) * drag;
        if (finger is not null)
        {
            finger.transform.localPosition = new Vector3(fingerX, cFINGER_Y, finger.transform.localPosition.Z);
            finger.color = Color.white.WithAlpha(fingerAlpha * scene * 0.95f);
            float press = 1f - 0.12f * Ramp(t, 0.05f, 0.09f) * (1f - Ramp(t, 0.34f, 0.38f));
            finger.transform.localScale = new Vector3(press, press, 1f);
        }
        if (trail is not null)
        {
            float length = fingerX - cFINGER_FROM_X;
            trail.transform.localPosition = new Vector3(cFINGER_FROM_X + length * 0.5f, cFINGER_Y, trail.transform.localPosition.Z);
            trail.size = new Vector2(MathF.Max(length, 0.01f), 0.16f);
            trail.color = Color.white.WithAlpha(0.35f * fingerAlpha * scene);
        }

        float move = Smooth(Ramp(t, 0.12f, 0.56f));
        float headX = cHEAD_START_X + (cIDLE_X - cBALL_SPACING - cHEAD_START_X) * move;
        float popT = Ramp(t, 0.56f, 0.68f);
        bool showShapes = clColorBlindOption.pEnabled;
        int snake = balls.Length - 1;
        for (int i = 0; i < balls.Length; i++)
        {
            var b = balls[i];
            if (b is null) continue;
            float x = i < snake ? headX - i * cBALL_SPACING : cIDLE_X;
            bool pops = i < popCount - 1 || i == snake;
            float scale = pops ? 1f + 0.6f * popT : 1f;
            float alpha = pops ? 1f - popT : 1f;
            b.transform.localPosition = new Vector3(x, cTRACK_Y, b.transform.localPosition.Z);
            b.transform.localScale = new Vector3(scale, scale, 1f);
            var c = i < ballColors.Length ? ballColors[i] : Color.white;
            b.color = c.WithAlpha(alpha * scene);
            if (i < shines.Length && shines[i] is { } shine) shine.color = Color.white.WithAlpha(cSHINE_ALPHA * alpha * scene);
            if (i < marks.Length && marks[i] is { } m)
            {
                m.enabled = showShapes;
                m.color = Color.white.WithAlpha(alpha * scene);
            }
        }

        // Sparks fly out of the pop from the head's place.
        float sparkT = Ramp(t, 0.56f, 0.74f);
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            if (s is null) continue;
            float a = i * MathF.PI * 2f / sparks.Length + 0.3f;
            float r = 0.25f + 0.9f * Smooth(sparkT);
            s.transform.localPosition = new Vector3(cIDLE_X - cBALL_SPACING * 0.5f + r * MathF.Cos(a), cTRACK_Y + r * MathF.Sin(a), s.transform.localPosition.Z);
            float visible = sparkT > 0f && sparkT < 1f ? 1f - sparkT : 0f;
            s.color = s.color.WithAlpha(visible * scene);
        }
    }

    private static float Ramp(float t, float from, float to) => Mathf.Clamp01((t - from) / (to - from));

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
