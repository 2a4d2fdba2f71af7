using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The tutorial screen (sub-menu 3): an animated explanation of steering and popping, and one button that
/// starts the game. The button works once.
/// </summary>
public sealed class clSubTutorial : clSubMenu
{
    public const string cNTF_GO_GAME_BTN = "NTF_GO_GAME_BTN";

    public clMenuPositionComponent? pMainPivot;
    /// <summary>Plays the explanation (see <see cref="clTutorialDemo"/>).</summary>
    public Animator? tutorialAnimator;
    public bool isDone;

    protected override void Start() => isDone = false;

    public override void SpringInComponents() => pMainPivot?.SpringToShowingPosition(0f);

    public override void SpringOutComponents() => pMainPivot?.SnapToHiddenPosition();

    public override void RegisterObservers() => clNotificationCenter.AddObserver(this, cNTF_GO_GAME_BTN);

    public override void UnRegisterObservers() => clNotificationCenter.RemoveObserver(this, cNTF_GO_GAME_BTN);

    public void NTF_GO_GAME_BTN()
    {
        if (isDone) return;
        isDone = true;
        if (tutorialAnimator is not null) tutorialAnimator.speed = 0f;
        clScreenLinks.pGamePlayAgain?.Invoke();
    }
}
