/*
 * Runs the options screen inside a ScreenTestScope, pressing its buttons and checking the result
 * in memory, on screen and in the saved files. Most presses go through scripted clicks, while the
 * debug count test posts the button notifications directly. Saved bytes in sound.dat and
 * profiles.dat are read at fixed offsets, so these tests also hold the file layout in place. Calls
 * that leave the screen, such as the top bar refresh, are recorded as text in the scope's Links.
 */
using System.Buffers.Binary;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clPopupManager;

namespace Pellmoor.Tests.UI;

public sealed class OptionsScreenTests
{
    private const int Options = clMenuManager.SUB_IDX_OPTIONS;

    [Fact]
    public void The_menu_manager_finds_the_three_screens_under_the_names_of_their_indexes()
    {
        // Each template must be registered under the name its index has in cSUB_MENUS, or the
        // manager could not create the screen from that index.
        Assert.Equal(ScreenTemplates.cOPTIONS, MenuTemplates.cSUB_MENUS[clMenuManager.SUB_IDX_OPTIONS]);
        Assert.Equal(ScreenTemplates.cTUTORIAL, MenuTemplates.cSUB_MENUS[clMenuManager.SUB_IDX_TUTORIAL]);
        Assert.Equal(ScreenTemplates.cDEBUG_CONSOLE, MenuTemplates.cSUB_MENUS[clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE]);
        using var s = new ScreenTestScope(Options);
        var options = s.Screen<clSubOptions>();
        // The scope has already stepped until the screen is at rest, so tests can click straight
        // away.
        Assert.True(options.pMainPivot!.IsIdle());
        Assert.Equal(Options, s.Manager.activeSubMenuIndex);
        // The leaderboard button is there but hidden (no leaderboard screen opens here); the rest show.
        Assert.False(options.btnGameCenter!.activeSelf);
        Assert.True(options.btnPrivacy!.activeSelf);
        Assert.Equal(clSubOptions.cLEGAL_LINE, options.txtLegalLine!.rawText);
    }

    [Fact]
    public void Back_goes_to_the_main_menu_once_even_when_pressed_twice()
    {
        using var s = new ScreenTestScope(Options);
        var options = s.Screen<clSubOptions>();
        var back = s.Button("Back");
        // Both presses are queued here and played by the steps below. The second lands one frame
        // after the first, while the screen is on its way out, and willExit must make it do
        // nothing.
        s.Host.Input.Press(s.Ui.Screen(back.transform.position)).Release().Wait(1).Press(s.Ui.Screen(back.transform.position)).Release();
        s.Step(8);
        Assert.True(options.willExit);
        // A single link shows that the second press did not start the exit again.
        Assert.Equal(["main menu springs in at once"], s.Links);
        Assert.Equal(ScreenTestScope.MainMenuStandIn, s.Manager.activeSubMenuIndex);
        Assert.Equal(Options, s.Manager.previousSubMenuIndex);
        var main = Assert.IsType<TestScreen>(s.Manager.pSubMenu);
        // Long enough for the old screen to be destroyed. The new one must still have only its
        // first two calls, so it was not created or registered twice.
        s.Step(40);
        Assert.True(options.IsDestroyed);
        Assert.Equal(["in", "register"], main.Calls);
    }

    [Fact]
    public void The_sound_button_silences_the_sound_manager_stores_both_switches_and_brings_the_music_back()
    {
        using var s = new ScreenTestScope(Options);
        var options = s.Screen<clSubOptions>();
        s.Sound.mPlayMusic(clGameDefs.cMUSIC_DEFAULT, true, 0);
        s.Sound.mPlaySound(2, true);
        // One byte for each of the two switches, 1 for on.
        Assert.Equal([1, 1], s.File("sound.dat"));

        // One button turns both sound and music off, and what is already playing must stop too.
        s.Click("Sound");
        Assert.False(s.Sound.mGetSoundCapabilities());
        Assert.False(s.Sound.mGetMusicCapabilities());
        Assert.Equal([0, 0], s.File("sound.dat"));
        Assert.False(s.Sound.mIsMusicPlaying());
        Assert.False(s.Sound.mIsSoundPlaying(2));
        Assert.Equal(-1, s.Sound.mPlaySound(1)); // nothing plays while off
        Assert.Same(options.sprSoundOff, options.srSoundIcon!.sprite);
        Assert.False(options.swSound!.isOn);

        s.Click("Sound");
        Assert.Equal([1, 1], s.File("sound.dat"));
        // The test never starts the music again, so switching on must do it.
        Assert.True(s.Sound.mIsMusicPlaying(clGameDefs.cMUSIC_NAME_DEFAULT));
        // The press that switches the sound on is itself heard, so the click is played only after
        // the switch has changed.
        Assert.True(s.Sound.mIsSoundPlaying(clGameDefs.cSOUND_CLICK_TAP));
        Assert.Same(options.sprSoundOn, options.srSoundIcon.sprite);
        Assert.True(options.swSound.isOn);
    }

    /// <summary>S a sound press, G the leaderboard button, T a tutorial reset (it counts too).</summary>
    [Theory]
    [InlineData("SSSSSS", 1, 0)]
    [InlineData("SSSSSSS", 1, 1)]
    [InlineData("SSSSSSSSSSSS", 2, 0)]
    [InlineData("SSSGSSSSS", 0, 5)]
    [InlineData("SSSGSSSSSS", 1, 0)]
    [InlineData("SSSSSTS", 0, 7)]
    public void The_debug_popup_opens_when_the_sound_presses_reach_the_count_exactly(string presses, int popups, int countAfter)
    {
        // The popup opens when a sound press brings the count to exactly 6, and the count then
        // returns to 0: 7 presses leave 1, and 12 open two popups. The leaderboard button sets the
        // count to 0, so SSSGSSSSS ends at 5. A tutorial reset adds one but does not open the
        // popup: in SSSSSTS it takes the count to 6, and the next press makes 7, which is past the
        // mark.
        using var s = new ScreenTestScope(Options);
        var options = s.Screen<clSubOptions>();
        foreach (char p in presses)
            clNotificationCenter.PostNotification(null, p switch { 'S' => "NTF_BTN_SOUND", 'G' => "NTF_BTN_GAME_CENTER", _ => "NTF_RESET_TUTORIAL_BTN" });
        // Filtered by type because a tutorial reset puts up a popup of its own.
        var debug = s.Ui.Popups.popupList.Where(p => p.popupType == POPUP_ID_DEBUG_FEATURES).ToList();
        Assert.Equal(popups, debug.Count);
        Assert.Equal(countAfter, options.pCheatCount);
        if (popups == 0) return;
        var popup = Assert.IsType<clPopupDebugFeatures>(debug[0]);
        Assert.Equal((clSubOptions.cDEBUG_POPUP_MESSAGE, clSubOptions.cDEBUG_POPUP_BUTTON), (popup.message!.rawText, popup.buttonAText!.rawText));
        Assert.True(popup.caption!.IsEmpty);
        Assert.NotNull(popup.shadowInstance);
        // The sound was toggled once per sound press.
        bool soundOn = presses.Count(c => c == 'S') % 2 == 0;
        // The sound starts on, so 6 presses leave it on and 7 leave it off.
        Assert.Equal(soundOn, s.Sound.mGetSoundCapabilities());
    }

    /// <summary>
    /// Offsets into profiles.dat, little-endian: tokens are 8 bytes from 30 and the level 4 bytes
    /// from 22. Other tests read the tutorial flag at byte 4 and the language from byte 5. A change
    /// in the saved layout must be matched in all of them.
    /// </summary>
    private static long Tokens(byte[] profile) => BinaryPrimitives.ReadInt64LittleEndian(profile.AsSpan(30, 8));
    private static int Level(byte[] profile) => BinaryPrimitives.ReadInt32LittleEndian(profile.AsSpan(22, 4));

    [Fact]
    public void The_debug_popup_s_buttons_change_money_and_level_saving_them_and_move_the_upgrades_within_0_to_100()
    {
        using var s = new ScreenTestScope(Options);
        for (int i = 0; i < clSubOptions.cDEBUG_PRESS_COUNT; i++) s.Click("Sound");
        s.Step(30);
        var popup = Assert.IsType<clPopupDebugFeatures>(Assert.Single(s.Ui.Popups.popupList));
        Assert.True(s.Sound.mGetSoundCapabilities()); // an even count leaves the sound as it was

        s.Click("Debug +1,000");
        Assert.Equal(1000, s.Profile.pData.pShop.pTokens);
        // The file is read right after the click, so the save must be part of the click and not
        // wait for a later frame.
        Assert.Equal(1000, Tokens(s.File("profiles.dat")));
        s.Click("Debug +1,000,000");
        Assert.Equal(1_001_000, Tokens(s.File("profiles.dat")));

        s.Click("Debug LEVEL +1");
        s.Click("Debug LEVEL +1");
        Assert.Equal(2, Level(s.File("profiles.dat")));
        // Three steps down from 2 would give -1; the level stops at 0.
        for (int i = 0; i < 3; i++) s.Click("Debug LEVEL -1");
        Assert.Equal(0, s.Profile.pData.pScore.pLevel);
        Assert.Equal(0, Level(s.File("profiles.dat")));
        // The status text is refreshed by a step, not by the click.
        s.Step();
        // The stored level counts from 0 and is shown from 1, so 0 reads as level 1.
        Assert.Equal("level 1 · money 1,001,000 · upgrades 0/0/0/0", popup.txtStatus!.rawText);

        var before = s.File("profiles.dat");
        // From 98, +5 would give 103 and is held at 100.
        s.Idle.strengthLevel = s.Idle.speedLevel = s.Idle.skippingLevel = s.Idle.offlineLevel = 98;
        s.Click("Debug UPG +5");
        Assert.Equal((100, 100, 100, 100), (s.Idle.strengthLevel, s.Idle.speedLevel, s.Idle.skippingLevel, s.Idle.offlineLevel));
        s.Click("Debug UPG -1");
        Assert.Equal(99, s.Idle.speedLevel);
        s.Idle.offlineLevel = 2;
        // The levels stand at 99 after the -1, so -5 gives 94, while the offline level of 2 stops
        // at 0. The +1 below then gives 95 and 1.
        s.Click("Debug UPG -5");
        Assert.Equal((94, 0), (s.Idle.strengthLevel, s.Idle.offlineLevel));
        s.Click("Debug UPG +1");
        Assert.Equal((95, 1), (s.Idle.skippingLevel, s.Idle.offlineLevel));
        Assert.Equal(before, s.File("profiles.dat")); // the upgrade bounce saves nothing

        // The console button closes the popup and puts the console in the options' place.
        s.Click("Debug CONSOLE");
        s.Step(5);
        Assert.Empty(s.Ui.Popups.popupList);
        Assert.Equal(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE, s.Manager.activeSubMenuIndex);
        // The console is told which screen it was opened from, so it can return there.
        Assert.Equal(Options, s.Screen<clSubDebugConsole>().returnMenuIndex);
    }

    /// <summary>A text as the table gives it, ignoring where the label broke or joined its lines.</summary>
    private static string Flat(string text) => new(text.Where(c => !char.IsWhiteSpace(c)).ToArray());

    [Fact]
    public void The_language_button_cycles_all_six_languages_on_every_text_of_the_screen_and_stores_the_choice()
    {
        using var s = new ScreenTestScope(Options);
        var options = s.Screen<clSubOptions>();
        // Collected once, before the first click, so the same labels are checked in all six
        // languages. Hidden labels and those without a table are left out.
        var labels = options.gameObject.GetComponentsInChildren<clUiLabel>().Where(l => l.locTable is not null && l.gameObject.activeInHierarchy).ToList();
        // Without this, an empty list would let the loop below pass while checking nothing.
        Assert.True(labels.Count >= 8, $"only {labels.Count} translated labels");
        // The screen starts in language 0, so the first click gives 1 and the sixth wraps from 5
        // back to 0.
        int[] expected = [1, 2, 3, 4, 5, 0];
        for (int i = 0; i < expected.Length; i++)
        {
            s.Click("Language");
            int lang = expected[i];
            Assert.Equal(lang, clGameData.pLocalization.pLanguageIdx);
            Assert.Equal(lang, BinaryPrimitives.ReadInt32LittleEndian(s.File("profiles.dat").AsSpan(5, 4)));
            foreach (var label in labels)
                Assert.True(Flat(label.locTable![lang]) == Flat(label.text!.text), $"[{lang}] {label.name} shows \"{label.text.text}\"");
            // Compared without Flat, so a line break inside the language name fails here.
            Assert.Equal(clLocStrings.cLST_SUB_OPTIONS_LANGUAGE_NAME[lang], options.txtLocLanguageButton!.text!.text); // shrunk, never broken
        }
        // One refresh for each click, so the top bar follows the language too.
        Assert.Equal(6, s.Links.Count(l => l == "top bar refreshed"));
    }

    [Fact]
    public void Reset_tutorial_sets_the_flag_saves_it_and_says_so_in_the_current_language()
    {
        using var s = new ScreenTestScope(Options, language: clGameData.cLANGUAGE_IDX_ES);
        // Cleared and saved first, so that the 1 found later can only come from the button.
        s.Profile.mSetTutorial(false);
        s.Profile.mSaveData();
        Assert.Equal(0, s.File("profiles.dat")[4]);

        s.Click("Reset Tutorial");
        Assert.True(s.Profile.pData.pTutorial);
        Assert.Equal(1, s.File("profiles.dat")[4]);
        var popup = Assert.IsType<clPopupOk>(Assert.Single(s.Ui.Popups.popupList));
        Assert.Equal(POPUP_ID_OK_A, popup.popupType);
        // Spanish is set for the scope, so a message taken from a fixed language would fail here.
        Assert.Equal(clLocStrings.cLST_POPUP_MSG_TUTORIAL_RESET[clGameData.cLANGUAGE_IDX_ES], popup.message!.rawText);
        Assert.Equal("OK", popup.buttonAText!.rawText);
        Assert.Equal("the tutorial will show\nnext time you play", clLocStrings.cLST_POPUP_MSG_TUTORIAL_RESET[0]);
        // Gives the popup time to come in before its button is clicked.
        s.Step(20);
        s.Click(popup.buttonA!);
        Assert.Empty(s.Ui.Popups.popupList);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_page()
    {
        var opener = new Pellmoor.Tests.Game.RecordingUrlOpener();
        using var s = new ScreenTestScope(Options);
        Application.urlOpener = opener;
        s.Click("Privacy");
        Assert.Equal([clSettings.Current.pPrivacyPolicyPage], opener.Opened);

        // When the privacy rules do not apply the button goes and the rows close up.
        var options = s.Screen<clSubOptions>();
        float cardHeight = options.card!.size.Y;
        // Called directly with the answer that the rules do not apply. The card must lose exactly
        // one row's height at once, with no step in between.
        options.mCallbackRequestGdprApplicability(false);
        Assert.False(options.btnPrivacy!.activeSelf);
        Assert.Equal(cardHeight - options.rowPitch, options.card.size.Y, 3);
    }
}
