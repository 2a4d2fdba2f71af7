/*
 * Checks the text form of a replay in both directions. Sample gives one replay that uses every
 * kind of line, and the round trip formats it, parses it and formats it again. The fault cases
 * each damage that same text in one place and name the message the parser must give. Load is
 * tested on real files, where the message also has to carry the path.
 */
using Pellmoor.Core;

namespace Pellmoor.Tests.Replays;

/// <summary>The replay text: what is written reads back the same, and anything else is refused with its reason.</summary>
public class ReplayFileTests
{
    private static clReplay Sample()
    {
        // The values are picked to be easy to lose: a negative seed, and a fingerprint whose
        // leading zero must survive as the first of 16 hex digits.
        var r = new clReplay { version = "1.0", level = 25, generated = true, levelSeed = -1234567, levels = 0x0123456789abcdefUL, hint = true, result = "won", frames = 834 };
        r.swipes.Add((5, 0));
        r.swipes.Add((33, 1));
        r.swipes.Add((33, 3)); // two in one frame are kept in order
        // The last direction is the one written as "retry", which a fault case below looks for as
        // "90 retry".
        r.swipes.Add((90, clReplay.cDIRECTIONS.Length - 1));
        return r;
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var text = Sample().Format();
        var back = clReplay.Parse(text, out var problem);
        Assert.Null(problem);
        Assert.Equal((25, true, -1234567, 0x0123456789abcdefUL, true, "won", 834), (back!.level, back.generated, back.levelSeed, back.levels, back.hint, back.result, back.frames));
        Assert.Equal(Sample().swipes, back.swipes);
        // Formatting again must give the same text, which also covers fields that the comparison
        // above leaves out, such as the version.
        Assert.Equal(text, back.Format());
        Assert.True(text.Length < 300, "a replay is a small file");
    }

    /// <summary>
    /// Replace returns the text unchanged when it finds nothing, so if the format changes, a case
    /// may turn into a valid replay and fail for that reason. Two cases cut the text: one in the
    /// middle of the word "result", one just before "end", where every line left is whole and the
    /// missing end mark alone gives it away. With "swipes 9" the parser runs out of swipes and
    /// reads "end" as the fifth.
    /// </summary>
    public static TheoryData<string, string> Faults()
    {
        var good = Sample().Format();
        return new()
        {
            { "", "not a Pellmoor replay" },
            { "<html>\n", "not a Pellmoor replay" },
            { good.Replace("Pellmoor replay 1", "Pellmoor replay 7"), "\"Pellmoor replay 7\" is a replay format this game does not read" },
            { good[..(good.IndexOf("result", StringComparison.Ordinal) + 4)], "it is cut short" },
            { good[..good.IndexOf("end", StringComparison.Ordinal)], "\"end\" expected after the 4 swipes (the file is cut short" },
            { good.Replace("swipes 4", "swipes 9"), "is not a frame and a direction" },
            { good.Replace("33 right", "33 sideways"), "line 11: \"sideways\" is not a direction" },
            { good.Replace("90 retry", "20 retry"), "frame 20 comes before the swipe above it (frame 33)" },
            { good.Replace("level 25", "level -3"), "level \"-3\" is not a level number" },
            { good.Replace("mode generated", "mode random"), "mode \"random\" is neither generated nor hand-made" },
            { good.Replace("levels 0123456789abcdef", "levels xyz"), "\"xyz\" is not a level-files fingerprint" },
            { good.Replace("hint yes\n", ""), "\"hint ...\" expected" },
            { good + "more\n", "text after \"end\"" },
        };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_cut_short_or_foreign_replay_is_refused_with_its_reason(string text, string expected)
    {
        Assert.Null(clReplay.Parse(text, out var problem));
        // A part of the message is enough, so the wording around it may change.
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void Loading_names_the_file_in_its_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("pellmoor-replay-").FullName;
        // The folder is deleted with its contents even when an assertion fails.
        try
        {
            string bin = Path.Combine(dir, "bin.txt"), missing = Path.Combine(dir, "none.txt");
            File.WriteAllBytes(bin, [0x50, 0x00, 0xff, 0x10]);
            Assert.Null(clReplay.Load(bin, out var error));
            Assert.Equal($"replay {bin}: not a Pellmoor replay (it holds binary data)", error);
            Assert.Null(clReplay.Load(missing, out error));
            Assert.Equal($"replay {missing}: there is no such file", error);
            // The folder's own path is loaded here, which must give its own reason and not "no
            // such file".
            Assert.Null(clReplay.Load(dir, out error));
            Assert.Contains("is a folder", error);
        }
        finally { Directory.Delete(dir, true); }
    }
}
