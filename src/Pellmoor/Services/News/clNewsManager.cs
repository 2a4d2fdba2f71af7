using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.Services;

/// <summary>
/// The cross-promotion news feed: fetches the list of promoted games ("newsinfo.dat") from the news server,
/// then one entry at a time that entry's video ("video.mp4"), tells the menu when there is something to show,
/// and moves on to the next entry after a game has ended once the current one was shown. Its progress lives in
/// "newsdata.dat". Everything runs on the main thread; a download is a routine that polls a web request
/// running off the main thread, so no frame waits on the network.
/// </summary>
public sealed partial class clNewsManager : Behaviour
{
    public const int cDATA_VERSION = 1;
    public const string cDATA_FILENAME = "newsdata.dat";
    public const string cINFO_FILENAME = "newsinfo.dat";
    public const string cVIDEO_FILENAME = "video.mp4";
    /// <summary>Path of the list on the news server; the server itself is a setting.</summary>
    public const string cNEWSINFO_PATH = "/newsfeed/newsinfo.dat";

    public const int cRESULT_OK = 0;
    public const int cRESULT_NO_CONNECTION = 1;
    public const int cRESULT_USER_CANCEL = 2;
    public const int cRESULT_ERROR_MISC = 3;

    /// <summary>Largest video accepted.</summary>
    public const long cMAX_VIDEO_BYTES = 32L * 1024 * 1024;
    /// <summary>Largest list accepted.</summary>
    public const long cMAX_INFO_BYTES = NewsInfoFile.cMAX_BYTES;
    /// <summary>Entries with this app id (this game's own) are passed over.</summary>
    public const int cSKIP_APP_ID = clGameDefs.cAPP_ID;

    /// <summary>Address of the list: the settings' news server followed by <see cref="cNEWSINFO_PATH"/>.</summary>
    public static string cURL_NEWSINFO => clSettings.Current.pNewsServer + cNEWSINFO_PATH;

    public enum enPrgCtrl { Null = 0, Analize = 1, Idle = 2, Download = 3, Resolver = 4, Show = 5, Ready = 6 }

    public enum enDownType { Null = 0, Info = 1, Video = 2 }

    /// <summary>One promoted game.</summary>
    public struct stEntry
    {
        public int pAppID;
        /// <summary>Title shown as the caption.</summary>
        public string pName;
        /// <summary>Address of the entry's video.</summary>
        public string pURL;
        /// <summary>Store page on iOS.</summary>
        public string pIOS;
        /// <summary>Store page on Android.</summary>
        public string pAndroid;
    }

    /// <summary>Progress record, stored in "newsdata.dat".</summary>
    public sealed class clData
    {
        public int pVersion = cDATA_VERSION;
        /// <summary>The current entry.</summary>
        public int pEntryIdx;
        /// <summary>The list has been downloaded and read.</summary>
        public bool pInfo;
        /// <summary>The current entry's video is on disk.</summary>
        public bool pVideo;
        /// <summary>The current entry's video has been shown.</summary>
        public bool pShown;
    }

    /// <summary>Set at construction; nothing consults it.</summary>
    public readonly DateTime cACTIVATE_DATE = new(2017, 2, 25);

    public enPrgCtrl pPrgCtrl = enPrgCtrl.Null;
    public clData pData = new();
    public enDownType pDownType = enDownType.Null;
    public string pDataFile = "";
    public string pInfoFile = "";
    public string pVideoFile = "";
    public List<stEntry> pEntryList = new();
    /// <summary>Store page of the entry being shown (set by <see cref="mCanShow"/>).</summary>
    public string pStoreURL = "";

    private Action<int>? _callback;
    private Action? _endGameRun;
    private bool _off;

    protected override void Awake()
    {
        pEntryList = new List<stEntry>();
        pData = new clData();
        string dir = clAuxFunctions.mGetApplicationSavePath();
        pDataFile = dir + cDATA_FILENAME;
        pInfoFile = dir + cINFO_FILENAME;
        pVideoFile = dir + cVIDEO_FILENAME;
        _callback = mDownloadFileCallback;
        _endGameRun = mEndGameRun;
        clEngineLinks.pNewsEndGameRun = _endGameRun; // the level director tells the feed when a game ends
        mInitiate();
    }

    protected override void OnDestroy()
    {
        if (clEngineLinks.pNewsEndGameRun == _endGameRun) clEngineLinks.pNewsEndGameRun = null;
        CancelDownload();
        RemoveQuietly(StagedInfoFile); // a list downloaded but not yet read is fetched again next time
    }

    protected override void Start()
    {
        if (!Application.savingEnabled)
        {
            // Nothing downloaded could be kept: the feed stays off for this run.
            _off = true;
            Log.Info("NF: saving is off, so the news feed stays off in this run", this);
            return;
        }
        if (!pData.pInfo) RequestDownload(enDownType.Info);
        else if (!pData.pVideo) RequestDownload(enDownType.Video);
        else if (pData.pShown) mEndGameRun(); // seen in an earlier run of the game
        else if (!InList(pData.pEntryIdx))
        {
            mResetData();
            RequestDownload(enDownType.Info);
        }
        else pPrgCtrl = enPrgCtrl.Ready;
    }

    protected override void Update()
    {
        switch (pPrgCtrl)
        {
            case enPrgCtrl.Download:
                pPrgCtrl = enPrgCtrl.Idle;
                BeginDownload();
                break;
            case enPrgCtrl.Resolver:
                mResolver();
                break;
            case enPrgCtrl.Analize:
                mAnalize();
                break;
        }
    }

    /// <summary>The feed has something ready (or has settled on nothing for now).</summary>
    public bool mItsReady() => pPrgCtrl == enPrgCtrl.Ready;

    /// <summary>
    /// True when the current entry's video is on disk, the entry is in the list and its Android store page is
    /// an address the game may open; then <see cref="pStoreURL"/> is that page. Checks the disk, so call it when
    /// about to show, not every frame.
    /// </summary>
    public bool mCanShow()
    {
        if (!pData.pVideo || !InList(pData.pEntryIdx)) return false;
        string store = pEntryList[pData.pEntryIdx].pAndroid;
        if (string.IsNullOrEmpty(store) || !Application.IsOpenableUrl(store)) return false;
        if (!File.Exists(pVideoFile)) return false;
        pStoreURL = store;
        return true;
    }

    /// <summary>The current video has been shown: remembered, so the next game end moves the feed on.</summary>
    public void mShow()
    {
        pData.pShown = true;
        mSaveData();
    }

    public string mGetVideoFilePath() => pVideoFile;

    /// <summary>The current entry's title, or "" when the index lies outside the list.</summary>
    public string mGetGameTitle() => InList(pData.pEntryIdx) ? pEntryList[pData.pEntryIdx].pName ?? "" : "";

    /// <summary>
    /// Opens <see cref="pStoreURL"/> with the system (the news popup's and the menu's store buttons). Only
    /// addresses the game's opener accepts are opened; anything else is refused with one warning line.
    /// </summary>
    public bool mOpenStorePage() => Application.OpenURL(pStoreURL);

    /// <summary>A game has ended (won or lost): once the current entry was shown, the feed moves to the next.</summary>
    public void mEndGameRun()
    {
        if (_off) return;
        if (!pData.pShown)
        {
            // The current video stays available. A download under way or a step still to run carries on and decides.
            if (_download is null && pPrgCtrl is enPrgCtrl.Ready or enPrgCtrl.Null) pPrgCtrl = enPrgCtrl.Ready;
            return;
        }
        pData.pEntryIdx++;
        pData.pVideo = false;
        pData.pShown = false;
        // At the end of the list (or off it, from a damaged record) start over, which fetches the list again.
        if (!InList(pData.pEntryIdx)) mResetData();
        PassOverOwnEntry();
        mSaveData();
        pPrgCtrl = enPrgCtrl.Analize;
    }

    /// <summary>0 → resolve what was downloaded; anything else → <see cref="enPrgCtrl.Ready"/> with nothing new.</summary>
    public void mDownloadFileCallback(int aResult) => pPrgCtrl = aResult == cRESULT_OK ? enPrgCtrl.Resolver : enPrgCtrl.Ready;

    /// <summary>After a successful download: take the video, or read the new list and start over on it.</summary>
    public void mResolver()
    {
        if (pDownType == enDownType.Video)
        {
            pData.pVideo = true;
            pPrgCtrl = enPrgCtrl.Ready;
        }
        else if (pDownType == enDownType.Info)
        {
            var list = new List<stEntry>();
            // The list is read before it replaces the one on disk: a damaged answer never lands there.
            string? fault = ReadList(StagedInfoFile, list) ?? Replace(StagedInfoFile, pInfoFile);
            if (fault is null)
            {
                pEntryList = list;
                mResetData();
                pData.pInfo = true;
                pPrgCtrl = enPrgCtrl.Analize;
            }
            else
            {
                // The list on disk, if any, stays the one the progress record belongs to.
                Log.Warning("clNewsManager::mResolver -> Exception: " + fault, this);
                RemoveQuietly(StagedInfoFile);
                pPrgCtrl = enPrgCtrl.Null;
            }
        }
        else
        {
            pPrgCtrl = enPrgCtrl.Ready;
        }
        mSaveData();
    }

    /// <summary>Picks what to fetch next: the current entry's video once the list is in, else the list.</summary>
    public void mAnalize()
    {
        if (!InList(pData.pEntryIdx))
        {
            // Said once, not every frame: with no list yet fetch one, with an empty one there is nothing to show.
            Log.Info("clNewsfeed:Analize -> Invalid EntryIdx", this);
            if (!pData.pInfo) RequestDownload(enDownType.Info);
            else pPrgCtrl = enPrgCtrl.Ready;
            return;
        }
        PassOverOwnEntry();
        RequestDownload(pData.pInfo ? enDownType.Video : enDownType.Info);
    }

    private void RequestDownload(enDownType aType)
    {
        pDownType = aType;
        pPrgCtrl = enPrgCtrl.Download;
    }

    // This game's own entry is not promoted to its players: step over it, wrapping at the end of the list.
    private void PassOverOwnEntry()
    {
        if (!InList(pData.pEntryIdx) || pEntryList[pData.pEntryIdx].pAppID != cSKIP_APP_ID) return;
        pData.pEntryIdx++;
        if (pData.pEntryIdx >= pEntryList.Count) pData.pEntryIdx = 0;
    }

    private bool InList(int aIndex) => aIndex >= 0 && aIndex < pEntryList.Count;
}
