using System.Globalization;
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Progression;
using Pellmoor.Snake;
using Pellmoor.Tests.Support;
using static Pellmoor.Maze.clNode;

namespace Pellmoor.Tests.Gameplay;

/// <summary>
/// A headless run of the real gameplay loop: a clean slate of class-wide state (the host's reset, again when it
/// ends), a profile in a temporary save folder, the engine template, level pieces registered under "Levels/",
/// and helpers to start play and swipe.
/// </summary>
public sealed class GameplayScope : IDisposable
{
    /// <summary>Screen point the scripted drags start from (the middle of the virtual screen).</summary>
    public static readonly Vector2 cCENTRE = new(384f, 512f);

    private readonly TempDataDir _dir = new();
    public HeadlessHost Host { get; }
    public clProfileManager Profile { get; }
    public LogCapture Log { get; }
    public clEngine? Engine { get; private set; }
    public int GameOverEvents { get; private set; }
    public int EngineReadyEvents { get; private set; }

    public GameplayScope(int seed = 0, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds, seed); // its reset: no templates, no level pieces, fresh statics
        ElementTemplates.Register();
        EngineTemplates.Register();
        Profile = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = Profile;
        clEngineLinks.pEventPlayerGameOver = () => GameOverEvents++;
        clEngineLinks.pEventEngineReady = () => EngineReadyEvents++;
        Log = Pellmoor.Engine.Log.Capture();
    }

    /// <summary>Registers a hand-made level (index = order of registration, two digits).</summary>
    public void Hardcoded(int index, TestPiece piece) => piece.Register(EngineTemplates.cHARDCODED_PREFIX + index.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>Builds the engine and runs until the level stands and the engine plays (state 2).</summary>
    public clEngine StartEngine(int level = 0, Action<clEngine>? configure = null)
    {
        Profile.mSetLevel(level);
        var go = SceneObject.Instantiate(Resources.Load(EngineTemplates.cENGINE_PATH)!);
        Engine = go.GetComponent<clEngine>()!;
        configure?.Invoke(Engine);
        Host.RunUntil(() => Engine.currentState == clEngine.STATE_IDLE, 5000);
        return Engine;
    }

    /// <summary>Starts the engine and play (Play pressed), and runs until the player steers.</summary>
    public clEngine StartPlaying(int level = 0, Action<clEngine>? configure = null)
    {
        var e = StartEngine(level, configure);
        e.mGameBegin();
        Host.RunUntil(() => e.jumper!.currentState == clJumper.ePlayerState.FLYING, 20);
        return e;
    }

    public clJumper Jumper => Engine!.jumper!;
    public clMaestro Maestro => Engine!.maestro!;
    public clPlatformBase Platform => Maestro.platformsArray[0]!;
    public clNode NodeAt(string name) => Platform.nodes.First(n => n.gameObject.name == name);
    public static clSnakeBall Head => clSnakeBall.head!;

    /// <summary>A 220-pixel drag in a screen direction over 4 frames, then release.</summary>
    public void Swipe(eNodeDirection dir)
    {
        var d = dir switch
        {
            eNodeDirection.cDIR_UP => new Vector2(0f, 220f),
            eNodeDirection.cDIR_RIGHT => new Vector2(220f, 0f),
            eNodeDirection.cDIR_DOWN => new Vector2(0f, -220f),
            _ => new Vector2(-220f, 0f),
        };
        Host.Input.Drag(cCENTRE, cCENTRE + d, 4);
        Host.Run(6);
    }

    /// <summary>Swipes and runs until the head stands at a node again or the level has ended.</summary>
    public void Move(eNodeDirection dir, int maxFrames = 400)
    {
        Swipe(dir);
        Host.RunUntil(() => Jumper.willDie || clSnakeBall.head is null || Head.currentState == clSnakeBall.STATE_IDLE, maxFrames);
    }

    /// <summary>Runs until the engine has finished the level (state -1).</summary>
    public bool RunToEnd(int maxFrames = 600) => Host.RunUntil(() => Engine!.currentState == clEngine.STATE_DEAD, maxFrames);

    /// <summary>Balls from the head to the tail.</summary>
    public static int ChainLength() => clSnakeBall.GetChainLength();

    public static clSnakeBall.eBALL_TYPE[] ChainColours()
    {
        var list = new List<clSnakeBall.eBALL_TYPE>();
        for (var b = clSnakeBall.head; b is not null; b = b.previous) list.Add(b.ballType);
        return list.ToArray();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        EngineReset.All();
        _dir.Dispose();
    }
}
