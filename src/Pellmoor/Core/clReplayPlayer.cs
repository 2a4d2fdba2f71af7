using System.Globalization;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Core;

/// <summary>
/// Plays a replay: the level is built from the recorded level number and level seed, and the recorded swipes
/// are played at their frames of play instead of the input. When the level has closed the run ends, and
/// <see cref="outcome"/> says whether it ended as recorded.
/// </summary>
public sealed class clReplayPlayer : Behaviour
{
    public clReplay? replay;
    /// <summary>Where the replay came from (named in the outcome line).</summary>
    public string source = "";
    /// <summary>One line on how the replay ended, once it has; null before.</summary>
    public string? outcome;
    /// <summary>The level ended as the recording says (result and frame of play).</summary>
    public bool matched;

    private clEngine? _engine;
    private int _next;
    private bool _ended;

    /// <summary>Takes over the engine of the replayed level before its level is built.</summary>
    /// <remarks>
    /// In the game the player finds the engine itself: made before the game's managers, it runs ahead of a new
    /// engine's first step, in which the level director builds the level.
    /// </remarks>
    public void Hook(clEngine engine)
    {
        if (replay is null || _engine is not null) return;
        _engine = engine;
        if (engine.maestro is { } maestro)
        {
            maestro.useFixedLevelSeed = true;
            maestro.levelSeed = replay.levelSeed;
        }
        if (engine.jumper is { } jumper) jumper.swipeFeed = Feed;
    }

    private int Feed(int frame)
    {
        var swipes = replay!.swipes;
        while (_next < swipes.Count && swipes[_next].frame < frame) _next++;
        if (_next < swipes.Count && swipes[_next].frame == frame) return swipes[_next++].dir;
        return -1;
    }

    protected override void Update()
    {
        if (_engine is null && clGameRefs.pEngine?.pScript is { IsDestroyed: false } fresh && fresh.currentState == clEngine.STATE_INIT) Hook(fresh);
        var engine = _engine;
        if (replay is null || engine is null) return;
        if (!engine.IsAlive())
        {
            Application.Quit();
            return;
        }
        var jumper = engine.jumper;
        if (!_ended && jumper is { willDie: true })
        {
            _ended = true;
            string result = jumper.finishedLevel ? "won" : jumper.gameOverIsViaRetryRequest ? "retried" : "lost";
            matched = result == replay.result && jumper.playFrames == replay.frames;
            string played = string.Create(CultureInfo.InvariantCulture, $"{result} after {jumper.playFrames} frames of play");
            outcome = matched
                ? $"Replay {source}: level {replay.level} {played}, as recorded"
                : $"WARNING: Replay {source}: level {replay.level} {played}, but the recording says {replay.result} after {replay.frames}";
            if (matched) Log.Info(outcome);
            else Log.Warning(outcome);
        }
        if (!_ended && replay.result == "unfinished" && jumper is not null && jumper.playFrames >= replay.frames)
        {
            // The recording stopped mid-level (the game was closed): its frames are all there is to play.
            _ended = true;
            matched = true;
            outcome = string.Create(CultureInfo.InvariantCulture, $"Replay {source}: level {replay.level}, the {replay.frames} recorded frames of play of an unfinished level played");
            Log.Info(outcome);
            Application.Quit();
        }
        if (_ended && engine.currentState == clEngine.STATE_DEAD) Application.Quit();
    }
}
