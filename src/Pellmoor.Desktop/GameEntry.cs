using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Levels;

namespace Pellmoor.Desktop;

/// <summary>
/// What runs when no <c>--scene</c> is named: the game, from the start-up loader's splash through the main menu,
/// play and the results, level after level. <c>--level N</c> plays level N at once, without the main menu.
/// Every level played is recorded as a replay; <c>--replay FILE</c> plays one back instead of the game.
/// </summary>
internal static class GameEntry
{
    /// <summary>
    /// Builds the game (or the replay of <paramref name="replay"/>) in the world the host has just made (the host's
    /// reset gave it a clean slate); null, or the one line why it cannot run.
    /// </summary>
    public static string? Build(LaunchOptions o, clReplay? replay, out clReplayPlayer? player)
    {
        player = null;
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        if (replay is not null) return BuildReplay(o, replay, out player);
        new GameObject("ReplayRecorder").AddComponent<clReplayRecorder>();
        clLoader.CreateStartupScene(o.Level ?? -1);
        if (!o.Autoplay)
        {
            // H asks for a hint; in the window its search runs beside the game.
            new GameObject("Hint").AddComponent<LevelHint>().searchInBackground = !o.Headless;
            return null;
        }
        // In the window the bot thinks beside the game; headless it thinks inside the frame, so runs repeat, and
        // so does a window run on stepped time (a screenshot of frame N shows the same moment every time).
        var bot = AutoPlayer.Attach();
        bot.searchInBackground = !o.Headless && !o.SteppedTime;
        FlowPilot.Attach(bot);
        return null;
    }

    /// <summary>The recorded level, played at once with its swipes; nothing is saved meanwhile.</summary>
    private static string? BuildReplay(LaunchOptions o, clReplay replay, out clReplayPlayer? player)
    {
        player = null;
        if (replay.levels != LevelLoader.Fingerprint())
            return $"replay {o.Replay}: it was recorded on other level files than these (game {replay.version}), so it cannot play back the same";
        Application.savingEnabled = false;
        // Made before the game's managers, so each frame it looks before the new engine's first step.
        player = new GameObject("ReplayPlayer").AddComponent<clReplayPlayer>();
        player.replay = replay;
        player.source = o.Replay ?? "";
        clLoader.CreateStartupScene(replay.level);
        return null;
    }
}
