using System.Globalization;
using Pellmoor.Synth;

namespace Pellmoor.Tests.Content;

/// <summary>One render of the synthesiser's whole catalog, shared by the tests of the class (it takes a second or two).</summary>
public sealed class RenderedAudio
{
    public IReadOnlyList<RenderedClip> Clips { get; } = ContentRenderer.RenderAll().ToArray();
}

/// <summary>
/// The shipped music and sounds are what the synthesiser renders, byte for byte: a recipe changed without its
/// files re-rendered, a hand-edited clip or a stray file in an audio folder fails here.
/// </summary>
public sealed class ShippedAudioTests(RenderedAudio audio) : IClassFixture<RenderedAudio>
{
    [Fact]
    public void The_synthesiser_renders_the_shipped_audio_byte_for_byte()
    {
        var differences = ContentRenderer.Differences(RepositoryContent(), audio.Clips);
        Assert.True(differences.Count == 0,
            "content/ differs from what tools/Pellmoor.Synth renders (re-run it, or mend the recipe):\n  " + string.Join("\n  ", differences));
    }

    /// <summary>The repository's content/, the folder the tool writes (not a copy beside a build).</summary>
    private static string RepositoryContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pellmoor.slnx"))) dir = dir.Parent;
        Assert.True(dir is not null, "no repository (Pellmoor.slnx) above " + AppContext.BaseDirectory);
        return Path.Combine(dir.FullName, "content");
    }

    [Fact]
    public void A_changed_missing_or_stray_clip_is_named()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pellmoor-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var clip in audio.Clips)
            {
                string path = Path.Combine(dir, clip.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, clip.Wav);
            }
            Assert.Empty(ContentRenderer.Differences(dir, audio.Clips));

            var changed = audio.Clips[^1];
            var bytes = (byte[])changed.Wav.Clone();
            bytes[^1] ^= 1; // the last sample, one bit
            File.WriteAllBytes(Path.Combine(dir, changed.RelativePath), bytes);
            var missing = audio.Clips[0];
            File.Delete(Path.Combine(dir, missing.RelativePath));
            File.WriteAllBytes(Path.Combine(dir, "Sounds", "07a_Extra.wav"), changed.Wav);

            var differences = ContentRenderer.Differences(dir, audio.Clips);
            Assert.Equal(
                [
                    $"{missing.RelativePath}: missing",
                    string.Create(CultureInfo.InvariantCulture, $"{changed.RelativePath}: 1 of {bytes.Length:N0} bytes differ, the first at byte {bytes.Length - 1:N0}"),
                    "Sounds/07a_Extra.wav: no recipe renders it",
                ],
                differences);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
