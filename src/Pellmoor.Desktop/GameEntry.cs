using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Core;

namespace Pellmoor.Desktop;

/// <summary>
/// What runs when no <c>--scene</c> is named: the game. Until the menus and the game flow exist it plays
/// level after level from the profile's level (or <c>--level N</c>).
/// </summary>
internal static class GameEntry
{
    /// <summary>Builds the game in the world the host has just made (the host's reset gave it a clean slate).</summary>
    public static void Build(LaunchOptions o)
    {
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        clPlaySession.Create(o.Level ?? -1);
        // In the window the bot thinks beside the game; headless it thinks inside the frame, so runs repeat.
        if (o.Autoplay) AutoPlayer.Attach().searchInBackground = !o.Headless;
    }
}
