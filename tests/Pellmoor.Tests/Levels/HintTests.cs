/*
 * Plays a hand-made and a generated level by pressing H whenever a swipe is possible and then
 * swiping the way the hint points. At each stop it checks the hint count and the arrow at the
 * head's node, and at the end the win, the mark on the level and the log.
 */
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using Pellmoor.Levels;
using Pellmoor.Snake;

namespace Pellmoor.Tests.Levels;

/// <summary>The hint: H shows the solver's next swipe at the head; following the hints wins.</summary>
public class HintTests
{
    [Theory]
    [InlineData(6)]   // hand-made
    [InlineData(24)]  // generated
    public void Following_the_hints_wins_the_level_and_the_level_is_marked(int level)
    {
        using var log = Log.Capture();
        try
        {
            Assert.Empty(LevelLoader.LoadAll().Errors);
            using var run = new HeadlessLevelRun(seed: 2);
            var hint = new GameObject("Hint").AddComponent<LevelHint>();
            Assert.True(run.StartLevel(level, levelSeed: 7));
            // The bound of 200 hints ends a run that makes no progress, which then fails on Won.
            for (int asked = 0; asked < 200 && !run.Ended; asked++)
            {
                Assert.True(run.Step(() => run.Ended || run.ReadyForSwipe, 1500));
                // The level can end during the wait, and then there is no swipe left to ask for.
                if (run.Ended) break;
                var node = clSnakeBall.head!.currentNode!;
                run.Host.Input.Key(KeyCode.H);
                // Gives the key press two steps to take effect before lastHint is read.
                run.Step(() => false, 2);
                int dir = hint.lastHint;
                Assert.Equal(asked + 1, hint.hintsShown);
                // The gold arrow of that direction stands at the head's node, the others are hidden.
                Assert.Equal(node.transform.position, hint.arrow!.transform.position);
                // The arrow's children are ordered by direction number, so child d must be active
                // just when d is the hinted direction.
                for (int d = 0; d < 4; d++) Assert.Equal(d == dir, hint.arrow.transform.GetChild(d).gameObject.activeSelf);
                run.Play([dir]);
            }
            Assert.True(run.Won);
            Assert.True(run.Jumper!.hintShown);
            Assert.Contains(log.Entries, e => e.Message.StartsWith($"Hint on level {level}: swipe ", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally { LevelLoader.UnregisterAll(); }
    }
}
