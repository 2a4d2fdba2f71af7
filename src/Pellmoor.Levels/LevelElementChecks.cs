using System.Globalization;
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Elements;
using Pellmoor.Maze;

namespace Pellmoor.Levels;

/// <summary>
/// The checker's rules for a piece's play elements. What the solver does not model is kept where the proof never
/// needs it: enemies and their perches off the maze, hazards off every pad (the solver keeps off the ways they
/// strike), coins on the ways where the head can take them. Locked doors and their keys are modelled; the pools
/// must hold every element a level can put in play.
/// </summary>
public static class LevelElementChecks
{
    /// <summary>Half the width of an enemy's perch.</summary>
    public const float cPERCH_RADIUS = 1.7f;
    /// <summary>Farthest a coin may lie from a way's line and still be taken by the head passing.</summary>
    public const float cCOIN_ON_WAY = 1.2f;
    /// <summary>Pieces in the longest generated level: coins and enemies of each piece must fit the pools that many times.</summary>
    public const int cMAX_PIECES_PER_LEVEL = 7;
    /// <summary>Coins a chest spews.</summary>
    public const int cCHEST_COINS = clEnemy_D.cCHEST_SPEW_TARGET_COUNT;

    public static void Check(LevelPieceData p, List<string> problems)
    {
        string W(string field, string problem) => LevelFileReader.FormatError(p.File, null, field, problem);
        bool handMade = p.Kind == LevelPieceKind.Hardcoded;

        for (int i = 0; i < p.EnemySpawns.Count; i++)
            if (OnMaze(p, p.EnemySpawns[i], cPERCH_RADIUS + LevelChecker.cPROP_CLEARANCE) is string on)
                problems.Add(W($"enemySpawns[{i}]", $"lies on {on}: enemies keep off the maze"));
        for (int i = 0; i < p.Coins.Count; i++) CheckCoin(p, p.Coins[i], $"coins[{i}]", problems);

        float head = clMazeView.cBALL_RADIUS + LevelModel.cHAZARD_MARGIN;
        for (int i = 0; i < p.Hazards.Count; i++)
        {
            var (a, b, r) = LevelElementBuilder.Reach(p.Hazards[i]);
            foreach (var n in p.Nodes)
                if (LevelHazardReach.SegmentDistance(new Vector2(n.Position.X, n.Position.Z), a, b) < r + head)
                {
                    problems.Add(W($"hazards[{i}].at", $"strikes the pad of \"{n.Name}\": a snake waiting there could not get away"));
                    break;
                }
        }

        int locked = 0;
        for (int i = 0; i < p.Doors.Count; i++)
        {
            var d = p.Doors[i];
            if (!d.Locked) continue;
            locked++;
            if (!handMade) problems.Add(W($"doors[{i}].locked", "locked doors stand in hand-made levels only (a chain of pieces could ask for more keys than the pool holds)"));
            if (p.Snake is { } s && s.Start == d.Key) problems.Add(W($"doors[{i}].key", "the key lies where the snake starts: the door would open before play"));
        }
        if (locked > EnemyTemplates.cKEY_POOL) problems.Add(W("doors", $"{locked} locked doors, at most {EnemyTemplates.cKEY_POOL} (one key each in the pool)"));

        if (!handMade && p.SpawnRegions.Count > 0) problems.Add(W("spawnRegions", "spawn regions stand in hand-made levels only (their elements are not counted over a chain of pieces)"));
        int coins = p.Coins.Count, sleepers = p.EnemySpawns.Count, items = 0;
        for (int i = 0; i < p.SpawnRegions.Count; i++)
        {
            var r = p.SpawnRegions[i];
            int alive = r.Max > 0 ? r.Max : r.Count > 0 ? Math.Min(r.Count, r.Points.Count) : r.Points.Count;
            for (int k = 0; k < r.Points.Count; k++)
            {
                string f = $"spawnRegions[{i}].points[{k}]";
                if (r.Type == clEnemyFactory.eEnemyTypes.cENEMY_COIN) CheckCoin(p, r.Points[k], f, problems);
                else if (OnMaze(p, r.Points[k], cPERCH_RADIUS + LevelChecker.cPROP_CLEARANCE) is string on)
                    problems.Add(W(f, $"lies on {on}: what a region puts in play keeps off the maze unless it is a coin"));
            }
            switch (r.Type)
            {
                case clEnemyFactory.eEnemyTypes.cENEMY_COIN: coins += alive; break;
                case clEnemyFactory.eEnemyTypes.cENEMY_A: sleepers += alive; break;
                default:
                    items += alive;
                    if (r.Item == (int)clEnemy_D.eType.CHEST) coins += alive * cCHEST_COINS;
                    break;
            }
        }
        int share = handMade ? 1 : cMAX_PIECES_PER_LEVEL;
        if (coins * share > EnemyTemplates.cCOIN_POOL)
            problems.Add(W("coins", $"up to {coins} coins in play; the pool holds {EnemyTemplates.cCOIN_POOL}" + (handMade ? "" : $" for {share} pieces, {EnemyTemplates.cCOIN_POOL / share} a piece")));
        if (sleepers * share > EnemyTemplates.cENEMY_A_POOL)
            problems.Add(W("enemySpawns", $"up to {sleepers} enemies in play; the pool holds {EnemyTemplates.cENEMY_A_POOL}" + (handMade ? "" : $" for {share} pieces, {EnemyTemplates.cENEMY_A_POOL / share} a piece")));
        if (items > EnemyTemplates.cITEM_POOL) problems.Add(W("spawnRegions", $"up to {items} items in play; the pool holds {EnemyTemplates.cITEM_POOL}"));
    }

    private static void CheckCoin(LevelPieceData p, Vector3 at, string field, List<string> problems)
    {
        var c = new Vector2(at.X, at.Z);
        foreach (var n in p.Nodes)
            if (Vector2.Distance(c, new Vector2(n.Position.X, n.Position.Z)) < 0.5f * clMazeView.cPAD_DIAMETER)
            {
                problems.Add(LevelFileReader.FormatError(p.File, null, field, $"lies on the pad of \"{n.Name}\": a coin lies on a way (a ball may wait on the pad)"));
                return;
            }
        if (NearestWay(p, c) > cCOIN_ON_WAY)
            problems.Add(LevelFileReader.FormatError(p.File, null, field, string.Create(CultureInfo.InvariantCulture,
                $"lies {NearestWay(p, c):0.##} units off every way: the snake could never take it (at most {cCOIN_ON_WAY})")));
    }

    private static float NearestWay(LevelPieceData p, Vector2 c)
    {
        float best = float.PositiveInfinity;
        foreach (var n in p.Nodes)
            foreach (var way in n.Ways)
            {
                if (way is null) continue;
                var prev = n.Position;
                foreach (var pt in way.Path.Append(p.FindNode(way.To)!.Position))
                {
                    best = MathF.Min(best, LevelHazardReach.SegmentDistance(c, prev, pt));
                    prev = pt;
                }
            }
        return best;
    }

    /// <summary>The pad or way within <paramref name="radius"/> plus its own half width of <paramref name="at"/>, or null.</summary>
    private static string? OnMaze(LevelPieceData p, Vector3 at, float radius)
    {
        var c = new Vector2(at.X, at.Z);
        foreach (var n in p.Nodes)
        {
            if (Vector2.Distance(c, new Vector2(n.Position.X, n.Position.Z)) < radius + 0.5f * clMazeView.cPAD_DIAMETER) return $"the pad of \"{n.Name}\"";
            foreach (var way in n.Ways)
            {
                if (way is null) continue;
                var prev = n.Position;
                foreach (var pt in way.Path.Append(p.FindNode(way.To)!.Position))
                {
                    if (LevelHazardReach.SegmentDistance(c, prev, pt) < radius + 0.5f * clMazeView.cTRACK_WIDTH) return $"the way from \"{n.Name}\" to \"{way.To}\"";
                    prev = pt;
                }
            }
        }
        return null;
    }
}
