/*
 * Covers clAndroidTools, which stands between the game and the Android plugin, and the
 * clPrivacyPolicy component, which opens a web page on a notification. A share writes a PNG into
 * the data folder and, on Android, passes its address to the plugin; the queries return plugin
 * answers or fallbacks. FakeAndroidNative records its calls, so a test can prove that the native
 * side was reached or left alone. Platform, plugin, clock and settings are static, so every case
 * gets its own scope and temporary folder.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Game;

public sealed class NativeToolsTests : IDisposable
{
    private readonly GameTestScope _scope = new();
    private readonly TempDataDir _dir = new();
    /// <summary>
    /// The file name is built from this time: 14:05:09 becomes 140509, with a 24-hour clock and
    /// padded digits.
    /// </summary>
    private static readonly DateTime ShareTime = new(2025, 3, 3, 14, 5, 9, DateTimeKind.Local);

    /// <summary>
    /// The constructor body runs after the field initializers, so the fresh run set up by the scope
    /// cannot replace this clock.
    /// </summary>
    public NativeToolsTests() => clAndroidTools.Now = () => ShareTime;

    public void Dispose()
    {
        // Reverse order of creation: the folder goes while the run still exists, and the scope's
        // reset comes last.
        _dir.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Builds a new texture on each call, so a test can compare against a second, identical one.
    /// The unequal sides and the single red corner pixel make a flipped or transposed image fail.
    /// </summary>
    private static Texture2D Picture()
    {
        var tex = new Texture2D(3, 2);
        tex.Fill(new Color32(10, 200, 30, 255));
        tex.SetPixel(2, 1, new Color32(255, 0, 0, 255));
        return tex;
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    [InlineData(RuntimePlatform.Android)]
    public void A_share_writes_the_png_named_after_the_local_time(RuntimePlatform platform)
    {
        Application.platform = platform;
        clAndroidTools.pNative = new FakeAndroidNative();
        string path = _dir.File("2025-03-03-140509.png");
        // Puts a file in the way, so the share must replace its content and not stop or append.
        File.WriteAllText(path, "an older file of the same name");

        clAndroidTools.ShareScreenshot(Picture(), "msg", "subj");

        // Starts at 1 by 1, so the six pixels compared below can only come from the decoded file.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal(Picture().GetPixels32(), back.GetPixels32());
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void On_Android_the_share_intent_carries_the_file_address_texts_and_jpeg_type()
    {
        Application.platform = RuntimePlatform.Android;
        var native = new FakeAndroidNative();
        clAndroidTools.pNative = native;
        clAndroidTools.ShareScreenshot(Picture(), "I scored 42", "Pellmoor");
        string full = Path.GetFullPath(_dir.File("2025-03-03-140509.png"));
        // The fake joins its four arguments with bars, so one string checks their values and
        // order, and the single entry shows that one intent was sent.
        Assert.Equal(["send file://" + full + " | I scored 42 | Pellmoor | image/jpeg"], native.Calls);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, 1)]
    [InlineData(RuntimePlatform.WindowsEditor, 0)] // the editor stops quietly after writing
    public void Off_Android_a_share_sends_nothing(RuntimePlatform platform, int lines)
    {
        Application.platform = platform;
        var native = new FakeAndroidNative();
        clAndroidTools.pNative = native;
        using var log = Log.Capture();
        clAndroidTools.ShareScreenshot(Picture(), "m", "s");
        Assert.Empty(native.Calls);
        Assert.Equal(lines, log.Lines.Count);
    }

    [Fact]
    public void A_share_that_cannot_write_logs_one_line_and_sends_nothing()
    {
        Application.platform = RuntimePlatform.Android;
        var native = new FakeAndroidNative();
        clAndroidTools.pNative = native;
        // No folder can be created beneath a plain file, so the write fails without relying on
        // permissions, which an administrator account could bypass.
        string blocker = _dir.File("file-not-folder");
        File.WriteAllText(blocker, "x");
        Application.persistentDataPath = Path.Combine(blocker, "sub");
        using var log = Log.Capture();
        clAndroidTools.ShareScreenshot(Picture(), "m", "s");
        Assert.Single(log.Lines);
        // Only the prefix is compared, because the exception text differs between systems.
        Assert.StartsWith("clAndroidTools.ShareScreenshot -> Exception: ", log.Lines[0]);
        Assert.Empty(native.Calls);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    public void Off_Android_every_query_answers_its_fallback_without_the_native_side(RuntimePlatform platform)
    {
        Application.platform = platform;
        // The fake's answers differ from the fallbacks, for example connected and SDK level 33, so
        // a query that reached it would return the wrong value too.
        var native = new FakeAndroidNative { Country = "FR", Language = "fr" };
        clAndroidTools.pNative = native;

        Assert.False(clAndroidTools.mIsConnected());
        Assert.Equal("Not on Android Platform when requesting locale", clAndroidTools.mGetAndroidLocaleCountryCode());
        Assert.Equal("Not on Android Platform when requesting locale", clAndroidTools.mGetAndroidLocaleLanguageCode());
        // The fallback is a sentence and not a country code, so looking it up in the European list
        // finds nothing.
        Assert.DoesNotContain(clAndroidTools.mGetAndroidLocaleCountryCode(), clGameData.cCOUNTRY_CODES_EU);
        Assert.Equal(0, clAndroidTools.mGetSDKLevel());
        Assert.Equal("", clAndroidTools.mGetProductSKU("gold"));
        Assert.Equal("", clAndroidTools.mGetGoogleLeaderboardID());
        clAndroidTools.mCallFacebook();
        clAndroidTools.mCallDrovaxInterstitiel();
        // The two mCall methods return nothing, so this empty list is what checks them.
        Assert.Empty(native.Calls);
    }

    [Fact]
    public void On_Android_the_queries_reach_the_native_side()
    {
        Application.platform = RuntimePlatform.Android;
        var native = new FakeAndroidNative { Country = "PT", Language = "pt", Connected = true };
        clAndroidTools.pNative = native;

        Assert.True(clAndroidTools.mIsConnected());
        Assert.Equal("PT", clAndroidTools.mGetAndroidLocaleCountryCode());
        Assert.Equal("pt", clAndroidTools.mGetAndroidLocaleLanguageCode());
        Assert.Equal(33, clAndroidTools.mGetSDKLevel());
        Assert.Equal("sku-gold", clAndroidTools.mGetProductSKU("gold"));
        Assert.Equal("board", clAndroidTools.mGetGoogleLeaderboardID());
        clAndroidTools.mCallFacebook();
        clAndroidTools.mCallDrovaxInterstitiel();
        // Calls keeps its order, so this list must follow the sequence of queries above. Reading
        // the SDK level is recorded by the property getter.
        Assert.Equal(["mIsConnected", "mGetLocaleCountryCode", "mGetLocaleLanguageCode", "SDK_INT", "mGetProductSKU gold",
            "mGetGoogleLeaderboardID", "mCallFacebookTarnlock", "mCreateDrovaxInterstitiel"], native.Calls);
    }

    [Fact]
    public void On_Android_without_the_plugin_the_queries_fall_back_and_say_so()
    {
        Application.platform = RuntimePlatform.Android;
        clAndroidTools.pNative = null;
        using var log = Log.Capture();
        Assert.False(clAndroidTools.mIsConnected());
        // Without the plugin the country code is an empty string, unlike the sentence returned on
        // other platforms.
        Assert.Equal("", clAndroidTools.mGetAndroidLocaleCountryCode());
        Assert.Equal(0, clAndroidTools.mGetSDKLevel());
        // Three queries but two lines, so not every fallback is logged.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void The_privacy_component_opens_the_configured_page_while_it_lives()
    {
        var opener = new RecordingUrlOpener();
        Application.urlOpener = opener;
        // The with expression copies the defaults and changes the page alone. It comes before the
        // component exists, so the component sees this page from the start.
        clSettings.Current = clSettings.Defaults with { pPrivacyPolicyPage = "https://ads.test/privacy" };
        var go = new GameObject("Privacy");
        go.AddComponent<clPrivacyPolicy>();
        _scope.Host.Step(); // it registers when it first runs

        clNotificationCenter.PostNotification(null, "NTF_PRIVACY_POLICY");
        Assert.Equal(["https://ads.test/privacy"], opener.Opened);

        SceneObject.Destroy(go);
        // Gives the destruction a frame to complete, so the component has stopped listening before
        // the next post.
        _scope.Host.Step();
        // Capturing starts here so that the log holds only what the second post writes.
        using var log = Log.Capture();
        clNotificationCenter.PostNotification(null, "NTF_PRIVACY_POLICY");
        Assert.Single(opener.Opened);
        // The privacy component was the last listener, so the name has no list left at all, and
        // posting logs that instead of throwing.
        Assert.Equal(["Notify list not found in PostNotification: NTF_PRIVACY_POLICY"], log.Lines);
    }

    [Fact]
    public void The_privacy_component_refuses_a_page_that_is_not_a_web_address()
    {
        var opener = new RecordingUrlOpener();
        Application.urlOpener = opener;
        clSettings.Current = clSettings.Defaults with { pPrivacyPolicyPage = "file:///etc/passwd" };
        new GameObject("Privacy").AddComponent<clPrivacyPolicy>();
        _scope.Host.Step();
        // The component registered during the step above, so an empty Opened means the page was
        // refused and not that nobody was listening.
        clNotificationCenter.PostNotification(null, "NTF_PRIVACY_POLICY");
        Assert.Empty(opener.Opened);
    }
}
