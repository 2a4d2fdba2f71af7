using System.Collections;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Services;

public sealed partial class clNewsManager
{
    /// <summary>Where a downloaded list waits until it has been read in whole.</summary>
    private string StagedInfoFile => pInfoFile + ".new";

    private SaveSlot DataSlot => _dataSlot is not null && _dataSlot.Path == pDataFile ? _dataSlot : (_dataSlot = new SaveSlot(pDataFile));
    private SaveSlot? _dataSlot;

    private clNewsDownload? _download;

    /// <summary>A download is under way.</summary>
    public bool mIsDownloading() => _download is not null;

    /// <summary>Bytes of the current download received so far (0 when none is under way).</summary>
    public long mDownloadedBytes() => _download?.BytesReceived ?? 0;

    // A plain http news server, when configured, may also hand out plain http addresses; an https one may not.
    private static bool AllowPlainHttp =>
        Uri.TryCreate(clSettings.Current.pNewsServer, UriKind.Absolute, out var server) && server.Scheme == Uri.UriSchemeHttp;

    private static TimeSpan Silence => TimeSpan.FromSeconds(clSettings.Current.pNewsTimeoutSeconds);

    /// <summary>Loads the progress record (or writes the first one) and the list kept from an earlier run.</summary>
    public void mInitiate()
    {
        if (Application.savingEnabled)
        {
            // What a run stopped mid-download or mid-save left behind is never taken for a whole file.
            DataSlot.RemoveLeftover();
            RemoveQuietly(pVideoFile + clNewsDownload.cPART_SUFFIX);
            RemoveQuietly(StagedInfoFile + clNewsDownload.cPART_SUFFIX);
            RemoveQuietly(StagedInfoFile);
        }
        if (DataSlot.Exists) mLoadData();
        else mSaveData();
        if (FileKinds.Of(pInfoFile) != FileKind.Missing) mLoadInfo();
    }

    /// <summary>
    /// Reads "newsdata.dat" field by field; a short or damaged file keeps the fields read before the fault.
    /// The version is 1 whatever was read.
    /// </summary>
    public bool mLoadData()
    {
        var slot = DataSlot;
        try
        {
            if (slot.Read(NewsDataFile.cSIZE, out byte[] bytes, out string error) != SaveReadResult.Read)
            {
                Log.Warning("clNewsfeed::mLoadData -> Exception: " + error, this);
                return false;
            }
            NewsDataFile.Decode(bytes, pData);
            return true;
        }
        catch (EndOfStreamException e)
        {
            Log.Warning("clNewsfeed::mLoadData -> Exception: " + slot.Named(e.Message), this);
            return false;
        }
        finally
        {
            pData.pVersion = cDATA_VERSION;
        }
    }

    /// <summary>Writes the whole 11-byte record; false when nothing was written.</summary>
    public bool mSaveData()
    {
        if (DataSlot.Write(NewsDataFile.Encode(pData), out string? error)) return true;
        if (error is not null) Log.Error("clNewsfeed::mSaveData -> Exception: " + error, this);
        return false;
    }

    /// <summary>Appends the entries of "newsinfo.dat"; a damaged file keeps the entries before the fault.</summary>
    public bool mLoadInfo()
    {
        string? fault = ReadList(pInfoFile, pEntryList);
        if (fault is null) return true;
        Log.Warning("clNewsManager::mLoadInfo -> Exception: " + fault, this);
        return false;
    }

    /// <summary>Back to the first entry with nothing downloaded or shown.</summary>
    public void mResetData()
    {
        pData.pEntryIdx = 0;
        pData.pInfo = false;
        pData.pVideo = false;
        pData.pShown = false;
    }

    /// <summary>
    /// Starts the download routine: a web GET of <paramref name="aURL"/> whose body replaces
    /// <paramref name="aSavePath"/> only when it has arrived whole and within <paramref name="aMaxBytes"/>;
    /// then <paramref name="aCallback"/> gets 0, or 3 after a failure (logged as "NF: Error: " and the reason).
    /// An address the feed does not fetch from is refused at once.
    /// </summary>
    public void mDownloadFile(string aURL, string aSavePath, Action<int> aCallback, long aMaxBytes = cMAX_VIDEO_BYTES)
    {
        if (!clNewsDownload.IsAllowed(aURL, AllowPlainHttp, out var address))
        {
            Log.Warning("NF: Error: refused address " + Printable(aURL), this);
            aCallback(cRESULT_ERROR_MISC);
            return;
        }
        CancelDownload();
        StartCoroutine(DownloadRoutine(address!, aSavePath, aMaxBytes, aCallback));
    }

    private void BeginDownload()
    {
        if (pDownType == enDownType.Video)
        {
            if (InList(pData.pEntryIdx))
            {
                var entry = pEntryList[pData.pEntryIdx];
                if (clNewsDownload.IsAllowed(entry.pURL, AllowPlainHttp, out _))
                {
                    mDownloadFile(entry.pURL, pVideoFile, _callback!, cMAX_VIDEO_BYTES);
                    return;
                }
                // An address that can never be fetched counts as seen, so the next game end moves past the entry.
                Log.Warning($"NF: Error: the video address of entry {pData.pEntryIdx} is refused: {Printable(entry.pURL)}", this);
                pData.pVideo = false;
                pData.pShown = true;
                mSaveData();
                pPrgCtrl = enPrgCtrl.Ready;
                return;
            }
            // The record points past the list (a damaged or older record): fetch the list again.
            mResetData();
            mSaveData();
            pDownType = enDownType.Info;
        }
        mDownloadFile(cURL_NEWSINFO, StagedInfoFile, _callback!, cMAX_INFO_BYTES);
    }

    private IEnumerator DownloadRoutine(Uri aAddress, string aSavePath, long aMaxBytes, Action<int> aCallback)
    {
        var download = clNewsDownload.Begin(aAddress, aSavePath, aMaxBytes, Silence, AllowPlainHttp);
        _download = download;
        while (!download.IsFinished) yield return null;
        if (_download != download) yield break; // cancelled or replaced by a newer download
        _download = null;
        if (download.Error is null && download.MoveIntoPlace())
        {
            aCallback(cRESULT_OK);
            yield break;
        }
        string line = "NF: Error: " + Printable(download.Error ?? "");
        // A transport failure (offline, no answer) is ordinary for a phone game's feed: only the log file keeps it.
        if (download.Refused) Log.Warning(line, this);
        else Log.Info(line, this);
        aCallback(cRESULT_ERROR_MISC);
    }

    private void CancelDownload()
    {
        _download?.Dispose();
        _download = null;
    }

    private static string? ReadList(string path, List<stEntry> into)
    {
        var slot = new SaveSlot(path);
        if (slot.Read(NewsInfoFile.cMAX_BYTES + 1, out byte[] bytes, out string error) != SaveReadResult.Read) return error;
        if (bytes.Length > NewsInfoFile.cMAX_BYTES)
        {
            NewsInfoFile.Read(bytes.AsSpan(0, NewsInfoFile.cMAX_BYTES), into);
            return slot.Named($"larger than the {NewsInfoFile.cMAX_BYTES} bytes a list may have");
        }
        string? fault = NewsInfoFile.Read(bytes, into);
        return fault is null ? null : slot.Named(fault);
    }

    private static string? Replace(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void RemoveQuietly(string path)
    {
        try
        {
            if (FileKinds.Of(path) == FileKind.Regular) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // Text from the server goes into the log as one short line with nothing unprintable in it.
    private static string Printable(string text)
    {
        const int cMAX = 200;
        var chars = new char[Math.Min(text.Length, cMAX)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(text[i]) ? '?' : text[i];
        return text.Length > cMAX ? new string(chars) + "…" : new string(chars);
    }
}
