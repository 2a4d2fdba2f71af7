using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Content;

/// <summary>
/// Every object template the game ships, registered as the game registers them: its own start (managers,
/// engine, play elements, effects and whatever else joins <see cref="GameTemplates.RegisterAll"/>), the menus
/// and popups, the interface scene's screens, and a template for each level file under content/levels.
/// </summary>
public static class ContentCatalog
{
    /// <summary>The shipped settings, read once (the executable reads them before its host exists).</summary>
    public static readonly Lazy<clSettings> ShippedSettings = new(() =>
    {
        var previous = clSettings.Current;
        if (!clSettings.TryLoad(clSettings.DefaultPath, out string error)) throw new InvalidOperationException(error);
        var loaded = clSettings.Current;
        clSettings.Current = previous;
        return loaded;
    });

    /// <summary>Registers every template into the current (freshly reset) registry.</summary>
    public static void RegisterEverything()
    {
        GameTemplates.RegisterAll();
        // The menus: the interface scene registers them today; the game flow will when it builds the main menu.
        MenuTemplates.Register();
        UiGallery.Register();
        LevelLoader.LoadAll();
    }

    /// <summary>Every registered resource path, sorted: one lint case each.</summary>
    public static TheoryData<string> Paths()
    {
        EngineReset.All();
        try
        {
            RegisterEverything();
            var data = new TheoryData<string>();
            foreach (var path in Resources.Paths) data.Add(path);
            return data;
        }
        finally
        {
            EngineReset.All();
        }
    }
}
