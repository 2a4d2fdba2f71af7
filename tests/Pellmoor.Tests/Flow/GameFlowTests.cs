using Pellmoor.Core;
using Pellmoor.UI;
using Xunit.Abstractions;
using static Pellmoor.Maze.clNode;

namespace Pellmoor.Tests.Flow;

/// <summary>The game from the loader on, played headless by clicks at the buttons' screen positions and by drags.</summary>
public sealed class GameFlowTests(ITestOutputHelper output)
{
    [Fact]
    public void Timeline()
    {
        using var f = new FlowScope();
        StandInTutorial.RegisterUnlessPresent();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Hardcoded(1, FlowScope.DeadEndUp());
        var play = f.ToMainMenu();
        output.WriteLine("menu at " + Pellmoor.Engine.Time.frameCount);
        f.Click(play);
        f.Click(clMenuManager.SUB_IDX_TUTORIAL, StandInTutorial.cGO);
        f.WaitForPlay();
        output.WriteLine("play at " + Pellmoor.Engine.Time.frameCount);
        f.Move(eNodeDirection.cDIR_UP);
        var next = f.WaitForButton(clMenuManager.SUB_IDX_GAME_OVER, clSubGameOver.cNTF_GO_MENU_BTN);
        output.WriteLine("results at " + Pellmoor.Engine.Time.frameCount);
        foreach (var l in f.Log.Lines) output.WriteLine(l);
    }
}
