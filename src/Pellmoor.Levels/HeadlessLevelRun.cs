using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Levels;

/// <summary>
/// The real game, headless, for one level at a time: a fresh world and class-wide state, the engine template
/// forced to one level number, play started once the level stands, and swipes as scripted drags. The checker
/// replays its plans here; the autoplay measurement plays level after level here.
/// </summary>
public sealed class HeadlessLevelRun : IDisposable
{
    /// <summary>Length of a scripted swipe in screen pixels (the swipe threshold is 160).</summary>
    public const float cSWIPE_PIXELS = 220f;
    public const int cSWIPE_FRAMES = 4;
    public static readonly Vector2 cCENTRE = new(384f, 512f);

    public HeadlessHost Host { get; }
    public clEngine? Engine { get; private set; }
    /// <summary>Frames stepped since the level's engine was built.</summary>
    public int Frames { get; private set; }

    /// <summary>A fresh run (the host resets every class-wide value) with the level pieces loaded before it.</summary>
    public HeadlessLevelRun(int seed = 0)
    {
        var pieces = LevelLoader.Loaded;
        Host = new HeadlessHost(1f / 60f, seed);
        GameTemplates.RegisterAll();
        LevelLoader.Register(pieces);
        // The game always has a theme manager: the level's maze is built and coloured as in play.
        if (Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH) is { } theme) SceneObject.Instantiate(theme);
    }

    /// <summary>Builds the engine for level number <paramref name="level"/> and runs until play has begun; false if it never did (or the level is missing).</summary>
    /// <param name="levelSeed">Build the level from this level seed (the same seed, the same level); null draws one.</param>
    /// <param name="configure">Called on the new engine before its level is built (a replay takes it over here).</param>
    public bool StartLevel(int level, int maxFrames = 2000, int? levelSeed = null, Action<clEngine>? configure = null)
    {
        if (Engine is not null) SceneObject.Destroy(Engine.gameObject);
        Host.Step();
        clEngine.ResetGameplayStatics();
        Frames = 0;
        var template = Resources.Load(EngineTemplates.cENGINE_PATH);
        if (template is null) return false;
        var go = SceneObject.Instantiate(template);
        Engine = go.GetComponent<clEngine>();
        if (Engine?.maestro is null) return false;
        Engine.maestro.DEBUG_TargetLevel = level;
        if (levelSeed is int seed)
        {
            Engine.maestro.useFixedLevelSeed = true;
            Engine.maestro.levelSeed = seed;
        }
        configure?.Invoke(Engine);
        if (!Step(() => Engine.currentState == clEngine.STATE_IDLE, maxFrames)) return false;
        // A hand-made level whose file failed to load stands empty: there is nothing to play.
        if (Engine.maestro is { levelMode: clMaestro.MODE_HARDCODED_LEVELS, FirstPlatform: null }) return false;
        Engine.mGameBegin();
        return Step(() => Engine.jumper is { currentState: clJumper.ePlayerState.FLYING }, 60);
    }

    public clJumper? Jumper => Engine?.jumper;
    public clMaestro? Maestro => Engine?.maestro;
    public bool Ended => Jumper is null || Jumper.willDie;
    public bool Won => Jumper is { finishedLevel: true };

    /// <summary>True when the head stands at a node and the player steers (a swipe now is taken).</summary>
    public bool ReadyForSwipe =>
        Jumper is { currentState: clJumper.ePlayerState.FLYING, willDie: false }
        && clSnakeBall.head is { currentState: clSnakeBall.STATE_IDLE, currentNode: not null }
        && Host.Input.Pending == 0 && !Host.Input.IsDown;

    /// <summary>Steps until the condition holds (checked before each frame); false when the frames ran out.</summary>
    public bool Step(Func<bool> until, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Host.Step();
            Frames++;
        }
        return until();
    }

    /// <summary>Queues a drag of <see cref="cSWIPE_PIXELS"/> in a screen direction (0 up, 1 right, 2 down, 3 left).</summary>
    public static void QueueSwipe(ScriptedInput input, int dir)
    {
        var d = dir switch
        {
            0 => new Vector2(0f, cSWIPE_PIXELS),
            1 => new Vector2(cSWIPE_PIXELS, 0f),
            2 => new Vector2(0f, -cSWIPE_PIXELS),
            _ => new Vector2(-cSWIPE_PIXELS, 0f),
        };
        input.Drag(cCENTRE, cCENTRE + d, cSWIPE_FRAMES);
    }

    /// <summary>
    /// Plays a plan: each swipe once the head waits at a node, then on to the next stop. Returns the number of
    /// swipes played before the level ended (or all of them).
    /// </summary>
    public int Play(IReadOnlyList<int> plan, int maxFramesPerMove = 1500)
    {
        int played = 0;
        foreach (var dir in plan)
        {
            if (Ended) break;
            if (!Step(() => Ended || ReadyForSwipe, maxFramesPerMove) || Ended) break;
            var before = clSnakeBall.head;
            QueueSwipe(Host.Input, dir);
            played++;
            // Wait for the swipe to be taken, then for the head to stop again (or the level to end).
            Step(() => Ended || (Host.Input.Pending == 0 && clSnakeBall.head is { } h && (h.currentState != clSnakeBall.STATE_IDLE || !ReferenceEquals(h, before))), 40);
            Step(() => Ended || ReadyForSwipe, maxFramesPerMove);
        }
        return played;
    }

    /// <summary>Runs until the engine has closed the level (its end delay included).</summary>
    public bool RunToEnd(int maxFrames = 600) => Step(() => Engine is null || Engine.currentState == clEngine.STATE_DEAD, maxFrames);

    public void Dispose()
    {
        if (Engine is not null) SceneObject.Destroy(Engine.gameObject);
        Host.Dispose();
    }
}
