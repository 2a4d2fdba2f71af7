/*
 * Checks how clSettings.TryLoad turns a JSON file into the record held in clSettings.Current. Most
 * tests write their text to a temporary settings.json through Write, load it, and compare Current
 * with Defaults plus the values the file changes. The comparison is by value, so a property that
 * differs unexpectedly fails the test. A good file replaces Current, a missing file puts the
 * built-in values back with a warning, and a damaged file is refused and leaves Current as it was.
 * Current is static, so tests that depend on its earlier value set it themselves before loading.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Game;

public sealed class SettingsTests : IDisposable
{
    private readonly GameTestScope _scope = new();
    private readonly TempDataDir _dir = new();

    /// <summary>
    /// Releases the two in the reverse order of their creation.
    /// </summary>
    public void Dispose()
    {
        _dir.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Uses one fixed file name, so a second call within a test overwrites the first file. The
    /// returned path is also the one that warnings and errors quote.
    /// </summary>
    private string Write(string json)
    {
        string path = _dir.File("settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_shipped_file_loads_cleanly_and_carries_the_account_identifiers()
    {
        using var log = Log.Capture();
        // The error is passed as the assertion's message, so a failed load shows its own reason in
        // the test output.
        Assert.True(clSettings.TryLoad(clSettings.DefaultPath, out var error), error);
        Assert.Equal("", error);
        Assert.Empty(log.Lines);
        // The account identifiers come only from the file; everything else matches the built-in values.
        Assert.Equal(clSettings.Defaults with
        {
            pAdAppKey = "7a00b8054843e99956fd845bd3a1bc37ba22dabc5898869e",
            pAndroidLeaderboardId = "pellmoor_leaderboard",
            pIosLeaderboardId = "Vorpine_Leaderboard_ID",
        }, clSettings.Current);
        Assert.Equal(("", "", ""), (clSettings.Defaults.pAdAppKey, clSettings.Defaults.pAndroidLeaderboardId, clSettings.Defaults.pIosLeaderboardId));
        Assert.StartsWith("market://details?id=", clGameDefs.cRATE_APP_URL_ADR);
        Assert.StartsWith("https://", clSettings.Defaults.pNewsServer); // the news feed is fetched encrypted unless configured otherwise
    }

    [Fact]
    public void A_good_file_sets_every_value_and_the_game_constants_follow_it()
    {
        string path = Write("""
            {
              // comments and a trailing comma are fine
              "socialPage": "https://social.test/pellmoor",
              "rateAppUrlIos": "https://store.test/ios/1",
              "androidPackageName": "org.test.marbles",
              "privacyPolicyPage": "https://ads.test/privacy",
              "adAppKey": "abc123",
              "androidLeaderboardId": "board-a",
              "iosLeaderboardId": "board-i",
              "newsServer": "http://127.0.0.1:8080/",
              "newsTimeoutSeconds": 2.5,
              "internetTestPage": "http://127.0.0.1:8080/ping",
              "internetTestTimeoutSeconds": 0.5,
            }
            """);
        Assert.True(clSettings.TryLoad(path, out var error), error);
        var s = clSettings.Current;
        // These game constants are read after the load and must show the file's values, so they
        // can't be fixed copies of the defaults.
        Assert.Equal("https://social.test/pellmoor", clGameDefs.cTARNLOCK_TWITTER_PAGE);
        Assert.Equal("https://store.test/ios/1", clGameDefs.cRATE_APP_URL_IOS);
        // The market address is put together from the package name: "org.test.marbles" is appended
        // after "id=".
        Assert.Equal("market://details?id=org.test.marbles", clGameDefs.cRATE_APP_URL_ADR);
        Assert.Equal(("https://ads.test/privacy", "abc123", "board-a", "board-i"), (s.pPrivacyPolicyPage, s.pAdAppKey, s.pAndroidLeaderboardId, s.pIosLeaderboardId));
        Assert.Equal("http://127.0.0.1:8080", s.pNewsServer); // no trailing slash, so "/newsfeed/..." can follow
        Assert.Equal(2.5, s.pNewsTimeoutSeconds);
        Assert.Equal(("http://127.0.0.1:8080/ping", 0.5), (s.pInternetTestPage, s.pInternetTestTimeoutSeconds));
    }

    [Fact]
    public void Absent_keys_keep_their_built_in_values()
    {
        string path = Write("""{ "adAppKey": "k" }""");
        Assert.True(clSettings.TryLoad(path, out _));
        Assert.Equal(clSettings.Defaults with { pAdAppKey = "k" }, clSettings.Current);

        // The load before this one set the key to "k". An empty object must bring back the
        // built-in value, which shows that absent keys are filled from Defaults and not from the
        // previous Current.
        Assert.True(clSettings.TryLoad(Write("{}"), out _));
        Assert.Equal(clSettings.Defaults, clSettings.Current);
    }

    [Fact]
    public void An_unknown_key_is_named_in_a_warning_and_the_rest_loads()
    {
        // Key names are matched with case: "adAppkey" differs from "adAppKey" only in its k and
        // still counts as unknown.
        string path = Write("""{ "adAppkey": "typo", "iosLeaderboardId": "x" }""");
        using var log = Log.Capture();
        Assert.True(clSettings.TryLoad(path, out _));
        // The capture must hold exactly this line, so the valid second key adds no message of its
        // own.
        Assert.Equal(["WARNING: settings file '" + path + "': unknown key \"adAppkey\" ignored."], log.Lines);
        Assert.Equal(("", "x"), (clSettings.Current.pAdAppKey, clSettings.Current.pIosLeaderboardId));
    }

    [Fact]
    public void A_missing_file_keeps_the_built_in_values_with_a_warning()
    {
        // A value that no file supplies, so the later comparison shows that a missing file resets
        // Current instead of leaving the last settings in place.
        clSettings.Current = clSettings.Defaults with { pAdAppKey = "stale" };
        string path = _dir.File("nothing-here.json");
        using var log = Log.Capture();
        // A missing file counts as success with an empty error; the only trace of it is the
        // warning in the log.
        Assert.True(clSettings.TryLoad(path, out var error));
        Assert.Equal("", error);
        Assert.Equal(clSettings.Defaults, clSettings.Current);
        Assert.Single(log.Lines);
        Assert.Contains(path, log.Lines[0]);
    }

    [Theory]
    [InlineData("{ \"adAppKey\": ", "not valid JSON at line 1")]
    [InlineData("adAppKey = 1", "not valid JSON at line 1")]
    [InlineData("{\n  \"adAppKey\": \"a\"\n  \"iosLeaderboardId\": \"b\"\n}", "not valid JSON at line 3")]
    [InlineData("[ 1, 2 ]", "the top level must be one JSON object, found a list")]
    [InlineData("\"text\"", "the top level must be one JSON object, found a text")]
    [InlineData("{ \"adAppKey\": 5 }", "\"adAppKey\" must be a text, found a number")]
    [InlineData("{ \"adAppKey\": null }", "\"adAppKey\" must be a text, found null")]
    [InlineData("{ \"socialPage\": [\"https://a.test\"] }", "\"socialPage\" must be a text, found a list")]
    [InlineData("{ \"internetTestTimeoutSeconds\": \"3\" }", "\"internetTestTimeoutSeconds\" must be a number, found a text")]
    [InlineData("{ \"internetTestTimeoutSeconds\": 0 }", "\"internetTestTimeoutSeconds\" must be a number of seconds above 0 and at most 60, found 0")]
    [InlineData("{ \"internetTestTimeoutSeconds\": 600 }", "\"internetTestTimeoutSeconds\" must be a number of seconds above 0 and at most 60, found 600")]
    [InlineData("{ \"privacyPolicyPage\": \"javascript:alert(1)\" }", "\"privacyPolicyPage\" must be an http or https address, found \"javascript:alert(1)\"")]
    [InlineData("{ \"newsServer\": \"file:///etc/passwd\" }", "\"newsServer\" must be an http or https address")]
    [InlineData("{ \"rateAppUrlIos\": \"https://store.test/a b\" }", "\"rateAppUrlIos\" must be an http or https address")]
    [InlineData("{ \"androidPackageName\": \"com.game&x=1\" }", "\"androidPackageName\" must be a package name")]
    [InlineData("{ \"androidPackageName\": \"game\" }", "\"androidPackageName\" must be a package name")]
    [InlineData("{ \"adAppKey\": \"a\", \"adAppKey\": \"b\" }", "\"adAppKey\" appears more than once")]
    public void A_damaged_file_is_refused_with_one_line_naming_the_file_and_the_fault(string json, string fault)
    {
        // Differs from Defaults on purpose: falling back to the built-in values after a refused
        // file would be caught as well as a partial load.
        var before = clSettings.Defaults with { pAdAppKey = "kept" };
        clSettings.Current = before;
        string path = Write(json);

        Assert.False(clSettings.TryLoad(path, out var error));
        Assert.StartsWith("ERROR: settings file '" + path + "': ", error);
        Assert.Contains(fault, error);
        // One case spreads its JSON over several lines, and the message must still fit on one.
        Assert.DoesNotContain('\n', error);
        // Compares references, so even an equal copy put in Current would fail.
        Assert.Same(before, clSettings.Current); // nothing half-loaded
    }
}
