namespace Pellmoor.Content;

/// <summary>Registers every object template of the game (managers, engine, play elements, effects, menus and screens).</summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        ManagerTemplates.Register();
        ServiceTemplates.Register();
        ParticleTemplates.Register();
        ElementTemplates.Register();
        EngineTemplates.Register();
        MenuTemplates.Register();
        Screens.FlowTemplates.Register();
    }
}
