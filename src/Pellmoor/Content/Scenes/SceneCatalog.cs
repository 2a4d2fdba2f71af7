using System.Collections.Immutable;
using Pellmoor.UI;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// Scenes that can be opened by name (<c>--scene NAME</c>) instead of the game, headless or in the window.
/// They double as fixtures: the window test photographs the showcase, the headless tests run it.
/// </summary>
public static class SceneCatalog
{
    private readonly record struct Entry(string Name, Action Build, Func<IEnumerable<string>> Texts);

    private static readonly ImmutableArray<Entry> Entries =
    [
        new(ShowcaseScene.Name, ShowcaseScene.Build, ShowcaseScene.Texts),
        new(ThemesScene.Name, ThemesScene.Build, ThemesScene.Texts),
        new(MazeScene.Name, MazeScene.Build, MazeScene.Texts),
        new(PiecesScene.Name, PiecesScene.Build, PiecesScene.Texts),
        new(UiScene.Name, UiScene.Build, UiScene.Texts),
        new(OptionsScene.Name, OptionsScene.Build, OptionsScene.Texts),
        new(EnemiesScene.Name, EnemiesScene.Build, EnemiesScene.Texts),
        new(ShopScene.Name, ShopScene.Build, ShopScene.Texts),
    ];

    /// <summary>The scene names, in the order they are listed to the user.</summary>
    public static ImmutableArray<string> Names { get; } = Entries.Select(e => e.Name).ToImmutableArray();

    public static bool Contains(string name) => Find(name) is not null;

    /// <summary>Builds the named scene into the current world; false (nothing built) for an unknown name.</summary>
    public static bool TryBuild(string name)
    {
        var entry = Find(name);
        if (entry is null) return false;
        entry.Value.Build();
        return true;
    }

    /// <summary>Every text the game and its scenes can draw: what the interface font must be loaded with.</summary>
    public static IEnumerable<string> DrawnTexts()
    {
        foreach (var t in clLocStrings.AllTexts()) yield return t;
        foreach (var t in Screens.FlowTemplates.Texts()) yield return t;
        foreach (var e in Entries)
            foreach (var t in e.Texts()) yield return t;
    }

    private static Entry? Find(string name)
    {
        foreach (var e in Entries)
            if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }
}
