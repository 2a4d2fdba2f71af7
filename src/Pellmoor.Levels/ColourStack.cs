using Pellmoor.Snake;

namespace Pellmoor.Levels;

/// <summary>
/// The snake's colours as the rules treat them: a stack whose top is the head. A ball eaten goes on top, and
/// when the two on top share its colour the three pop; the level is won when a pop leaves nothing. Runs of one
/// colour in the snake never merge (the run above must pop first), so clearing the snake takes, per run of r
/// balls of a colour, r / 2 more of that colour when r is even and (r + 3) / 2 when it is odd (a lone ball needs
/// a second to pair it and a third to pop them). Bites can cut the tail short, so this is a guide, not a bound.
/// </summary>
public static class ColourStack
{
    /// <summary>Balls the snake must still eat to be cleared, and per colour how many of them.</summary>
    public static int BallsToClear(List<SnakeSim.Ball> chain, Span<int> perColour)
    {
        perColour.Clear();
        int total = 0;
        for (int i = 0; i < chain.Count;)
        {
            var c = chain[i].Colour;
            int r = 1;
            while (i + r < chain.Count && chain[i + r].Colour == c) r++;
            int cost = (r & 1) == 0 ? r / 2 : (r + 3) / 2;
            if ((uint)c < (uint)perColour.Length) perColour[(int)c] += cost;
            total += cost;
            i += r;
        }
        return total;
    }

    /// <summary>
    /// Balls of each colour the level still offers: idle balls anywhere, and what the first piece's spawners have
    /// left to make (a spawner without a limit counts as plenty).
    /// </summary>
    public static void Available(SnakeSim s, Span<int> perColour)
    {
        perColour.Clear();
        for (int i = 0; i < s.Idle.Length; i++)
            if (s.Idle[i] >= 0 && s.Idle[i] < perColour.Length) perColour[s.Idle[i]]++;
        for (int i = 0; i < s.Spawners.Length; i++)
        {
            var sp = s.Spawners[i];
            if (!sp.Spawning) continue;
            var config = s.Model.Nodes[i].Config;
            if (config.Length == 0) continue;
            int left = sp.Max < 0 ? 1000 : sp.Max;
            if (s.Model.Nodes[i].Mode == Maze.clNode.eSpawnMode.RANDOM || left >= 1000)
            {
                foreach (var c in config) perColour[(int)c] += left >= 1000 ? 1000 : (left + config.Length - 1) / config.Length;
                continue;
            }
            int index = sp.Index;
            for (int k = 0; k < left; k++)
            {
                index = index + 1 >= config.Length ? 0 : index + 1;
                perColour[(int)config[index]]++;
            }
        }
    }

    /// <summary>How many balls short the level falls of clearing the snake, over all colours.</summary>
    public static int Shortfall(ReadOnlySpan<int> need, ReadOnlySpan<int> have)
    {
        int missing = 0;
        for (int c = 0; c < need.Length; c++) missing += Math.Max(0, need[c] - have[c]);
        return missing;
    }

    public const int cCOLOURS = clSnakeBall.cBALL_TYPE_COUNT;
}
