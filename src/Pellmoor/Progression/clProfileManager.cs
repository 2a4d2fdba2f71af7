using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Util;
using static Pellmoor.Progression.clProfileManagerDefs;

namespace Pellmoor.Progression;

/// <summary>
/// Owns the player profile: loads "profiles.dat" at creation (writing the defaults on a first start),
/// offers getters and setters, and writes the whole record on <see cref="mSaveData"/>.
/// </summary>
public sealed class clProfileManager : Behaviour
{
    public const int cRATE_AT_RUN_A = 10;
    public const int cRATE_AT_RUN_B = 20;

    public string pFilePath = "";
    public clData pData = new();
    public bool pDataExists;

    protected override void Awake()
    {
        pData = new clData();
        pFilePath = clAuxFunctions.mGetApplicationSavePath() + cDATA_FILENAME;
        mInitiate();
    }

    public void mInitiate()
    {
        var slot = Slot;
        slot.RemoveLeftover();
        if (slot.Exists)
        {
            pDataExists = true;
            mLoadData();
        }
        else
        {
            pDataExists = false;
            mSaveData();
        }
    }

    // Follows pFilePath, which callers may point elsewhere.
    private SaveSlot Slot => _slot is not null && _slot.Path == pFilePath ? _slot : (_slot = new SaveSlot(pFilePath));
    private SaveSlot? _slot;

    public bool mLoadData()
    {
        var slot = Slot;
        try
        {
            if (slot.Read(ProfileFile.cSIZE, out byte[] bytes, out string error) != SaveReadResult.Read)
            {
                Log.Error("clProfiles::mLoadData -> Exception: " + error, this);
                return false;
            }
            ProfileFile.Decode(bytes, pData);
            return true;
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Log.Error("clProfiles::mLoadData -> Exception: " + slot.Named(e.Message), this);
            return false;
        }
        finally
        {
            KeepUsable(pData);
        }
    }

    /// <summary>
    /// Values no stored profile of ours can hold but damaged bytes can: put back where a table lookup or a
    /// level number would go wrong. Upgrade levels have no upper bound (the idle economy keeps raising them).
    /// </summary>
    private static void KeepUsable(clData d)
    {
        if (d.pScore.pLevel < 0) d.pScore.pLevel = 0;
        if (d.pScore.pBossLevel < 0) d.pScore.pBossLevel = 0;
        if (d.pShop.pTokens < 0) d.pShop.pTokens = 0;
        if ((uint)d.pShop.pIndex >= clGameDefs.cNUMBER_PRODUCTS) d.pShop.pIndex = 0;
        if ((uint)d.pPrefs.pLanguage > (uint)clGameData.cLANGUAGE_LAST_IDX) d.pPrefs.pLanguage = 0;
        d.pIdleData.strengthLevel = Math.Max(d.pIdleData.strengthLevel, 0);
        d.pIdleData.speedLevel = Math.Max(d.pIdleData.speedLevel, 0);
        d.pIdleData.skippingLevel = Math.Max(d.pIdleData.skippingLevel, 0);
        d.pIdleData.offlineLevel = Math.Max(d.pIdleData.offlineLevel, 0);
        d.pIdleData.targetLevel = Math.Max(d.pIdleData.targetLevel, 0);
    }

    /// <summary>
    /// Writes the whole record; false when nothing was written (a failure, saving switched off, or a file
    /// that could not be read and is kept). A failure is logged once until a save succeeds again.
    /// </summary>
    public bool mSaveData()
    {
        if (Slot.Write(ProfileFile.Encode(pData), out string? error)) return true;
        if (error is not null) Log.Error("clProfiles::mSaveData -> Exception: " + error, this);
        return false;
    }

    public void mSetTutorial(bool aEnabled) => pData.pTutorial = aEnabled;
    public bool mGetTutorial() => pData.pTutorial;

    public void mSetPrefsLanguage(int aIdx) { pData.pPrefs.pLanguage = aIdx; mSaveData(); }
    public int mGetPrefsLanguage() => pData.pPrefs.pLanguage;

    public void mSetVibration(bool value) { pData.pPrefs.pVibration = value; mSaveData(); }
    public bool mGetVibration() => pData.pPrefs.pVibration;

    public void mGetScore(ref int aPrevious, ref int aCurrent, ref int aBest, ref bool aNewBest)
    {
        aPrevious = pData.pScore.pPrevious;
        aCurrent = pData.pScore.pCurrent;
        aBest = pData.pScore.pBest;
        aNewBest = pData.pScore.pNewBest;
    }

    public int mGetScoreCurrent() => pData.pScore.pCurrent;
    public int mGetScoreBest() => pData.pScore.pBest;
    public int mGetBest() => pData.pScore.pBest;

    /// <summary>The run's points become the current score and are added to the running total kept as "best".</summary>
    public void mSetScore(int aValue)
    {
        pData.pScore.pCurrent = aValue;
        pData.pScore.pBest = Saturating.Add(pData.pScore.pBest, aValue);
    }

    public void mSetLevel(int aLevel) => pData.pScore.pLevel = aLevel;
    public int mGetLevel() => pData.pScore.pLevel;
    public void mSetBossLevel(int aLevel) => pData.pScore.pBossLevel = aLevel;
    public int mGetBossLevel() => pData.pScore.pBossLevel;

    public long mGetShopTokens() => pData.pShop.pTokens;
    public void mAddShopTokens(long aValue) => pData.pShop.pTokens = Saturating.Add(pData.pShop.pTokens, aValue);
    public void mSetShopTokens(long aValue) => pData.pShop.pTokens = aValue;
    public void mDecShopTokens(long aValue)
    {
        pData.pShop.pTokens = Saturating.Subtract(pData.pShop.pTokens, aValue);
        if (pData.pShop.pTokens < 0) pData.pShop.pTokens = 0;
    }

    public int mGetShopIndex() => pData.pShop.pIndex;
    public void mSetShopIndex(int aValue) => pData.pShop.pIndex = aValue;

    /// <summary>A copy of the shop record; the copy shares the product array with the profile.</summary>
    public stShop mGetShopData() => pData.pShop;

    public void mSetShopData(stShop aData)
    {
        pData.pShop.pTokens = aData.pTokens;
        pData.pShop.pIndex = aData.pIndex;
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS && aData.pProduct is not null && i < aData.pProduct.Length; i++)
            pData.pShop.pProduct[i] = aData.pProduct[i];
    }

    public bool mGetShopPurchaseState(int aID) => (uint)aID < (uint)pData.pShop.pProduct.Length && pData.pShop.pProduct[aID];

    public bool mGetProductsAvailableForPurchase()
    {
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++)
        {
            if (i == cFACEBOOK_UNLOCKABLE_PRODUCT_ID) continue;
            if (!pData.pShop.pProduct[i]) return true;
        }
        return false;
    }

    public int mGetRandomProductForPurchase()
    {
        var free = new List<int>(clGameDefs.cNUMBER_PRODUCTS);
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++)
            if (!pData.pShop.pProduct[i] && i != cFACEBOOK_UNLOCKABLE_PRODUCT_ID) free.Add(i);
        if (free.Count == 0)
        {
            Log.Error("ERROR: There are no more products available for unlock!", this);
            return 0;
        }
        return free[Rng.Range(0, free.Count)];
    }

    public bool mGetRateEnabled() => pData.pRate.pEnabled;
    public bool mGetRateReview() => pData.pRate.pReview;

    /// <summary>Counts a chance to ask for a rating; true at the 10th and 20th over all runs, once per run of the application.</summary>
    public bool mGetRate()
    {
        if (!pData.pRate.pEnabled || !pData.pRate.pActive) return false;
        pData.pRate.pCount++;
        mSaveData();
        if (pData.pRate.pCount == cRATE_AT_RUN_A || pData.pRate.pCount == cRATE_AT_RUN_B)
        {
            pData.pRate.pActive = false;
            return true;
        }
        if (pData.pRate.pCount >= cRATE_AT_RUN_B + 1)
        {
            pData.pRate.pEnabled = false;
            mSaveData();
        }
        return false;
    }

    public void mSetRate(int aAction)
    {
        if (aAction == 2) pData.pRate.pEnabled = false;
        else if (aAction == 1) { pData.pRate.pEnabled = false; pData.pRate.pReview = true; }
        mSaveData();
    }

    public void mSetNoAds() => pData.pStore.pNoAds = true;
    public bool mGetNoAds() => pData.pStore.pNoAds;

    public stIdleData mGetIdleData() => pData.pIdleData;
    public void mSetIdleData(stIdleData aData) => pData.pIdleData = aData;
}
