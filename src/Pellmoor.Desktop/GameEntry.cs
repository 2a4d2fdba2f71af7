using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Levels;

namespace Pellmoor.Desktop;

/// <summary>
/// What runs when no <c>--scene</c> is named: the game, from the start-up loader's splash through the main menu,
/// play and the results, level after level. <c>--level N</c> plays level N at once, without the main menu.
/// </summary>
internal static class GameEntry
{
    /// <summary>Builds the game in the world the host has just made (the host's reset gave it a clean slate).</summary>
    public static void Build(LaunchOptions o)
    {
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        clLoader.CreateStartupScene(o.Level ?? -1);
        if (!o.Autoplay) return;
        // In the window the bot thinks beside the game; headless it thinks inside the frame, so runs repeat.
        var bot = AutoPlayer.Attach();
        bot.searchInBackground = !o.Headless;
        FlowPilot.Attach(bot);
    }
}
