using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Desktop;

/// <summary>
/// What runs when no <c>--scene</c> is named: the game. Until the menus and the game flow exist it plays
/// level after level from the profile's level (or <c>--level N</c>).
/// </summary>
internal static class GameEntry
{
    /// <summary>Builds the game (or the replay of <paramref name="replay"/>); null, or the one line why it cannot run.</summary>
    public static string? Build(LaunchOptions o, clReplay? replay, out clReplayPlayer? player)
    {
        player = null;
        clRunReset.All();
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        if (replay is not null) return BuildReplay(o, replay, out player);
        clPlaySession.Create(o.Level ?? -1);
        // In the window the bot thinks beside the game; headless it thinks inside the frame, so runs repeat.
        if (o.Autoplay) AutoPlayer.Attach().searchInBackground = !o.Headless;
        else new GameObject("Hint").AddComponent<LevelHint>().searchInBackground = !o.Headless;
        new GameObject("ReplayRecorder").AddComponent<clReplayRecorder>();
        return null;
    }

    /// <summary>The recorded level, played back with its swipes; nothing is saved meanwhile.</summary>
    private static string? BuildReplay(LaunchOptions o, clReplay replay, out clReplayPlayer? player)
    {
        player = null;
        if (replay.levels != LevelLoader.Fingerprint())
            return $"replay {o.Replay}: it was recorded on other level files than these (game {replay.version}), so it cannot play back the same";
        Application.savingEnabled = false;
        player = new GameObject("ReplayPlayer").AddComponent<clReplayPlayer>();
        player.replay = replay;
        player.source = o.Replay ?? "";
        var session = clPlaySession.Create(replay.level);
        session.EngineCreated += player.Hook;
        return null;
    }
}
