/*
 * Checks the game's static data: how mInitiate fills the locale from the Android plugin, what
 * mReset restores, the European country list and the clearing of a registry slot. This state is
 * static, so a GameTestScope surrounds each case; xUnit builds a new class instance per case and
 * disposes it afterwards. The locale tests call OnAndroid first, then mInitiate, and then read
 * clGameData.pLocalization. That order matters because mInitiate looks at the platform and plugin
 * at the moment it runs.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Game;

public sealed class GameDataTests : IDisposable
{
    private readonly GameTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Sets the plugin and the platform together, because a locale read needs both. The fake is
    /// returned so that a test can look at its Calls.
    /// </summary>
    private static FakeAndroidNative OnAndroid(string country, string language)
    {
        var native = new FakeAndroidNative { Country = country, Language = language };
        Application.platform = RuntimePlatform.Android;
        clAndroidTools.pNative = native;
        return native;
    }

    [Theory]
    [InlineData("GB", true)]
    [InlineData("GI", true)]   // listed twice; still simply European
    [InlineData("AT", true)]   // first entry
    [InlineData("VA", true)]
    [InlineData("gb", false)]  // the comparison is case-sensitive
    [InlineData("US", false)]
    [InlineData("", false)]
    [InlineData("GB ", false)]
    public void The_Europe_flag_follows_the_device_country_exactly(string country, bool europe)
    {
        OnAndroid(country, "en");
        clGameData.mInitiate();
        Assert.Equal(country, clGameData.pLocalization.pCountry);
        Assert.Equal(europe, clGameData.pLocalization.pEurope);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    public void Off_Android_the_locale_is_not_read_and_the_flag_is_false(RuntimePlatform platform)
    {
        var native = OnAndroid("FR", "fr");
        // Replaces the platform OnAndroid has just set, while the fake stays installed with French
        // values. A read that ignored the platform would show up both in Calls and as "FR" in
        // pCountry.
        Application.platform = platform;
        // Starts as true so that the False below proves mInitiate writes the flag even when it
        // reads no country.
        clGameData.pLocalization.pEurope = true;
        clGameData.mInitiate();
        Assert.Empty(native.Calls);
        Assert.Equal("", clGameData.pLocalization.pCountry);
        Assert.False(clGameData.pLocalization.pEurope);
    }

    [Theory]
    [InlineData("pt")]
    [InlineData("zh")]
    [InlineData("fr")]
    public void The_interface_starts_in_English_whatever_the_device_language(string language)
    {
        OnAndroid("PT", language);
        // A non-zero start shows that mInitiate sets the index back to 0, while pLanguage still
        // keeps the device's own code.
        clGameData.pLocalization.pLanguageIdx = 4;
        clGameData.mInitiate();
        Assert.Equal(0, clGameData.pLocalization.pLanguageIdx);
        Assert.Equal(language, clGameData.pLocalization.pLanguage);
    }

    [Fact]
    public void Initiate_logs_country_flag_and_language_in_one_line()
    {
        OnAndroid("GB", "en");
        using var log = Log.Capture();
        clGameData.mInitiate();
        Assert.Equal(["Country: GB Europe: True Language: en"], log.Lines);

        Application.platform = RuntimePlatform.LinuxPlayer;
        clGameData.ResetStatic();
        log.Clear();
        clGameData.mInitiate();
        // Country and language are empty here, so two spaces follow "Country:" and one space ends
        // the line.
        Assert.Equal(["Country:  Europe: False Language: "], log.Lines);
    }

    [Fact]
    public void The_game_speed_is_0_at_first_use_and_6_after_a_reset()
    {
        // Has to be read before mReset, which changes the speed from 0 to 6.
        Assert.Equal(0f, clGameData.pGame.pSpeed);
        Assert.Equal(clGameData.enGameMode.Null, clGameData.pGame.pMode);
        Assert.Equal(5, clGameData.cLANGUAGE_LAST_IDX);

        // The values set from here on differ from those expected after mReset, so a field it
        // skipped would fail below. The language index is the exception and must stay 2.
        clGameData.pProperties.pPoints = 120;
        clGameData.pProperties.pTokens = 7;
        clGameData.pGame = new clGameData.stGame { pMode = clGameData.enGameMode.Normal, pRunning = true, pActive = true, pRated = true, pPaused = true, pSpeed = 2f };
        clGameData.pPlayer.pID = 3;
        clGameData.pPlayer.pPosition = new Vector3(1, 2, 3);
        clGameData.pLocalization.pLanguageIdx = 2;
        clGameData.mReset();

        Assert.Equal((0, 0), (clGameData.pProperties.pPoints, clGameData.pProperties.pTokens));
        // Flags missing from the initializer are false, so this one comparison also covers
        // pRunning, pActive, pRated and pPaused.
        Assert.Equal(new clGameData.stGame { pMode = clGameData.enGameMode.Null, pSpeed = 6f }, clGameData.pGame);
        Assert.Equal((0, Vector3.Zero), (clGameData.pPlayer.pID, clGameData.pPlayer.pPosition));
        Assert.Equal(2, clGameData.pLocalization.pLanguageIdx); // the locale is not run state
    }

    [Fact]
    public void The_European_list_has_66_codes_with_GI_at_36_and_66()
    {
        var codes = clGameData.cCOUNTRY_CODES_EU;
        Assert.Equal(66, codes.Length);
        Assert.Equal("GI", codes[35]);
        Assert.Equal("GI", codes[65]);
        Assert.All(codes, c => Assert.Matches("^[A-Z]{2}$", c));
        // 66 entries with 65 distinct codes leave room for one repeat, the GI found at indexes 35
        // and 65.
        Assert.Equal(65, codes.Distinct().Count());
    }

    [Fact]
    public void ResetAll_empties_every_registry_slot()
    {
        using var dir = new TempDataDir();
        // Filled first, so the null afterwards comes from ResetAll and not from a slot that was
        // empty anyway.
        clGameRefs.pProfileManager = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.ResetAll();
        Assert.Null(clGameRefs.pProfileManager);
    }
}
