namespace Pellmoor.Content;

/// <summary>Registers every object template of the game (managers, engine, play elements, effects).</summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        ManagerTemplates.Register();
        ParticleTemplates.Register();
        ElementTemplates.Register();
        EnemyTemplates.Register();
        EnemyParticleTemplates.Register();
        EngineTemplates.Register();
    }
}
