/*
 * Moves one marker through a single flight at a time, as a small state machine stepped by Update.
 * GoToTarget arms a flight and sets TRAVEL; Update then follows the interpolator to the target,
 * waits out the stay in ARRIVED and ends in DONE. IsAvailable is how clInterface.RequestGoto picks
 * a free marker, so a flight under way is not restarted from there. The start point it passes
 * comes from GetMenuCameraPositionFromGameWorldPosition.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// A small marker that flies, with a short trail, from a point of the play field to a point of the interface
/// (a pickup going to its slot), stays a moment and parks itself off screen. Pooled by the in-game interface.
/// </summary>
public sealed class clGoToReload : Behaviour
{
    public const int cGRADIENT_GOLD = 0;
    public const int cGRADIENT_HEALTH = 1;
    public const int cGRADIENT_WHITE = 2;
    /// <summary>Where a finished marker waits: far out of every camera's view.</summary>
    public static readonly Vector3 cPARK_POSITION = new(5000f, 0f, 0f);

    public enum eState { IDLE = 0, TRAVEL = 1, ARRIVED = 2, DONE = 3 }

    public clInterface? theInterface;
    public TrailRenderer? trail;
    public Vector3 target;
    public Vector3 startPos;
    public float timeToTarget;
    public float endStayDelay;
    /// <summary>
    /// When false, a finished marker stays at its target with its trail still enabled, yet counts
    /// as available.
    /// </summary>
    public bool hideWhenDone = true;
    public eState currentState;
    /// <summary>Trail colours (start, end) per gradient index.</summary>
    public (Color start, Color end)[] colors = [];
    public clInterpolator interpolator = new(1f, 0f, 0f, false);
    public bool hasEnabledTime;

    protected override void Awake()
    {
        interpolator = new clInterpolator(1f, 0f, 0f, false);
        if (trail is not null) trail.time = 0f;
        currentState = eState.IDLE;
    }

    public bool IsAvailable() => currentState is eState.IDLE or eState.DONE;

    public void SetAtPos(Vector3 pos) => transform.position = pos;

    public void GoToTarget(Vector3 startPos_, Vector3 target_, float timeToTarget_, float startDelay_, float endStayDelay_, int gradientIndex)
    {
        if (trail is not null)
        {
            // A near-zero trail time holds until the first Update of the flight, so the jump from
            // the parking place to the start draws no long streak.
            trail.time = 0.001f;
            trail.Clear();
        }
        startPos = startPos_;
        transform.position = startPos_;
        target = target_;
        timeToTarget = timeToTarget_;
        endStayDelay = endStayDelay_;
        interpolator.updateParameters(timeToTarget_, 0f, startDelay_);
        interpolator.reset();
        interpolator.start();
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range; the trail then keeps the colours it had.
        if (trail is not null && (uint)gradientIndex < (uint)colors.Length)
        {
            trail.startColor = colors[gradientIndex].start;
            trail.endColor = colors[gradientIndex].end;
        }
        hasEnabledTime = false;
        currentState = eState.TRAVEL;
    }

    protected override void Update()
    {
        switch (currentState)
        {
            case eState.TRAVEL:
                if (!hasEnabledTime)
                {
                    hasEnabledTime = true;
                    if (trail is not null)
                    {
                        // The trail lasts a quarter of the flight: 0.05 s for the 0.2 s that
                        // RequestGoto asks for.
                        trail.time = timeToTarget / 4f;
                        trail.enabled = true;
                    }
                }
                int result = interpolator.process();
                transform.position = Vector3.Lerp(startPos, target, interpolator.currentIntepolationValue);
                if (result == clInterpolator.DIR_CHANGED)
                {
                    // Lands exactly on the target, whatever value the last interpolation step
                    // gave.
                    transform.position = target;
                    currentState = eState.ARRIVED;
                }
                break;
            case eState.ARRIVED:
                // The field itself is the countdown, so each flight must set it again; zero or
                // less ends the stay on the first update after arrival.
                endStayDelay -= Time.deltaTime;
                if (endStayDelay > 0f) break;
                if (hideWhenDone)
                {
                    if (trail is not null)
                    {
                        trail.time = 0f;
                        trail.enabled = false;
                    }
                    transform.position = cPARK_POSITION;
                }
                currentState = eState.DONE;
                break;
        }
    }

    /// <summary>The menu camera's world point over the game camera's view of <paramref name="worldPos"/>.</summary>
    public static Vector3 GetMenuCameraPositionFromGameWorldPosition(Vector3 worldPos)
    {
        var game = clGameRefs.pMainCamera?.pScript?.pCamera;
        var menu = clGameRefs.pMenuCamera?.pScript?.pCamera;
        // Without both cameras the point comes back unconverted, its Z included.
        if (game is null || menu is null) return worldPos;
        var screen = game.WorldToScreenPoint(worldPos);
        // Screen coordinates link the two views; depth is dropped, so the result lies at Z 0.
        var p = menu.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector3(p.X, p.Y, 0f);
    }
}
