namespace Pellmoor.Services;

/// <summary>Platform-neutral entry for local notifications.</summary>
public static class clToolsWrapper
{
    /// <summary>Schedules nothing: no platform of this game shows local notifications.</summary>
    public static void mAddNotification(string aTitle, string aBody, string aCancelLabel, string aFirstLabel, string aSecondLabel) { }
}
