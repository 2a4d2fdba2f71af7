using Pellmoor.Core;

namespace Pellmoor.Content;

/// <summary>
/// The game's start in a fresh run: names the game's layers, then registers every object template (managers,
/// engine, play elements, effects, menus and screens).
/// </summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        clGameLayers.Define();
        ManagerTemplates.Register();
        ServiceTemplates.Register();
        ParticleTemplates.Register();
        ElementTemplates.Register();
        EnemyTemplates.Register();
        EnemyParticleTemplates.Register();
        EngineTemplates.Register();
        MenuTemplates.Register();
        Screens.FlowTemplates.Register();
    }
}
