using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Services;

namespace Pellmoor.Core;

/// <summary>
/// State of the current run (score, tokens, mode, running flag) and of the device locale (country,
/// language, interface language index, European-area flag). Class-wide, main thread only.
/// </summary>
public static class clGameData
{
    public const string cLANGUAGE_CODE_ENGLISH = "en";
    public const string cLANGUAGE_CODE_PORTUGUES = "pt";
    public const string cLANGUAGE_CODE_SPANISH = "es";
    public const string cLANGUAGE_CODE_FRENCH = "fr";
    public const string cLANGUAGE_CODE_CHINESE = "zh";

    public const int cLANGUAGE_IDX_EN = 0;
    public const int cLANGUAGE_IDX_PT = 1;
    public const int cLANGUAGE_IDX_BR = 2;
    public const int cLANGUAGE_IDX_ES = 3;
    public const int cLANGUAGE_IDX_FR = 4;
    public const int cLANGUAGE_IDX_CN = 5;

    public enum enGameMode { Null = 0, Tutorial = 1, Normal = 2 }

    /// <summary>Score and tokens of the current run.</summary>
    public struct stProperties
    {
        public int pPoints;
        public int pTokens;
    }

    /// <summary>Mode and flags of the current run.</summary>
    public struct stGame
    {
        public enGameMode pMode;
        public bool pRunning;
        public bool pActive;
        public bool pRated;
        public bool pPaused;
        public float pSpeed;
    }

    public struct stPlayer
    {
        public int pID;
        public Vector3 pPosition;
    }

    /// <summary>Device locale and the interface language.</summary>
    public struct stLocalization
    {
        public string pCountry;
        public string pLanguage;
        /// <summary>Index into every localised text table, 0..<see cref="cLANGUAGE_LAST_IDX"/>.</summary>
        public int pLanguageIdx;
        /// <summary>The device country lies in <see cref="cCOUNTRY_CODES_EU"/> (decides the ad consent flag).</summary>
        public bool pEurope;
    }

    /// <summary>Countries whose players get the European consent rules ("GI" is listed twice).</summary>
    public static readonly ImmutableArray<string> cCOUNTRY_CODES_EU =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB", "GF", "GP", "MQ", "ME", "YT", "RE",
        "MF", "GI", "AX", "PM", "GL", "BL", "SX", "AW", "CW", "WF", "PF", "NC", "TF", "AI", "BM", "IO", "VG",
        "KY", "FK", "MS", "PN", "SH", "GS", "TC", "AD", "LI", "MC", "SM", "VA", "JE", "GG", "GI",
    ];
    public static stProperties pProperties;
    public static stGame pGame;
    public static stPlayer pPlayer;
    public static stLocalization pLocalization;
    /// <summary>Last valid language index.</summary>
    public static readonly int cLANGUAGE_LAST_IDX = 5;

    static clGameData() => ResetStatic();

    /// <summary>
    /// Puts the class back in its first-use state (run state zeroed, so the speed is 0 and the mode Null,
    /// locale empty). Hosts call it when they start a new world; tests call it for a clean slate.
    /// </summary>
    public static void ResetStatic()
    {
        pProperties = default;
        pGame = default;
        pPlayer = default;
        pLocalization = default;
        pLocalization.pCountry = "";
        pLocalization.pLanguage = "";
    }

    /// <summary>
    /// Reads the device locale (Android only; elsewhere country and language stay as they are), starts the
    /// interface in English and derives the European-area flag from the country code.
    /// </summary>
    public static void mInitiate()
    {
        if (Application.platform == RuntimePlatform.Android)
        {
            pLocalization.pCountry = clAndroidTools.mGetAndroidLocaleCountryCode();
            pLocalization.pLanguage = clAndroidTools.mGetAndroidLocaleLanguageCode();
        }

        pLocalization.pLanguageIdx = 0;
        pLocalization.pEurope = false;
        var codes = cCOUNTRY_CODES_EU;
        for (int i = 0; i < codes.Length; i++)
        {
            if (string.Equals(codes[i], pLocalization.pCountry, StringComparison.Ordinal))
            {
                pLocalization.pEurope = true;
                break;
            }
        }

        Log.Info("Country: " + pLocalization.pCountry + " Europe: " + (pLocalization.pEurope ? "True" : "False")
                 + " Language: " + pLocalization.pLanguage);
    }

    /// <summary>Clears the run state at the start of a level and when the game is reset.</summary>
    public static void mReset()
    {
        pProperties.pPoints = 0;
        pProperties.pTokens = 0;
        pGame.pMode = enGameMode.Null;
        pGame.pRunning = false;
        pGame.pActive = false;
        pGame.pRated = false;
        pGame.pPaused = false;
        pGame.pSpeed = clGameDefs.cGAME_SPEED_DEFAULT;
        pPlayer.pID = 0;
        pPlayer.pPosition = Vector3.Zero;
    }
}
