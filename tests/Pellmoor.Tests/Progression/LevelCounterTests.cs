using Pellmoor.Maze;
using Pellmoor.Tests.Gameplay;

namespace Pellmoor.Tests.Progression;

/// <summary>The level counters a win raises, at the top of their range.</summary>
public class LevelCounterTests
{
    [Fact]
    public void A_win_at_the_largest_level_keeps_it_there_and_saves_it_so()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, TestPiece.SmallLine());
        g.Profile.mSetBossLevel(int.MaxValue);
        // The counter is at its top; the level played is the first hand-made one, as a damaged profile could have it.
        g.StartPlaying(level: int.MaxValue, configure: e => e.maestro!.DEBUG_TargetLevel = 0);
        Assert.Equal(clMaestro.MODE_HARDCODED_LEVELS, g.Maestro.levelMode);
        g.Jumper.ActivateWinCondition();
        Assert.True(g.RunToEnd());

        Assert.Equal((int.MaxValue, int.MaxValue), (g.Profile.mGetLevel(), g.Profile.mGetBossLevel()));
        Assert.True(g.Profile.mSaveData());
        var bytes = File.ReadAllBytes(g.Profile.pFilePath);
        Assert.Equal((int.MaxValue, int.MaxValue), (BitConverter.ToInt32(bytes, 22), BitConverter.ToInt32(bytes, 26)));
    }
}
