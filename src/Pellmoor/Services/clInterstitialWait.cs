using Pellmoor.Core;

namespace Pellmoor.Services;

/// <summary>
/// The game over's wait for an interstitial, stepped once per frame by the game flow: nothing for half a
/// second; then, when an interstitial is wanted, show it as soon as it is loaded, raise the spinner popup
/// after 2 s and give up after 8 s. Without a wanted interstitial (none due, ads off, or the load failed)
/// the flow goes straight on to the menu.
/// </summary>
public sealed class clInterstitialWait
{
    public const float cGAMEOVER_TIMEOUT_INTERSTITIAL = 8.0f;
    public const float cGAMEOVER_TIMEOUT_POPMSG = 2.0f;
    /// <summary>Seconds after the game over before anything happens.</summary>
    public const float cGAMEOVER_START_DELAY = 0.5f;
    /// <summary>The popup manager's input lock without buttons.</summary>
    public const int cPOPUP_ID_JUST_SPINNER = 8;

    public enum enStep
    {
        /// <summary>Keep waiting; step again next frame.</summary>
        Wait = 0,
        /// <summary>The interstitial is on screen; the results follow its close event.</summary>
        InterstitialShown = 1,
        /// <summary>Go on to the menu now.</summary>
        GoToMenu = 2,
    }

    /// <summary>Id of the spinner popup; 0 before one was asked for, −1 when asking made none.</summary>
    public int pPopUpInterID;
    /// <summary>Seconds since the game over.</summary>
    public float pDelayCounter;

    /// <summary>At the game over (after the ad manager's <c>mAvaliate</c>).</summary>
    public void mBegin()
    {
        pPopUpInterID = 0;
        pDelayCounter = 0f;
    }

    /// <summary>One frame of the wait.</summary>
    public enStep mStep(float deltaTime, clAdManager? ads, IPopupRequests? popups)
    {
        pDelayCounter += deltaTime;
        if (pDelayCounter < cGAMEOVER_START_DELAY) return enStep.Wait;
        if (ads is null || !ads.mIsInterstitialWanted()) return enStep.GoToMenu;

        if (ads.mIsInterstitialLoaded() && ads.mShowInterstitial()) return enStep.InterstitialShown;
        if (pDelayCounter >= cGAMEOVER_TIMEOUT_POPMSG && pPopUpInterID == 0)
            pPopUpInterID = popups?.RequestPopupNoButtons(cPOPUP_ID_JUST_SPINNER, "", "", "", false, 0f) ?? -1;
        return pDelayCounter >= cGAMEOVER_TIMEOUT_INTERSTITIAL ? enStep.GoToMenu : enStep.Wait;
    }

    /// <summary>Part of going to the menu: the spinner, if one was raised, goes.</summary>
    public void mDismissPopup(IPopupRequests? popups)
    {
        if (pPopUpInterID > 0) popups?.RequestDismissPopUp(pPopUpInterID);
        pPopUpInterID = 0;
    }
}
