using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Snake;

namespace Pellmoor.Content;

/// <summary>Templates of the pooled play elements: the snake ball and the node marker.</summary>
public static class ElementTemplates
{
    public const string cSNAKE_BALL_PATH = "Game/Elements/SnakeBall";
    public const string cNODE_MARKER_PATH = "Game/Elements/NodeMarker";

    /// <summary>
    /// Snake balls in the pool (type index 2): the longest snake a level allows plus every idle ball it can
    /// hold at once. A hand-made level or piece chain must stay within it (the level checker verifies it).
    /// </summary>
    public const int cSNAKE_BALL_POOL = 160;

    /// <summary>Ball diameter in world units: a little under the 4.8 units between neighbouring balls of the chain.</summary>
    public const float cBALL_SCALE = 4.4f;

    /// <summary>Pooled instances per factory type index: 0 coin, 1 sleeper, 2 snake ball, 3 key, 4 item, 5 chaser, 6 boulder.</summary>
    public static int[] PoolCounts() =>
    [
        EnemyTemplates.cCOIN_POOL, EnemyTemplates.cENEMY_A_POOL, cSNAKE_BALL_POOL, EnemyTemplates.cKEY_POOL,
        EnemyTemplates.cITEM_POOL, EnemyTemplates.cENEMY_E_POOL, EnemyTemplates.cENEMY_F_POOL,
    ];

    public static void Register()
    {
        Resources.Register(cSNAKE_BALL_PATH, BuildSnakeBall);
        Resources.Register(cNODE_MARKER_PATH, BuildNodeMarker);
    }

    private static void BuildSnakeBall(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ENEMY;
        go.transform.localScale = new Vector3(cBALL_SCALE, cBALL_SCALE, cBALL_SCALE);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.sphere;
        var ball = go.AddComponent<clSnakeBall>();
        ball.mrBall = mr;
        var particles = new GameObject("Particles");
        particles.transform.SetParent(go.transform, false);
        ball.pParticles = particles.transform;
        clColorBlindMark.AttachTo(go, ball);
    }

    private static void BuildNodeMarker(GameObject go)
    {
        var pad = new GameObject("Pad");
        pad.transform.SetParent(go.transform, false);
        pad.transform.localPosition = new Vector3(0f, -2.3f, 0f);
        pad.transform.localScale = new Vector3(2.2f, 0.15f, 2.2f);
        pad.AddComponent<MeshRenderer>().mesh = Mesh.cylinder;
        // The colour-blind shape of the colour the node spawns, on the disc's top face (the unit cylinder is 2 high).
        clColorBlindMark.AttachToMarker(go, new Vector3(0f, -2.3f + 0.15f + 0.03f, 0f), cMARKER_SHAPE_SIZE);
    }

    /// <summary>Width of the colour-blind shape on a spawn marker: most of the 2.2-wide disc.</summary>
    public const float cMARKER_SHAPE_SIZE = 1.7f;

    /// <summary>
    /// Fills a factory's per-type templates and counts (index 2 = snake ball). A type whose template is not
    /// registered gets no instances.
    /// </summary>
    public static void ConfigureFactory(clEnemyFactory factory)
    {
        var counts = PoolCounts();
        var paths = EnemyTemplates.PathsByType();
        factory.enemyTypeCacheCount = counts;
        factory.enemyTemplates = new Template?[counts.Length];
        for (int t = 0; t < counts.Length; t++)
            factory.enemyTemplates[t] = t == clEnemyFactory.cSNAKE_BALL_TYPE ? Resources.Load(cSNAKE_BALL_PATH) : Resources.Load(paths[t]);
    }
}
