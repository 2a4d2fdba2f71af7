using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Progression;

/// <summary>The profile record and its parts, as kept in memory and in "profiles.dat".</summary>
public static class clProfileManagerDefs
{
    public const int cDATA_VERSION = 1;
    public const string cDATA_FILENAME = "profiles.dat";
    /// <summary>The shop item the random unlock never hands out.</summary>
    public const int cFACEBOOK_UNLOCKABLE_PRODUCT_ID = 1;

    public struct stPrefs
    {
        public int pLanguage;
        public bool pVibration;
    }

    public struct stScore
    {
        public int pPrevious;
        public int pCurrent;
        public int pBest;
        /// <summary>Not stored; the profile never sets it.</summary>
        public bool pNewBest;
        public int pLevel;
        public int pBossLevel;
    }

    public struct stShop
    {
        public long pTokens;
        public int pIndex;
        public bool[] pProduct;
    }

    public struct stRate
    {
        public bool pEnabled;
        /// <summary>Not stored: true again at every start of the application.</summary>
        public bool pActive;
        public bool pReview;
        public int pCount;
    }

    public struct stStore
    {
        public bool pNoAds;
    }

    public struct stIdleData
    {
        public int strengthLevel;
        public int speedLevel;
        public int skippingLevel;
        public int offlineLevel;
        public int targetLevel;
        public DateTime lastSession;
    }

    /// <summary>The one profile record.</summary>
    public sealed class clData
    {
        public int pVersion = cDATA_VERSION;
        public bool pTutorial = true;
        public stPrefs pPrefs = new() { pLanguage = 0, pVibration = true };
        public stScore pScore;
        public stShop pShop = NewShop();
        public stRate pRate = new() { pEnabled = true, pActive = true, pReview = false, pCount = 0 };
        public stStore pStore;
        public stIdleData pIdleData = new() { lastSession = WallClock.Now };

        private static stShop NewShop()
        {
            var products = new bool[clGameDefs.cNUMBER_PRODUCTS];
            products[0] = true; // item 0 is owned from the start
            return new stShop { pTokens = 0, pIndex = 0, pProduct = products };
        }
    }
}
