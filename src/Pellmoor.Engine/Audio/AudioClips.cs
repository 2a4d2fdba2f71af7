namespace Pellmoor.Engine;

/// <summary>Loads the audio files of a content folder as clips.</summary>
public static class AudioClips
{
    /// <summary>
    /// Every audio file (.wav, .ogg, .mp3, .flac) directly in the folder, sorted by clip name (ordinal), each
    /// named by its file name without extension. A relative path is taken inside <see cref="Application.contentPath"/>.
    /// WAV files are parsed here; other formats go to the current world's audio backend. A file that cannot be
    /// read or decoded is left out with one log line; a missing folder gives no clips and one log line.
    /// </summary>
    public static AudioClip[] LoadFolder(string folderPath)
    {
        string dir = Path.IsPathRooted(folderPath) ? folderPath : Path.Combine(Application.contentPath, folderPath);
        string[] files;
        try
        {
            files = Directory.GetFiles(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"AudioClips: cannot list the folder '{dir}': {e.Message}");
            return [];
        }
        Array.Sort(files, static (a, b) =>
        {
            int byName = string.CompareOrdinal(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b));
            return byName != 0 ? byName : string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b));
        });
        var clips = new List<AudioClip>(files.Length);
        foreach (var file in files)
        {
            var format = FormatOf(file);
            if (format == AudioFileFormat.Unknown) continue;
            var clip = LoadFile(file, format);
            if (clip is not null) clips.Add(clip);
        }
        return clips.ToArray();
    }

    /// <summary>One audio file as a clip, or null (logged) when it cannot be read or decoded.</summary>
    public static AudioClip? LoadFile(string path) => LoadFile(path, FormatOf(path));

    private static AudioClip? LoadFile(string path, AudioFileFormat format)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AudioClip '{name}': cannot read '{path}': {e.Message}");
            return null;
        }
        switch (format)
        {
            case AudioFileFormat.Wav:
                return AudioClip.FromWav(name, bytes);
            case AudioFileFormat.Unknown:
                Log.Error($"AudioClip '{name}': unknown audio file type '{Path.GetExtension(path)}'");
                return null;
            default:
                AudioClip? clip;
                try { clip = World.Current.Audio.Decode(name, bytes, format); }
                catch (Exception e)
                {
                    Log.Exception(e, null, $"AudioClip '{name}' decode");
                    return null;
                }
                if (clip is null) Log.Error($"AudioClip '{name}': the audio backend cannot decode {format} files");
                return clip;
        }
    }

    /// <summary>The format a file name's extension says (case-insensitive).</summary>
    public static AudioFileFormat FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" or ".wave" => AudioFileFormat.Wav,
        ".ogg" => AudioFileFormat.Ogg,
        ".mp3" => AudioFileFormat.Mp3,
        ".flac" => AudioFileFormat.Flac,
        _ => AudioFileFormat.Unknown,
    };
}
