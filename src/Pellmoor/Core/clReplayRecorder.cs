using System.Globalization;
using System.Text;
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// Records every level played into the save folder as a replay (<see cref="clReplay"/>): "replay-NNNNNN.txt",
/// numbered on, the last <see cref="clReplay.cKEEP"/> kept. Written when the level ends, or when the game closes
/// during one. A replay that cannot be saved is said once and play goes on.
/// </summary>
public sealed class clReplayRecorder : Behaviour
{
    /// <summary>Replays written in this run.</summary>
    public int written;
    /// <summary>The file the last replay went to.</summary>
    public string? lastFile;

    private clEngine? _engine;
    private clReplay? _current;
    private bool _warned;

    protected override void Update()
    {
        var engine = clGameRefs.pEngine?.pScript;
        if (engine is null || engine.IsDestroyed) return;
        if (!ReferenceEquals(engine, _engine)) Begin(engine);
        var jumper = engine.jumper;
        if (_current is not null && jumper is { willDie: true }) Finish(ended: true);
    }

    private void Begin(clEngine engine)
    {
        if (_current is not null) Finish(ended: false);
        _engine = engine;
        var replay = new clReplay();
        _current = replay;
        if (engine.jumper is { } jumper) jumper.swipeTaken = (frame, dir) => replay.swipes.Add((frame, dir));
    }

    protected override void OnApplicationQuit()
    {
        if (_current is not null) Finish(ended: false);
    }

    private void Finish(bool ended)
    {
        var replay = _current!;
        _current = null;
        var engine = _engine;
        if (!engine.IsAlive() || engine!.jumper is not { } jumper || engine.maestro is not { } maestro) return;
        jumper.swipeTaken = null;
        if (jumper.playFrames == 0) return; // built but never played
        replay.level = maestro.currentLevel;
        replay.generated = maestro.levelMode == clMaestro.MODE_DYNAMIC_LEVELS;
        replay.levelSeed = maestro.levelSeed;
        replay.levels = LevelLoader.Fingerprint();
        replay.hint = jumper.hintShown;
        replay.result = !ended ? "unfinished" : jumper.finishedLevel ? "won" : jumper.gameOverIsViaRetryRequest ? "retried" : "lost";
        replay.frames = jumper.playFrames;
        if (ended && jumper.hintShown) Log.Info($"Level {replay.level} {replay.result}, played with a hint");
        // Where play sat in the run: a window run on stepped time repeats it frame for frame (its screenshots aim by it).
        if (ended) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {replay.level} {replay.result} after {replay.frames} frames of play, at frame {Time.frameCount} of the run"));
        Save(replay);
    }

    private void Save(clReplay replay)
    {
        if (!Application.savingEnabled) return;
        try
        {
            string folder = clAuxFunctions.mGetApplicationSavePath();
            var numbers = ExistingNumbers(folder);
            int next = numbers.Count > 0 ? numbers[^1] + 1 : 1;
            string path = folder + FileName(next);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(replay.Format()));
            lastFile = path;
            written++;
            numbers.Add(next);
            for (int i = 0; i < numbers.Count - clReplay.cKEEP; i++) File.Delete(folder + FileName(numbers[i]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_warned) return;
            _warned = true;
            Log.Warning("WARNING: clReplayRecorder.Save -> Exception: " + e.Message + " (levels are played on without replays)");
        }
    }

    public static string FileName(int number) =>
        clReplay.cFILE_PREFIX + number.ToString("000000", CultureInfo.InvariantCulture) + clReplay.cFILE_SUFFIX;

    /// <summary>The numbers of the replay files in <paramref name="folder"/>, lowest first.</summary>
    public static List<int> ExistingNumbers(string folder)
    {
        var numbers = new List<int>();
        if (!Directory.Exists(folder)) return numbers;
        foreach (var path in Directory.EnumerateFiles(folder, clReplay.cFILE_PREFIX + "*" + clReplay.cFILE_SUFFIX))
        {
            var name = Path.GetFileName(path);
            var digits = name.AsSpan(clReplay.cFILE_PREFIX.Length, name.Length - clReplay.cFILE_PREFIX.Length - clReplay.cFILE_SUFFIX.Length);
            if (digits.Length == 6 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }
}
