/*
 * Tests the news list reader, which fills a list of entries and returns null or a text naming the
 * fault. Handmade inputs pin down the layout, the trimming, the size limit and the fault wording
 * for damaged fields. A fuzz test then feeds mutated lists both to the reader and to an oracle
 * built on BinaryReader, and requires the same verdict and the same entries. Valid input comes
 * mostly from NewsList.Bytes, and nearly every test goes through Parse.
 */
using System.Text;
using Pellmoor.Services;
using Xunit.Abstractions;
using static Pellmoor.Services.clNewsManager;

namespace Pellmoor.Tests.Services;

public sealed class NewsInfoFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns the list even when there is a fault, so tests can check which entries were kept
    /// before the damage.
    /// </summary>
    private static (List<stEntry> entries, string? fault) Parse(byte[] bytes)
    {
        var list = new List<stEntry>();
        string? fault = NewsInfoFile.Read(bytes, list);
        return (list, fault);
    }

    private static NewsList.Entry E(int id, string name = "Game", string url = "https://v.test/a.mp4", string ios = "https://ios.test/1", string android = "market://details?id=x.y") =>
        new(id, name, url, ios, android);

    [Fact]
    public void Entries_are_read_in_order_with_every_string_trimmed()
    {
        string longName = new('é', 150); // 300 UTF-8 bytes: a two-byte length
        var bytes = NewsList.Bytes(
            E(7, "  Marble Rush \t"),
            E(-3, longName, " https://v.test/b.mp4\n", "", "\u00a0market://details?id=b.c "),
            E(int.MaxValue, "", "", "", ""));
        var (entries, fault) = Parse(bytes);
        Assert.Null(fault);
        Assert.Equal(3, entries.Count);
        Assert.Equal((7, "Marble Rush", "https://v.test/a.mp4"), (entries[0].pAppID, entries[0].pName, entries[0].pURL));
        // The no-break space before the store address must go too, so trimming has to cover
        // Unicode white space and not just ASCII.
        Assert.Equal((-3, longName, "https://v.test/b.mp4", "", "market://details?id=b.c"),
            (entries[1].pAppID, entries[1].pName, entries[1].pURL, entries[1].pIOS, entries[1].pAndroid));
        Assert.Equal((int.MaxValue, "", ""), (entries[2].pAppID, entries[2].pName, entries[2].pAndroid));
    }

    [Fact]
    public void The_layout_is_little_endian_with_seven_bit_lengths_least_significant_group_first()
    {
        string name = new('a', 130); // 130 = 0x82 → 0x82 0x01
        // Written by hand so that the layout is checked independently of BinaryWriter. The id's
        // low byte comes first, giving 64. In the length, 0x82 carries the low seven bits (2) plus
        // a continuation flag, and 0x01 adds 1 × 128, giving 130.
        var bytes = new List<byte> { 0x40, 0x00, 0x00, 0x00, 0x82, 0x01 };
        bytes.AddRange(Encoding.ASCII.GetBytes(name));
        bytes.AddRange(new byte[] { 0x01, (byte)'u', 0x00, 0x03, (byte)'a', (byte)'b', (byte)'c' });
        var (entries, fault) = Parse(bytes.ToArray());
        Assert.Null(fault);
        Assert.Equal((64, name, "u", "", "abc"), (entries[0].pAppID, entries[0].pName, entries[0].pURL, entries[0].pIOS, entries[0].pAndroid));
    }

    /// <summary>
    /// Each row holds a label, the bytes, the number of entries that must survive and a fragment of
    /// the expected fault. In the length rows, four 0xFF bytes supply 28 set bits: a fifth byte of
    /// 0x07 completes 2147483647, while 0x1F sets bit 32 and no longer fits.
    /// </summary>
    public static TheoryData<string, byte[], int, string> Damaged()
    {
        var good = NewsList.Bytes(E(1));
        // Puts the damage after one whole entry, which is why these rows expect one entry to be
        // kept.
        byte[] Then(params byte[] tail) => [.. good, .. tail];
        return new()
        {
            { "app id cut short", Then(1, 2, 3), 1, "the app id needs 4 bytes, 3 left" },
            { "name longer than the file", Then(9, 0, 0, 0, 50, (byte)'x'), 1, "the name is 50 bytes long, past the end of the file (1 left)" },
            { "absurd length", Then(9, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07), 1, "is 2147483647 bytes long, past the end" },
            { "length past 32 bits", Then(9, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x1F), 1, "has a length that does not fit 32 bits" },
            { "length of six bytes", Then(9, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x00), 1, "does not fit 32 bits" },
            { "file ends inside a length", Then(9, 0, 0, 0, 0x80), 1, "the name ends inside its length" },
            { "file ends after the name", Then(9, 0, 0, 0, 1, (byte)'n'), 1, "the video address ends inside its length" },
            { "invalid UTF-8", Then(9, 0, 0, 0, 2, 0xC3, 0x28, 0, 0, 0), 1, "the name is not valid UTF-8" },
            { "overlong UTF-8", Then(9, 0, 0, 0, 0, 2, 0xC0, 0xAF, 0, 0), 1, "the video address is not valid UTF-8" },
            { "encoded surrogate", Then(9, 0, 0, 0, 0, 0, 0, 3, 0xED, 0xA0, 0x80), 1, "the Android store page is not valid UTF-8" },
            { "first entry damaged", [1, 0, 0, 0, 200], 0, "entry 0 at byte 0: the name ends inside its length" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_lying_field_stops_the_read_with_the_entries_before_it_kept(string what, byte[] bytes, int kept, string fault)
    {
        var (entries, error) = Parse(bytes);
        Assert.NotNull(error);
        Assert.Contains(fault, error);
        Assert.Equal(kept, entries.Count);
        // The fault must stay on a single line.
        Assert.DoesNotContain('\n', error);
        // The label only identifies the row in the test's name; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void An_empty_file_is_an_empty_list()
    {
        var (entries, fault) = Parse([]);
        Assert.Null(fault);
        Assert.Empty(entries);
    }

    [Fact]
    public void The_largest_list_holds_at_most_8192_entries()
    {
        // No count field can claim millions: every entry takes 8 bytes or more of a 64 KB list.
        var bytes = NewsList.Bytes(Enumerable.Range(0, NewsInfoFile.cMAX_BYTES / 8).Select(i => new NewsList.Entry(i, "", "", "", "")).ToArray());
        Assert.Equal(NewsInfoFile.cMAX_BYTES, bytes.Length);
        var (entries, fault) = Parse(bytes);
        Assert.Null(fault);
        Assert.Equal(8192, entries.Count);
    }

    // ---- Property: on any bytes the reader agrees with the runtime's own reader of the same layout.

    private static readonly UTF8Encoding sStrict = new(false, throwOnInvalidBytes: true);

    // The runtime's reader for the integers; each string decoded whole (its streaming decoder would hold a cut
    // multi-byte sequence over into the next string instead of calling it invalid).
    private static string OracleString(BinaryReader r)
    {
        int length = r.Read7BitEncodedInt();
        // Five length bytes can set the sign bit: FF FF FF FF 0F reads as -1. Such a length counts
        // as damage.
        if (length < 0) throw new IOException("negative length");
        // Compares the length with what is left first, so ReadBytes is never asked for an absurd
        // amount.
        if (length > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException();
        var raw = r.ReadBytes(length);
        if (raw.Length < length) throw new EndOfStreamException();
        return sStrict.GetString(raw).Trim();
    }

    /// <summary>
    /// An entry joins the list only after its id and all four strings have been read, so a damaged
    /// one leaves just those before it. Input that ends exactly between entries is whole, and so is
    /// empty input.
    /// </summary>
    private static (List<stEntry> entries, bool whole) Oracle(byte[] bytes)
    {
        var list = new List<stEntry>();
        using var ms = new MemoryStream(bytes);
        using var r = new BinaryReader(ms);
        try
        {
            while (ms.Position < ms.Length)
            {
                var e = new stEntry { pAppID = r.ReadInt32() };
                e.pName = OracleString(r);
                e.pURL = OracleString(r);
                e.pIOS = OracleString(r);
                e.pAndroid = OracleString(r);
                list.Add(e);
            }
            return (list, true);
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            // Only the exceptions that damaged input is expected to raise end up here; any other
            // type escapes and fails the test.
            return (list, false);
        }
    }

    /// <summary>
    /// One input in five is pure noise of 0 to 63 bytes. The rest are a seed with one to five
    /// edits, which keeps much of the structure intact and so reaches deeper into the reader.
    /// </summary>
    private static byte[] Mutant(Random rng, byte[][] seeds)
    {
        if (rng.Next(5) == 0)
        {
            var noise = new byte[rng.Next(0, 64)];
            rng.NextBytes(noise);
            return noise;
        }
        // Edits a copy, because the seeds are reused for later inputs.
        var b = new List<byte>(seeds[rng.Next(seeds.Length)]);
        int edits = rng.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            // Earlier edits may have emptied the list; position 0 is then still valid for the
            // inserts and for a cut of zero bytes.
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0 when b.Count > 0: b[at] = (byte)rng.Next(256); break;                      // any byte
                case 1 when b.Count > 0: b[at] ^= (byte)(1 << rng.Next(8)); break;                 // one bit
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, rng.Next(1, 8))); break;          // cut
                // Where these bytes are read as a length, a last byte of 0 to 7 gives a huge
                // positive value and 8 to 15 a negative one.
                case 3: b.InsertRange(at, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, (byte)rng.Next(16) }); break; // huge length
                case 4: b.InsertRange(at, new byte[] { 0xC3, 0x28, 0xED, 0xA0, 0x80 }.Take(rng.Next(1, 6))); break; // bad UTF-8
                default: if (b.Count > 0) b.RemoveRange(at, b.Count - at); break;                 // truncate
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Fuzzed_lists_never_escape_the_reader_and_it_agrees_with_the_runtime_reader()
    {
        var seeds = new[]
        {
            NewsList.Bytes(E(1), E(64, "Own game"), E(3, " 三 ", "https://v.test/三.mp4")),
            NewsList.Bytes(E(5, new string('x', 300), new string('y', 20000))),
            NewsList.Bytes(new NewsList.Entry(0, "", "", "", "")),
        };
        // The fixed seed makes each run produce the same inputs, so a reported input number can be
        // reproduced.
        var rng = new Random(20260101);
        const int cINPUTS = 20_000;
        int survived = 0, whole = 0;
        for (int i = 0; i < cINPUTS; i++)
        {
            var bytes = Mutant(rng, seeds);
            var (entries, fault) = Parse(bytes); // an exception here fails the test with the input's number
            var (expected, expectedWhole) = Oracle(bytes);
            // Compares only whether each reader found damage, not the wording. The hex dump lets a
            // failing input be replayed alone.
            Assert.True(expectedWhole == (fault is null), $"input {i} ({Convert.ToHexString(bytes)}): ours says {fault ?? "whole"}, the runtime reader {(expectedWhole ? "whole" : "damaged")}");
            Assert.Equal(expected.Count, entries.Count);
            for (int k = 0; k < expected.Count; k++) Assert.Equal(expected[k], entries[k]);
            survived++;
            // Counted for the printed summary, which shows how the inputs split between whole and
            // damaged.
            if (fault is null) whole++;
        }
        output.WriteLine($"{survived} of {cINPUTS} fuzzed lists survived ({whole} whole, {survived - whole} damaged), seed 20260101");
        Assert.Equal(cINPUTS, survived);
    }
}
