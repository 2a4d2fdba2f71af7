namespace Pellmoor.Services;

/// <summary>The game services in use: a platform host sets its own; a desktop keeps them in memory.</summary>
public static class clSocial
{
    public static ISocialPlatform pPlatform { get; set; } = new clLocalSocialPlatform();

    /// <summary>Fresh in-memory services and fresh clients (the run reset calls it).</summary>
    public static void ResetStatic()
    {
        pPlatform = new clLocalSocialPlatform();
        clGameCenter.ResetStatic();
        clGameCenterWrapper.ResetStatic();
    }
}
