using System.Collections.Immutable;
using System.Text.Json;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// Deployment settings: the values that identify the maker's accounts and servers (store pages, social and
/// privacy pages, ad key, leaderboard ids, news server, internet-test page). They live in one file,
/// content/settings.json, so a build for another account changes data, not code. A key missing from the
/// file keeps its built-in default; a damaged file is refused as a whole with one error line.
/// </summary>
public sealed record clSettings
{
    public const string cFILE_NAME = "settings.json";

    /// <summary>The studio's social-media page.</summary>
    public string pSocialPage { get; init; } = "https://pellmoor.example/social";
    /// <summary>The game's page in the iOS store.</summary>
    public string pRateAppUrlIos { get; init; } = "https://pellmoor.example/store/ios";
    /// <summary>Package name of the Android build; the Android store page is built from it.</summary>
    public string pAndroidPackageName { get; init; } = "com.pellmoor.game";
    /// <summary>The advertising provider's privacy-policy page.</summary>
    public string pPrivacyPolicyPage { get; init; } = "https://pellmoor.example/privacy";
    // The ad key and the leaderboard ids name the maker's own accounts: nothing is built in, so a settings
    // file without them leaves advertising and the leaderboard off (each says so in one line).
    /// <summary>Application key of the ad-mediation SDK (empty: none configured, advertising stays off).</summary>
    public string pAdAppKey { get; init; } = "";
    /// <summary>The game's leaderboard on the Android game service (empty: scores are not posted).</summary>
    public string pAndroidLeaderboardId { get; init; } = "";
    /// <summary>The game's leaderboard on the iOS game service (empty: none).</summary>
    public string pIosLeaderboardId { get; init; } = "";
    /// <summary>
    /// Scheme, host and optional port of the news server, without a path. Encrypted by default; a plain http
    /// server still works when configured (the feed then also accepts http addresses from it).
    /// </summary>
    public string pNewsServer { get; init; } = "https://pellmoor.example";
    /// <summary>Longest silence of the news server, in seconds: until its answer begins, and between parts of the body.</summary>
    public double pNewsTimeoutSeconds { get; init; } = 10.0;
    /// <summary>Page fetched by the blocking internet test.</summary>
    public string pInternetTestPage { get; init; } = "https://pellmoor.example/";
    /// <summary>Longest wait of the internet test, in seconds.</summary>
    public double pInternetTestTimeoutSeconds { get; init; } = 3.0;

    /// <summary>The Android store link: "market://details?id=" followed by the package name.</summary>
    public string pRateAppUrlAndroid => "market://details?id=" + pAndroidPackageName;

    /// <summary>The built-in values: the shipped file's, less the ad key and the leaderboard ids.</summary>
    public static clSettings Defaults { get; } = new();

    /// <summary>The settings in force; the built-in values until a file is loaded.</summary>
    public static clSettings Current { get; set; } = Defaults;

    /// <summary>The shipped settings file in the content folder.</summary>
    public static string DefaultPath => Path.Combine(Application.contentPath, cFILE_NAME);

    public static void ResetToDefaults() => Current = Defaults;

    private enum Kind { Text, WebAddress, PackageName, Seconds }

    private sealed record Key(string Name, Kind Kind, Func<clSettings, JsonElement, clSettings> Apply);

    private static readonly ImmutableArray<Key> Keys =
    [
        new("socialPage", Kind.WebAddress, static (s, v) => s with { pSocialPage = v.GetString()! }),
        new("rateAppUrlIos", Kind.WebAddress, static (s, v) => s with { pRateAppUrlIos = v.GetString()! }),
        new("androidPackageName", Kind.PackageName, static (s, v) => s with { pAndroidPackageName = v.GetString()! }),
        new("privacyPolicyPage", Kind.WebAddress, static (s, v) => s with { pPrivacyPolicyPage = v.GetString()! }),
        new("adAppKey", Kind.Text, static (s, v) => s with { pAdAppKey = v.GetString()! }),
        new("androidLeaderboardId", Kind.Text, static (s, v) => s with { pAndroidLeaderboardId = v.GetString()! }),
        new("iosLeaderboardId", Kind.Text, static (s, v) => s with { pIosLeaderboardId = v.GetString()! }),
        new("newsServer", Kind.WebAddress, static (s, v) => s with { pNewsServer = v.GetString()!.TrimEnd('/') }),
        new("newsTimeoutSeconds", Kind.Seconds, static (s, v) => s with { pNewsTimeoutSeconds = v.GetDouble() }),
        new("internetTestPage", Kind.WebAddress, static (s, v) => s with { pInternetTestPage = v.GetString()! }),
        new("internetTestTimeoutSeconds", Kind.Seconds, static (s, v) => s with { pInternetTestTimeoutSeconds = v.GetDouble() }),
    ];

    /// <summary>
    /// Loads the settings file into <see cref="Current"/>. A missing file keeps the built-in values (one
    /// warning line). On a damaged file <see cref="Current"/> is left unchanged, <paramref name="error"/> is
    /// one line naming the file and the fault, and the result is false: the caller reports it and stops.
    /// </summary>
    public static bool TryLoad(string path, out string error)
    {
        error = "";
        string json;
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning("WARNING: settings file '" + path + "' not found; using the built-in settings.");
                Current = Defaults;
                return true;
            }
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = Fault(path, "cannot be read: " + e.Message);
            return false;
        }

        if (!TryParse(json, path, out var settings, out error)) return false;
        Current = settings;
        return true;
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in the error line.</summary>
    public static bool TryParse(string json, string source, out clSettings settings, out string error)
    {
        settings = Defaults;
        error = "";
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };
        try
        {
            using var doc = JsonDocument.Parse(json, options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = Fault(source, "the top level must be one JSON object, found " + Describe(root.ValueKind));
                return false;
            }

            if (JsonChecks.FirstDuplicateKey(root) is string twice)
            {
                error = Fault(source, "\"" + twice + "\" appears more than once");
                return false;
            }
            var result = Defaults;
            foreach (var property in root.EnumerateObject())
            {
                var key = Find(property.Name);
                if (key is null)
                {
                    Log.Warning("WARNING: settings file '" + source + "': unknown key \"" + property.Name + "\" ignored.");
                    continue;
                }
                string? fault = Check(key.Kind, property.Value);
                if (fault is not null)
                {
                    error = Fault(source, "\"" + property.Name + "\" " + fault);
                    return false;
                }
                result = key.Apply(result, property.Value);
            }
            settings = result;
            return true;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? " at line " + (line + 1) : "";
            error = Fault(source, "not valid JSON" + where + ": " + JsonChecks.Problem(e));
            return false;
        }
    }

    private static Key? Find(string name)
    {
        foreach (var k in Keys)
            if (k.Name == name) return k;
        return null;
    }

    private static string? Check(Kind kind, JsonElement value)
    {
        if (kind == Kind.Seconds)
        {
            if (value.ValueKind != JsonValueKind.Number) return "must be a number, found " + Describe(value.ValueKind);
            double d = value.GetDouble();
            return d > 0 && d <= 60 ? null : "must be a number of seconds above 0 and at most 60, found " + value.GetRawText();
        }

        if (value.ValueKind != JsonValueKind.String) return "must be a text, found " + Describe(value.ValueKind);
        string s = value.GetString()!;
        return kind switch
        {
            Kind.WebAddress when !IsWebAddress(s) => "must be an http or https address, found \"" + s + "\"",
            Kind.PackageName when !IsPackageName(s) => "must be a package name such as com.example.game, found \"" + s + "\"",
            _ => null,
        };
    }

    private static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && Application.IsOpenableUrl(s);

    // Dot-separated segments of letters, digits and underscores, each starting with a letter: the form the
    // store accepts, and nothing that could change the meaning of the market link.
    private static bool IsPackageName(string s)
    {
        var parts = s.Split('.');
        if (parts.Length < 2) return false;
        foreach (var p in parts)
        {
            if (p.Length == 0 || !char.IsAsciiLetter(p[0])) return false;
            foreach (char c in p)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Fault(string source, string what) => "ERROR: settings file '" + source + "': " + what;
}
