using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.Progression;

/// <summary>
/// The colour-blind option: when on, every ball carries a small shape for its colour. It is kept in a file of
/// its own, "colorblind.dat" in the save folder (one byte: 1 on, 0 off), so the profile's layout stays as it
/// is. Read once, on first use; saved atomically when changed. A damaged file (another length or value)
/// leaves the option off with one warning and is replaced by the next change; a file that cannot be read
/// (no permission, a folder in its place) is named once and never saved over in this run.
/// </summary>
public static class clColorBlindOption
{
    public const string cDATA_FILENAME = "colorblind.dat";
    public const int cDATA_SIZE = 1;

    private static bool _enabled;
    private static bool _loaded;
    private static SaveSlot? _slot;

    /// <summary>Raised when the option turns on or off (switched, or read from the file), so the shapes need not ask every frame.</summary>
    public static event Action? Changed;

    /// <summary>Whether the shapes show; read from the file the first time it is asked.</summary>
    public static bool pEnabled
    {
        get
        {
            if (!_loaded) mLoadData();
            return _enabled;
        }
    }

    /// <summary>Forgets what was read (the run reset calls it; the next question reads the file again).</summary>
    public static void ResetStatic()
    {
        _enabled = false;
        _loaded = false;
        _slot = null;
        Changed = null;
    }

    private static void Set(bool aEnabled)
    {
        if (_enabled == aEnabled) return;
        _enabled = aEnabled;
        Changed?.Invoke();
    }

    /// <summary>The file's full path in the current save folder.</summary>
    public static string pFilePath => clAuxFunctions.mGetApplicationSavePath() + cDATA_FILENAME;

    private static SaveSlot Slot
    {
        get
        {
            string path = pFilePath;
            return _slot is not null && _slot.Path == path ? _slot : (_slot = new SaveSlot(path));
        }
    }

    /// <summary>
    /// Reads the option (off when there is no file); true when a valid file was read. Also removes what a
    /// save killed mid-write left behind.
    /// </summary>
    public static bool mLoadData()
    {
        _loaded = true;
        bool read = Read(out bool on);
        Set(on);
        return read;
    }

    private static bool Read(out bool on)
    {
        on = false;
        var slot = Slot;
        slot.RemoveLeftover();
        // One byte more than the layout, so a longer file is told from a good one.
        switch (slot.Read(cDATA_SIZE + 1, out byte[] bytes, out string error))
        {
            case SaveReadResult.Missing:
                return false;
            case SaveReadResult.Unreadable:
                Log.Error("clColorBlindOption::mLoadData -> Exception: " + error);
                return false;
        }
        if (bytes.Length != cDATA_SIZE || bytes[0] > 1)
        {
            Log.Warning("WARNING: clColorBlindOption::mLoadData -> " + slot.Named(
                bytes.Length != cDATA_SIZE ? $"damaged: {bytes.Length} bytes where {cDATA_SIZE} belong" : $"damaged: value {bytes[0]}")
                + "; the colour-blind shapes stay off");
            return false;
        }
        on = bytes[0] == 1;
        return true;
    }

    /// <summary>Sets the option and saves it; false when nothing was written (saving off, a kept file, a failure).</summary>
    public static bool mSetEnabled(bool aEnabled)
    {
        if (!_loaded) mLoadData();
        Set(aEnabled);
        return mSaveData();
    }

    /// <summary>Writes the option; a failure is logged once until a save succeeds again.</summary>
    public static bool mSaveData()
    {
        ReadOnlySpan<byte> bytes = [_enabled ? (byte)1 : (byte)0];
        if (Slot.Write(bytes, out string? error)) return true;
        if (error is not null) Log.Error("clColorBlindOption::mSaveData -> Exception: " + error);
        return false;
    }
}
