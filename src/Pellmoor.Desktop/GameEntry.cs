using Pellmoor.Content.Scenes;

namespace Pellmoor.Desktop;

/// <summary>
/// What runs when no <c>--scene</c> is named. The game's own start-up (its managers and first menu) plugs in
/// here; until it exists the showcase stands in.
/// </summary>
internal static class GameEntry
{
    public static void Build() => SceneCatalog.TryBuild(ShowcaseScene.Name);
}
