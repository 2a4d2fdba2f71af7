/*
 * Plays whole levels with the AutoPlayer bot and no window: it must win the hand-made ones, bring
 * a generated one to an end, and choose the same swipes whether or not it searches in the
 * background. A last test checks how the pieces of generated levels are linked. Each test loads
 * the level files first and unregisters them in a finally block, because the registration is
 * static and would outlast a failed test.
 */
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Tests.Levels;

/// <summary>The bot in the real game, headless, on the shipped levels; and the joints it travels across.</summary>
public class AutoPlayerTests
{
    [Fact]
    public void The_bot_wins_every_shipped_hand_made_level_in_turn()
    {
        using var log = Log.Capture();
        try
        {
            Assert.Empty(LevelLoader.LoadAll().Errors);
            var outcomes = AutoPlayer.Measure(10);
            // Makes sure that the wins checked next were won on hand-made levels.
            Assert.All(outcomes, o => Assert.False(o.Generated));
            Assert.All(outcomes, o => Assert.True(o.Won, $"level {o.Level} lost after {o.Swipes} swipes"));
        }
        finally { LevelLoader.UnregisterAll(); }
    }

    [Fact]
    public void On_a_generated_level_the_bot_always_brings_the_level_to_an_end()
    {
        using var log = Log.Capture();
        try
        {
            Assert.Empty(LevelLoader.LoadAll().Errors);
            using var run = new HeadlessLevelRun(seed: 3);
            var bot = AutoPlayer.Attach();
            // The step budget below follows from this limit: 40 swipes at 200 steps each allow
            // 8000 steps.
            bot.generatedSwipeLimit = 40;
            Assert.True(run.StartLevel(15));
            // Won, lost, or given up once the swipe limit is reached: never wandering on for ever.
            Assert.True(run.Step(() => run.Ended, 40 * 200));
            Assert.True(bot.swipes <= 40);
            // The condition never holds, so this just runs two more steps, in which the bot can
            // count the result before it is read.
            run.Step(() => false, 2);
            Assert.Equal(1, bot.levelsWon + bot.levelsLost);
        }
        finally { LevelLoader.UnregisterAll(); }
    }

    [Fact]
    public void Searching_beside_the_game_the_bot_plays_the_same_winning_swipes()
    {
        using var log = Log.Capture();
        try
        {
            Assert.Empty(LevelLoader.LoadAll().Errors);
            var swipes = new List<int>[2];
            for (int pass = 0; pass < 2; pass++)
            {
                // Both passes use the same seed and level, so the search mode is the one thing
                // that differs between the two swipe lists.
                using var run = new HeadlessLevelRun(seed: 1);
                var bot = AutoPlayer.Attach();
                bot.searchInBackground = pass == 1;
                swipes[pass] = new List<int>();
                Assert.True(run.StartLevel(8)); // the longest plan of the hand-made levels
                int seen = 0;
                Assert.True(run.Step(() =>
                {
                    // Checked on each step: a changed counter means a new swipe, whose direction
                    // is noted. This relies on at most one swipe being made between two checks.
                    if (bot.swipes != seen) { seen = bot.swipes; swipes[pass].Add(bot.lastDirection); }
                    if (bot.isSearching) Thread.Sleep(1); // headless frames outrun the search; a window's do not
                    return run.Ended;
                }, 200_000), $"pass {pass}: {swipes[pass].Count} swipes");
                Assert.True(run.Won);
            }
            Assert.Equal(swipes[0], swipes[1]);
        }
        finally { LevelLoader.UnregisterAll(); }
    }

    [Theory]
    [InlineData(22)]
    [InlineData(31)]
    public void A_generated_level_is_joined_into_one_maze(int level)
    {
        using var log = Log.Capture();
        try
        {
            Assert.Empty(LevelLoader.LoadAll().Errors);
            using var run = new HeadlessLevelRun(seed: level);
            // Past the hand-made levels: start, five middle pieces, end.
            Assert.True(run.StartLevel(level));
            var maestro = run.Maestro!;
            int pieces = maestro.platformsArray.Length;
            Assert.Equal(7, pieces);
            // Looks at neighbouring pairs, so seven pieces give six joints.
            for (int i = 1; i < pieces; i++)
            {
                // Exactly one way may lead from this piece into the next: Single below throws when
                // there is none or more than one.
                var before = maestro.platformsArray[i - 1]!;
                var piece = maestro.platformsArray[i]!;
                Assert.True(piece.GetComponent<LevelPieceJoint>()!.joined, $"piece {i}");
                // Some node of the piece before now leads to a node of this piece, one grid step away.
                var link = before.nodes.SelectMany(n => n.neighbours.Select(w => (n, w.neighbour))).Single(x => x.neighbour?.platform == piece);
                // Heights are zeroed on both ends, so the grid step is measured on the ground
                // plane alone.
                Assert.Equal(LevelFileReader.cDEFAULT_GRID, System.Numerics.Vector3.Distance(link.n.transform.position with { Y = 0 }, link.neighbour!.transform.position with { Y = 0 }), 3);
                // The joint has to work in both directions, so the far node must list the near one
                // as a neighbour too.
                Assert.Contains(link.n, link.neighbour!.neighbours.Select(w => w.neighbour));
            }
            var model = LevelModel.FromPlatforms(maestro.platformsArray);
            // Equal counts show that no node was dropped or doubled when the pieces became one
            // model.
            Assert.Equal(maestro.platformsArray.Sum(p => p!.nodes.Length), model.Nodes.Length);
        }
        finally { LevelLoader.UnregisterAll(); }
    }
}
