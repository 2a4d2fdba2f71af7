/*
 * Checks the pattern data along its whole path: source text becomes a set through
 * PatternJson.Read, bytes through PatternAssetWriter.Write, and pattern objects through
 * clPatternReader.TryRead. Two tests go further and call mLoadPatternDefs, which reads the asset
 * through the resources and fills static fields; those tests end with ResetStatic so that the next
 * one starts from empty statics. Streams from HandFixture give the reader input that the project's
 * own writer did not produce, so an error shared by writer and reader cannot hide. Damaged streams
 * must be refused with a one-line error, not an exception.
 */
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Patterns;
using Xunit.Abstractions;
using static Pellmoor.Elements.clPatternDefs;

namespace Pellmoor.Tests.Patterns;

/// <summary>The pattern asset: the shipped data, the round trip through the authoring tool, a hand-laid stream, bad input.</summary>
public sealed class PatternDataTests(ITestOutputHelper output)
{
    private static string ShippedJson => File.ReadAllText(Path.Combine(Application.FindContentPath(), "Data", "PatternDefs.json"));

    [Fact]
    public void The_shipped_asset_is_built_from_its_source_and_loads_through_the_resources()
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(Application.FindContentPath(), "Data", "PatternDefs.bytes"));
        // The comparison is byte for byte, so a change to the JSON or to the writer's layout fails
        // here until PatternDefs.bytes is built again.
        Assert.Equal(PatternAssetWriter.Write(PatternJson.Read(ShippedJson)), shipped); // rebuilt, not edited by hand
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        try
        {
            mLoadPatternDefs();
            Assert.Empty(log.Lines);
            // The block's position is cast to ePatternType, so the enum's order and the order of
            // blocks in the asset have to agree. Adding or removing a shipped pattern changes
            // these counts.
            Assert.Equal(new[] { 62, 13, 8, 6, 4 }, Enumerable.Range(0, 5).Select(b => PatternCount((ePatternType)b)));
            // A new int array holds zeros, so this checks two things: the shuffle list is as long
            // as its block, and loading leaves it unmixed.
            Assert.Equal(new int[62], lstEasyIndexShuffle);
            Assert.Equal(new int[13], lstMediumIndexShuffle);
            Assert.Equal(new int[8], lstHardIndexShuffle);
            // Every fixed level sequence names patterns the shipped blocks hold.
            foreach (var seq in new[] { cLEVEL_00, cLEVEL_01, cLEVEL_02, cLEVEL_03, cLEVEL_04, cLEVEL_05, cLEVEL_06, cLEVEL_07, cLEVEL_08, cPAT_SEQ_END_LEVEL })
                Assert.All(seq, e => Assert.InRange(e.index, 0, PatternCount(e.patternType) - 1));
            // Patterns never ask for the snake ball (2), the door key (3) or the never-dispensed code 12.
            foreach (var block in pPatternData)
                foreach (var pattern in block.pPattern)
                    foreach (var step in pattern)
                        for (int k = 0; k < cNODE_SLOTS; k++)
                            if (step.nodeInstruction[k] == NI_ENMY) Assert.Contains(step.nodeParamA[k], new[] { 0, 1, 4, 5, 6 });
        }
        finally { ResetStatic(); }
    }

    [Fact]
    public void A_round_trip_through_the_tool_keeps_every_step()
    {
        var set = PatternJson.Read(ShippedJson);
        // The reader's error doubles as the assertion message, so a refusal shows its reason in
        // the test result.
        Assert.True(clPatternReader.TryRead(PatternAssetWriter.Write(set), out var all, out string? error), error);
        Assert.Equal(set.Blocks.Count, all.pAllPatterns.Count);
        for (int b = 0; b < set.Blocks.Count; b++)
        {
            var read = all.pAllPatterns[b].pPattern;
            Assert.Equal(set.Blocks[b].Count, read.Count);
            for (int p = 0; p < read.Count; p++)
            {
                Assert.Equal(set.Blocks[b][p].Length, read[p].Length);
                for (int s = 0; s < read[p].Length; s++)
                {
                    // Both sides are indexed alike because the set already holds steps in stored
                    // order; the reversal from play order happens in PatternJson.Read, not in the
                    // writer.
                    var want = set.Blocks[b][p][s];
                    var got = read[p][s];
                    Assert.Equal((want.Instruction, want.Param1, want.Param2), (got.patternInstruction, got.patternParam1, got.patternParam2));
                    Assert.Equal(want.Nodes, got.nodeInstruction);
                    Assert.Equal(want.A, got.nodeParamA);
                    Assert.Equal(want.B, got.nodeParamB);
                    Assert.Equal(want.C, got.nodeParamC);
                }
            }
        }
    }

    [Fact]
    public void The_tool_stores_steps_in_reverse_play_order_with_the_repeat_on_the_first_played()
    {
        // A step is five rows of six cells, so slot = row * 6 + column: the F in the last cell is
        // 4 * 6 + 5 = 29, the same slot that the key "29" under "c" addresses. The second step
        // uses the object form because it carries extra values per slot.
        var set = PatternJson.Read("""
            {"blocks": {"EASY": [{"repeat": [2, 1], "steps": ["A.....|......|......|......|......", {"nodes": "$$....|......|......|......|.....F", "c": {"29": 45}}]}],
             "MEDIUM": [], "HARD": [], "COINS": [], "TUTORIAL": []}}
            """);
        var steps = set.Blocks[0][0];
        Assert.Equal(2, steps.Length);
        // With two steps, the one written first in the source lands at index 1. The repeat [2, 1]
        // becomes Param1 = 2 and Param2 = 1 on that step.
        Assert.Equal((PatternJson.PI_REP, 2, 1), (steps[1].Instruction, steps[1].Param1, steps[1].Param2)); // played first
        Assert.Equal(1, steps[1].A[0]);
        Assert.Equal((PatternJson.NI_ENMY, 0), (steps[0].Nodes[1], steps[0].A[1]));
        // The source gives slot 29 a value for C only, so B keeps -1.
        Assert.Equal((6, 45, -1), (steps[0].A[29], steps[0].C[29], steps[0].B[29]));
        Assert.Equal(PatternJson.NI_VOID, steps[0].Nodes[2]);
    }

    [Fact]
    public void The_reader_takes_a_stream_laid_out_as_the_runtime_serializer_lays_it_out()
    {
        Assert.True(clPatternReader.TryRead(HandFixture.Build(), out var all, out string? error), error);
        var blocks = all.pAllPatterns;
        Assert.Equal(5, blocks.Count);   // the item array's three spare entries are not blocks
        Assert.Equal(new[] { 1, 0, 0, 1, 0 }, blocks.Select(b => b.pPattern.Count));
        var easy = blocks[0].pPattern[0];
        Assert.Equal(2, easy.Length);
        Assert.Equal((-1, 0, 0), (easy[0].patternInstruction, easy[0].patternParam1, easy[0].patternParam2));
        // The fixture writes the numbers 2, 3, 2 for this step, so the check also pins PI_REP to
        // the stored value 2.
        Assert.Equal((PI_REP, 3, 2), (easy[1].patternInstruction, easy[1].patternParam1, easy[1].patternParam2));
        Assert.Equal((NI_ENMY, 1), (easy[0].nodeInstruction[0], easy[0].nodeParamA[0]));
        Assert.Equal((NI_ENMY, 5), (easy[0].nodeInstruction[29], easy[0].nodeParamA[29]));
        Assert.Equal(NI_VOID, easy[0].nodeInstruction[1]);
        // This step's record (-34) sits in another array and only points at the class description
        // given with record -32, so reading it shows that metadata carries over between arrays.
        Assert.Equal(30, blocks[3].pPattern[0][0].nodeInstruction.Length);
    }

    /// <summary>
    /// Each row holds a label, the bytes, and a text the error must contain. An empty text matches
    /// any error, for cases where only the refusal itself counts.
    /// </summary>
    public static IEnumerable<object[]> BadStreams()
    {
        byte[] good = HandFixture.Build();
        yield return ["truncated", good[..(good.Length / 2)], "truncated"];
        // This stream is well formed: header, an int array with id 1 holding 4 and 5, end record.
        // It fails only because the root object is not a class.
        yield return ["wrong record type", new HandFixture.Bytes().U8(0).Ints(1, -1, 1, 0).U8(15).I32(1).I32(2).U8(8).Ints(4, 5).U8(11).ToArray(), "not the class record"];
        yield return ["missing member", HandFixture.Build(new(StepMemberName: "patternParamX")), "no member 'patternParam2'"];
        // The item array has room for 8 (five blocks and three spares), so a size of 9 is the
        // smallest claim that cannot be met.
        yield return ["list longer than its data", HandFixture.Build(new(BlockListSize: 9)), "claims 9 items but its array holds 8"];
        // The list's _items member points back at id 3, the list itself. The reader must notice
        // that this is a class record and not follow it round.
        yield return ["cycle of references", HandFixture.Build(new(ListRefersToItself: true)), "not an array"];
        yield return ["2 GB length field", HandFixture.Build(new(NodeArrayLength: int.MaxValue)), ""];
        yield return ["random bytes", RandomBytes(4096, 5), ""];
        yield return ["empty", Array.Empty<byte>(), ""];
    }

    private static byte[] RandomBytes(int n, int seed)
    {
        var r = new Random(seed);
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Tests each stream twice: directly against the reader, then through mLoadPatternDefs with the
    /// bytes registered under the path it loads from. The second pass shows that the refusal
    /// becomes one log line and leaves the statics empty, not null or half filled.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStreams))]
    public void Bad_data_gives_one_clear_line_and_no_patterns(string what, byte[] bytes, string said)
    {
        Assert.False(clPatternReader.TryRead(bytes, out _, out string? error), what);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error!);
        Assert.Contains(said, error);
        output.WriteLine($"{what}: {error}");

        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Resources.RegisterAsset(cPATH_FILE_LOAD, bytes);
        try
        {
            mLoadPatternDefs();
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("ERROR: clPatternDefs.mLoadPatternDefs -> ", line);
            Assert.Empty(pPatternData);
            Assert.Empty(lstEasyIndexShuffle);
        }
        finally
        {
            // Registering null takes the bad bytes away again, so later tests do not load them.
            Resources.RegisterAsset(cPATH_FILE_LOAD, null);
            ResetStatic();
        }
    }

    /// <summary>
    /// Damages two good streams in turn, 4000 times, with a fixed seed so that a failure can be
    /// repeated. Some changes leave a readable stream, so both outcomes are allowed; an exception
    /// is not.
    /// </summary>
    [Fact]
    public void Mutated_streams_never_escape_the_reader()
    {
        var r = new Random(20240613);
        byte[][] seeds = [HandFixture.Build(), PatternAssetWriter.Write(PatternJson.Read(ShippedJson))];
        int read = 0, refused = 0;
        const int inputs = 4000;
        for (int i = 0; i < inputs; i++)
        {
            var src = seeds[i % 2];
            // The copy keeps damage from piling up in the seed stream from one round to the next.
            var b = (byte[])src.Clone();
            switch (r.Next(5))
            {
                case 0: for (int k = r.Next(1, 8); k > 0; k--) b[r.Next(b.Length)] = (byte)r.Next(256); break;      // byte noise
                case 1: b = b[..r.Next(b.Length)]; break;                                                             // cut short
                case 2: BitConverter.GetBytes(r.Next(2) == 0 ? int.MaxValue : r.Next(-2, 300)).CopyTo(b, r.Next(b.Length - 4)); break; // a wild integer
                // The tail moves down over the slice but the array keeps its length, so the last
                // len bytes appear twice. With at below Length - 64 and len at most 63, the copy
                // stays inside the array.
                case 3: { int at = r.Next(b.Length - 64), len = r.Next(1, 64); Array.Copy(b, at + len, b, at, b.Length - at - len); break; } // a slice removed
                default: b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8)); break;                                       // one bit
            }
            bool ok = clPatternReader.TryRead(b, out var all, out string? error);   // must not throw
            if (ok)
            {
                read++;
                Assert.True(all.pAllPatterns.Count >= cBLOCK_COUNT);
            }
            else
            {
                refused++;
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain('\n', error!);
            }
        }
        output.WriteLine($"{inputs} mutated streams: {read} read as pattern data, {refused} refused with a line, none escaped");
        Assert.Equal(inputs, read + refused);
    }

    [Fact]
    public void Mixing_sequences_and_the_template()
    {
        using var host = new HeadlessHost(seed: 3);
        int[] five = new int[5];
        mPatternMixer(ref five);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, five.OrderBy(x => x));
        // The single entry is 7 and not 0 to show that a one-element array keeps its content,
        // whereas the five zeros above were replaced by a mix of 0 to 4.
        int[] one = [7];
        mPatternMixer(ref one);
        Assert.Equal(new[] { 7 }, one);
        int[] line = new int[4];
        mPatternSetLinearProgression(ref line);
        Assert.Equal(new[] { 0, 1, 2, 3 }, line);
        Assert.Empty(GetDynamicSequenceBit(ePatternType.EASY, 0));
        Assert.Equal(20, cLEVEL_TEMPLATE.Length);
        Assert.Equal(7, cPAT_TEMPLATE[0].nodeInstruction.Length);
        // Two reads must give two objects, so a caller may change its template without altering
        // the next caller's.
        Assert.NotSame(cPAT_TEMPLATE, cPAT_TEMPLATE);
    }
}
