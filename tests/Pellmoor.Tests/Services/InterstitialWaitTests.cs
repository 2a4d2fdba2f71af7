/*
 * Measures how long clInterstitialWait holds the game flow after a game over, and how the wait
 * ends. GameOver starts the ads, counts the game overs and begins the wait; RunWait then steps it
 * frame by frame until it reports something other than Wait. A test can pass a callback that loads
 * or fails the ad at a chosen time, and afterwards reads the popup requests and the SDK's state.
 * The time checked is the wait's own pDelayCounter.
 */
using Pellmoor.Engine;
using Pellmoor.Services;
using static Pellmoor.Services.clInterstitialWait;

namespace Pellmoor.Tests.Services;

/// <summary>The game over's wait for an interstitial, stepped at 60 frames a second as the game flow steps it.</summary>
public sealed class InterstitialWaitTests : IDisposable
{
    private const float cFRAME = 1f / 60f;
    private readonly AdFixture _f = new();
    private readonly clInterstitialWait _wait = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Steps until the wait stops waiting (or a limit); the seconds it took and how it ended.</summary>
    private (float seconds, enStep step) RunWait(clAdManager ads, Action<float>? atTime = null, float limit = 20f)
    {
        // Counts from 1, so frame * cFRAME is the time at the end of the step about to run. The 20
        // s default is well beyond the eight-second give-up.
        for (int frame = 1; frame * cFRAME <= limit; frame++)
        {
            // Called before the step, so an ad loaded or failed here is seen in the same frame,
            // while a popup raised by the step is seen only one frame later.
            atTime?.Invoke(frame * cFRAME);
            var step = _wait.mStep(cFRAME, ads, _f.Popups);
            if (step != enStep.Wait) return (_wait.pDelayCounter, step);
        }
        // Still Wait at the limit means the wait never ended, which fails any test expecting
        // another step.
        return (limit, enStep.Wait);
    }

    /// <summary>
    /// Each mAvaliate call counts one game over; the first makes an interstitial due and the second
    /// does not. Platform and profile changes must be made before this call.
    /// </summary>
    private clAdManager GameOver(int gameOvers = 1)
    {
        var ads = _f.StartAds();
        for (int i = 0; i < gameOvers; i++) ads.mAvaliate();
        _wait.mBegin();
        return ads;
    }

    [Fact]
    public void Without_a_due_interstitial_the_flow_goes_on_half_a_second_after_the_game_over()
    {
        var ads = GameOver(2); // game over 2: none due
        var (seconds, step) = RunWait(ads);
        Assert.Equal(enStep.GoToMenu, step);
        // The counter grows by whole frames, so the end may fall up to one frame past the half
        // second.
        Assert.InRange(seconds, 0.5f, 0.5f + cFRAME);
        Assert.Empty(_f.Popups.Requests);
    }

    [Fact]
    public void A_due_interstitial_that_never_loads_raises_the_spinner_at_two_seconds_and_is_given_up_at_eight()
    {
        var ads = GameOver();
        float spinnerAt = -1f;
        // Takes one frame off because the callback sees a popup in the frame after the one that
        // raised it.
        var (seconds, step) = RunWait(ads, t => { if (spinnerAt < 0 && _f.Popups.Requests.Count > 0) spinnerAt = t - cFRAME; });
        Assert.Equal(enStep.GoToMenu, step);
        Assert.InRange(seconds, 8f, 8f + cFRAME);
        Assert.InRange(spinnerAt, 2f, 2f + 1.5f * cFRAME); // the counter sums frame times in single precision
        var spinner = Assert.Single(_f.Popups.Requests); // raised once, not every frame
        Assert.Equal(("nobuttons", 8, "", false), (spinner.kind, spinner.type, spinner.result, spinner.shadowOrAutoDismiss));
        _wait.mDismissPopup(_f.Popups);
        Assert.Equal([spinner.id], _f.Popups.Dismissed);
        Assert.Equal(1, _f.Sdk.CacheRequests);
    }

    [Fact]
    public void An_interstitial_that_loads_after_three_seconds_is_still_shown_and_its_close_brings_the_results()
    {
        var ads = GameOver();
        int results = 0;
        ads.pShowGameResults = () => results++;
        // The two SDK checks keep the callback from loading a second ad on later frames.
        var (seconds, step) = RunWait(ads, t => { if (t >= 3f && !_f.Sdk.InterstitialShowing && !_f.Sdk.InterstitialLoaded) _f.Sdk.LoadInterstitial(); });
        Assert.Equal(enStep.InterstitialShown, step);
        Assert.InRange(seconds, 3f - cFRAME, 3f + cFRAME);
        Assert.True(_f.Sdk.InterstitialShowing);
        Assert.Single(_f.Popups.Requests); // the spinner went up at 2 s

        // Closing the ad calls pShowGameResults but leaves the spinner up; it goes only with
        // mDismissPopup.
        _f.Sdk.CloseInterstitial();
        Assert.Equal(1, results);
        _wait.mDismissPopup(_f.Popups); // part of going to the menu
        Assert.Equal([1], _f.Popups.Dismissed);
    }

    [Fact]
    public void A_failed_load_ends_the_wait_at_the_next_frame()
    {
        var ads = GameOver();
        // Half a frame either side of 1 s picks out a single frame, number 60, so the failure is
        // delivered once.
        var (seconds, step) = RunWait(ads, t => { if (MathF.Abs(t - 1f) < cFRAME / 2) _f.Sdk.FailInterstitial(); });
        Assert.Equal(enStep.GoToMenu, step);
        Assert.InRange(seconds, 1f - cFRAME, 1f + cFRAME);
        Assert.Empty(_f.Popups.Requests);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("no-ads bought")]
    public void With_ads_off_a_due_request_does_not_hold_the_flow(string how)
    {
        if (how == "desktop") Application.platform = RuntimePlatform.LinuxPlayer;
        else _f.Profile.mSetNoAds();
        var ads = GameOver(); // game over 1: the request is set all the same
        // Shows that the request really was due, so the short wait comes from ads being off.
        Assert.True(ads.pRequest.pInterstitial);
        var (seconds, step) = RunWait(ads);
        Assert.Equal(enStep.GoToMenu, step);
        Assert.InRange(seconds, 0.5f, 0.5f + cFRAME);
        Assert.Empty(_f.Popups.Requests);
        Assert.Equal(0, _f.Sdk.CacheRequests);
    }

    [Fact]
    public void A_spinner_that_could_not_be_created_is_not_asked_for_again()
    {
        _f.Popups.Fail = true;
        var ads = GameOver();
        RunWait(ads);
        // With the spinner first asked for at 2 s and the wait lasting until 8 s, asking every
        // frame would give about 360 requests instead of one.
        Assert.Equal(-1, Assert.Single(_f.Popups.Requests).id);
        _wait.mDismissPopup(_f.Popups);
        // An id of -1 stands for no popup, so there is nothing to dismiss.
        Assert.Empty(_f.Popups.Dismissed);
    }
}
