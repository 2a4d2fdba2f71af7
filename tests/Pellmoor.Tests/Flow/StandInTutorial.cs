using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Tests.Flow;

/// <summary>
/// A tutorial screen for the flow tests when the build has none of its own: one button posting the tutorial's
/// start message, answered as the tutorial screen answers it (play again, once).
/// </summary>
public sealed class StandInTutorial : clSubMenu
{
    public const string cGO = "NTF_GO_GAME_BTN";
    public bool isDone;

    public const string cTEMPLATE_NAME = "SubTutorial";

    /// <summary>Registers the stand-in unless the game has its own tutorial screen; true when it registered it.</summary>
    public static bool RegisterUnlessPresent()
    {
        string path = clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cTEMPLATE_NAME;
        if (Resources.Exists(path)) return false;
        Resources.Register(path, go =>
        {
            go.layer = clMenuCamera.Layer;
            go.AddComponent<StandInTutorial>();
            clUiKit.Button(go.transform, "Go", new Vector3(0f, -2f, 0f), new Vector2(4f, 1f), clUiStyle.ButtonKind.Primary, cGO, out _);
        });
        return true;
    }

    public override void RegisterObservers() => clNotificationCenter.AddObserver(this, cGO);
    public override void UnRegisterObservers() => clNotificationCenter.RemoveObserver(this, cGO);

    public void NTF_GO_GAME_BTN()
    {
        if (isDone) return;
        isDone = true;
        clGameRefs.pGameManager?.mEventGameOverBtPlayAgain();
    }
}
