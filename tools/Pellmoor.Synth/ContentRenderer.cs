using System.Globalization;
using Pellmoor.Synth.Dsp;
using Pellmoor.Synth.Recipes;

namespace Pellmoor.Synth;

/// <summary>One rendered clip: its path under the content folder ("Sounds/04_Coin.wav") and its WAV bytes.</summary>
public sealed record RenderedClip(string RelativePath, byte[] Wav, double Seconds, double Peak);

/// <summary>Renders the whole catalog, and tells where a content folder differs from what it would write.</summary>
public static class ContentRenderer
{
    /// <summary>Every clip of the catalog, rendered in catalog order.</summary>
    public static IEnumerable<RenderedClip> RenderAll()
    {
        foreach (var clip in Catalog.All)
        {
            var signal = clip.Render();
            yield return new RenderedClip(clip.Folder + "/" + clip.Name + ".wav", WavWriter.Encode(signal), signal.Seconds, signal.Peak());
        }
    }

    /// <summary>
    /// One line per file of <paramref name="contentDir"/> that a render would change: missing, different bytes,
    /// or a WAV in an audio folder that no recipe makes (the game numbers clips by their place in the folder,
    /// so a stray one shifts every id after it). Empty when the folder is exactly what the tool writes.
    /// </summary>
    /// <remarks><paramref name="rendered"/> is a render already made (<see cref="RenderAll"/>), or null to render now.</remarks>
    public static IReadOnlyList<string> Differences(string contentDir, IEnumerable<RenderedClip>? rendered = null)
    {
        var differences = new List<string>();
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in rendered ?? RenderAll())
        {
            made.Add(clip.RelativePath);
            string path = Path.Combine(contentDir, clip.RelativePath);
            if (!File.Exists(path))
            {
                differences.Add($"{clip.RelativePath}: missing");
                continue;
            }
            byte[] shipped = File.ReadAllBytes(path);
            if (!shipped.AsSpan().SequenceEqual(clip.Wav)) differences.Add($"{clip.RelativePath}: {Describe(shipped, clip.Wav)}");
        }
        foreach (string folder in Catalog.All.Select(c => c.Folder).Distinct())
        {
            string dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string file in Directory.EnumerateFiles(dir, "*.wav").Order(StringComparer.Ordinal))
            {
                string relative = folder + "/" + Path.GetFileName(file);
                if (!made.Contains(relative)) differences.Add($"{relative}: no recipe renders it");
            }
        }
        return differences;
    }

    private static string Describe(byte[] shipped, byte[] rendered)
    {
        if (shipped.Length != rendered.Length)
            return string.Create(CultureInfo.InvariantCulture, $"{shipped.Length:N0} bytes shipped, {rendered.Length:N0} rendered");
        int first = shipped.AsSpan().CommonPrefixLength(rendered);
        int count = 0;
        for (int i = first; i < shipped.Length; i++) if (shipped[i] != rendered[i]) count++;
        return string.Create(CultureInfo.InvariantCulture, $"{count:N0} of {shipped.Length:N0} bytes differ, the first at byte {first:N0}");
    }
}
