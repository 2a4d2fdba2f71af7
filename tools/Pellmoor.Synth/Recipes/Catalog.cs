using Pellmoor.Synth.Dsp;

namespace Pellmoor.Synth.Recipes;

/// <summary>A clip to write: <c>Folder/Name.wav</c> under the content directory.</summary>
internal sealed record Clip(string Folder, string Name, Func<Signal> Render);

/// <summary>
/// Every clip the game loads. The game loads each folder sorted by name and uses the position as the
/// id, so the two-digit prefixes are the ids and must stay in this order.
/// </summary>
internal static class Catalog
{
    private const double PeakDbfs = -3;

    public static readonly IReadOnlyList<Clip> All =
    [
        Music("00_Default", Loops.Menu),
        Music("01_Game", Loops.Game),

        Sound("00_ClickTap", Sounds.ClickTap),
        Sound("01_HapticDbgL", Sounds.HapticLight),
        Sound("02_HapticDbgM", Sounds.HapticMedium),
        Sound("03_HapticDbgH", Sounds.HapticHeavy),
        Sound("04_Coin", Sounds.Coin),
        Sound("05_UpgradeSkill", Sounds.UpgradeSkill),
        Sound("06_WoodDestroyed", Sounds.WoodDestroyed),
        Sound("07_Health", Sounds.Health),
        Sound("08_PlayerHit", Sounds.PlayerHit),
        Sound("09_Collect", Sounds.Collect),
        Sound("10_Chest", Sounds.Chest),
        Sound("11_KillLevelChange", Sounds.KillLevelChange),
        Sound("12_LockedDoor", Sounds.LockedDoor),
        Sound("13_UseKey", Sounds.UseKey),
        Sound("14_OpenDoor", Sounds.OpenDoor),
        Sound("15_CoinDrop", Sounds.CoinDrop),
        Sound("16_EvilTune", Sounds.EvilTune),
        Sound("17_EnemyDies", Sounds.EnemyDies),
        Sound("18_EnemyHit", Sounds.EnemyHit),
        Sound("19_KillRankResult", Sounds.KillRankResult),
        Sound("20_RunDownStairs", Sounds.RunDownStairs),
    ];

    /// <summary>Loops get no fades: they are periodic already, and a fade would put a dip at the seam.</summary>
    private static Clip Music(string name, Func<Signal> loop) =>
        new("Musics", name, () => loop().NormalisePeak(PeakDbfs));

    /// <summary>Effects get a 1 ms fade-in and a 12 ms fade-out, so neither edge can click.</summary>
    private static Clip Sound(string name, Func<Signal> recipe) =>
        new("Sounds", name, () => recipe().FadeIn(0.001).FadeOut(0.012).NormalisePeak(PeakDbfs));
}
