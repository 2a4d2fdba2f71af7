using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The tutorial overlay: a small panel over the play field that tells the player to drag to steer. The one
/// alive is the class-wide <see cref="instance"/>; <see cref="HideAndDestroy"/> sends it away.
/// </summary>
public sealed class clTutorial : Behaviour
{
    /// <summary>Seconds between hiding the overlay and destroying it.</summary>
    public const float cDESTROY_DELAY = 1f;

    public static clTutorial? instance;

    public clMenuPositionComponent? pivot;
    public clUiLabel? txtDragToSteer;
    public bool DEBUG_Show;
    public bool DEBUG_Hide;
    public bool DEBUG_HideAndDestroy;

    public static void ResetStatic() => instance = null;

    protected override void Awake() => instance = this;

    protected override void Start() => Show();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show() => pivot?.SpringToShowingPosition(0f);

    public void Hide() => pivot?.SpringToHiddenPosition(0f);

    /// <summary>Hides the overlay that is alive, destroys it a second later and forgets it.</summary>
    public static void HideAndDestroy()
    {
        var t = instance;
        if (t is null || t.IsDestroyed) return;
        t.Hide();
        Destroy(t.gameObject, cDESTROY_DELAY);
        instance = null;
    }

    protected override void Update()
    {
        if (DEBUG_Show)
        {
            DEBUG_Show = false;
            Show();
        }
        if (DEBUG_Hide)
        {
            DEBUG_Hide = false;
            Hide();
        }
        if (DEBUG_HideAndDestroy)
        {
            DEBUG_HideAndDestroy = false;
            HideAndDestroy();
        }
    }
}
