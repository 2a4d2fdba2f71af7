using System.Collections.Immutable;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// Enemy waves as data: a pattern is an array of steps, each step says for each of 30 node slots whether an
/// enemy of which type is dispensed there; patterns stand in five blocks (easy, medium, hard, coins, tutorial).
/// Holds the tables loaded from "Data/PatternDefs", the per-difficulty shuffle lists and the fixed level
/// sequences. The dispenser plays them (its pattern and sequence modes).
/// </summary>
public static partial class clPatternDefs
{
    public enum ePatternType { EASY = 0, MEDIUM = 1, HARD = 2, COINS = 3, TUTORIAL = 4 }

    /// <summary>Number of blocks the data must hold.</summary>
    public const int cBLOCK_COUNT = 5;
    /// <summary>Node slots of a step that the dispenser reads.</summary>
    public const int cNODE_SLOTS = 30;

    public const int PI_NOP = -1;
    public const int PI_RND = 1;
    public const int PI_REP = 2;

    public const int NI_VOID = -1;
    public const int NI_ENMY = 0;
    public const int NI_DISA = 1;
    public const int NI_TILE = 2;

    public const int NP_COIN = 0, NP_EN_A = 1, NP_EN_B = 2, NP_EN_C = 3, NP_EN_D = 4, NP_EN_E = 5, NP_EN_F = 6, NP_EN_G = 7,
        NP_EN_H = 8, NP_EN_I = 9, NP_EN_J = 10, NP_EN_K = 11, NP_EN_L = 12, NP_EN_M = 13, NP_EN_N = 14, NP_EN_O = 15,
        NP_EN_P = 16, NP_EN_Q = 17, NP_EN_R = 18, NP_EN_S = 19, NP_EN_T = 20, NP_EN_U = 21, NP_EN_V = 22, NP_EN_W = 23,
        NP_EN_X = 24, NP_EN_Y = 25, NP_EN_Z = 26;

    /// <summary>One step of a pattern: a step instruction and, per node slot, a node instruction with three parameters.</summary>
    [Serializable]
    public struct stStepperPattern
    {
        public int patternInstruction;
        public int patternParam1;
        public int patternParam2;
        public int[] nodeInstruction;
        public int[] nodeParamA;
        public int[] nodeParamB;
        public int[] nodeParamC;

        public stStepperPattern(int instruction, int param1, int param2, int[] nodes, int[] a, int[] b, int[] c)
        {
            patternInstruction = instruction;
            patternParam1 = param1;
            patternParam2 = param2;
            nodeInstruction = nodes;
            nodeParamA = a;
            nodeParamB = b;
            nodeParamC = c;
        }
    }

    /// <summary>A block: its patterns, indexed by pattern index.</summary>
    [Serializable]
    public struct stPatternBlock
    {
        public List<stStepperPattern[]> pPattern;
    }

    /// <summary>Every block, indexed by <see cref="ePatternType"/>.</summary>
    [Serializable]
    public struct stAllPatterns
    {
        public List<stPatternBlock> pAllPatterns;
    }

    /// <summary>One entry of a level sequence: a block and a pattern index in it.</summary>
    public readonly struct stPatternSequence(ePatternType patternType, int index)
    {
        public readonly ePatternType patternType = patternType;
        public readonly int index = index;
    }

    public const string cPATH_FILE_SAVE = "/Resources/Data/PatternDefs.bytes";
    public const string cPATH_FILE_LOAD = "Data/PatternDefs";

    /// <summary>The loaded blocks (empty until <see cref="mLoadPatternDefs"/> succeeds).</summary>
    public static List<stPatternBlock> pPatternData = new();
    public static int[] lstEasyIndexShuffle = [];
    public static int[] lstMediumIndexShuffle = [];
    public static int[] lstHardIndexShuffle = [];

    private static stPatternSequence E(int i) => new(ePatternType.EASY, i);
    private static stPatternSequence C(int i) => new(ePatternType.COINS, i);

    public static readonly ImmutableArray<stPatternSequence> cPAT_SEQ_END_LEVEL = [C(0)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_00 = [E(0), E(44), E(45), E(40), E(35), E(34), E(45), E(44), E(24), E(25), E(44), E(35), E(45), E(34), E(25), E(1), E(5), E(0), E(3), E(44)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_01 = [E(0), E(9), C(1), E(21), E(21), E(0), C(4), E(21), E(21), E(28), C(1), E(21), E(21), E(21), C(3), C(4), E(45), E(44), E(24)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_02 = [E(0), E(1), C(2), E(3), E(5), E(7), E(9), E(9), E(12), C(5), E(22), E(23), E(22), E(23), C(2), E(32), E(33), E(34), E(35)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_03 = [E(0), E(9), E(45), E(47), E(49), E(56), E(57), E(6), E(30), E(30), E(29), E(29), E(27), E(22), E(23), E(21), E(4), E(33), E(34)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_04 = [E(0), E(61), E(8), E(9), E(61), E(9), E(8), E(6), E(18), E(21), E(24), E(25), E(24), E(25), E(21), E(28), E(39), E(40), E(40), E(61)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_05 = [E(0), E(12), E(15), E(22), E(6), E(17), E(19), E(20), E(23), E(27), E(29), E(33), E(36), E(37), E(38), E(39), E(41), E(44), E(46), E(61)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_06 = [E(0), E(61), C(1), E(9), E(61), E(9), E(26), E(51), E(27), E(51), E(14), E(27), E(51), E(27), E(24), E(25), E(28), E(29), E(30), E(31)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_07 = [E(0), E(16), E(15), E(17), E(19), E(20), E(21), E(24), E(28), E(33), E(36), E(3), E(2), E(13), E(27), E(29), E(37), E(38), E(37), E(40)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_08 = [E(0), E(61), E(59), E(51), E(41), E(31), E(30), E(29), E(27), E(21), E(17), E(17), E(21), E(61), E(60), E(51), E(41), E(36), E(31), E(61)];
    public static readonly ImmutableArray<stPatternSequence> cLEVEL_TEMPLATE = [.. Enumerable.Repeat(E(0), 20)];

    /// <summary>A one-step pattern of seven empty nodes (a starting point for authoring; a fresh copy each time).</summary>
    public static stStepperPattern[] cPAT_TEMPLATE => [new(PI_NOP, 0, 0, [-1, -1, -1, -1, -1, -1, -1], new int[7], new int[7], new int[7])];

    /// <summary>Back to nothing loaded (the game's reset point calls it when a run starts).</summary>
    public static void ResetStatic()
    {
        pPatternData = new List<stPatternBlock>();
        lstEasyIndexShuffle = [];
        lstMediumIndexShuffle = [];
        lstHardIndexShuffle = [];
    }

    /// <summary>Number of patterns in a block, 0 for a block that is not loaded.</summary>
    public static int PatternCount(ePatternType block)
    {
        int b = (int)block;
        if ((uint)b >= (uint)pPatternData.Count) return 0;
        return pPatternData[b].pPattern?.Count ?? 0;
    }

    /// <summary>
    /// Loads "Data/PatternDefs" and builds the shuffle lists (all zeros until mixed). Damaged or missing data is
    /// one error line; the tables are then left empty and the game goes on without patterns.
    /// </summary>
    public static void mLoadPatternDefs()
    {
        var asset = Resources.LoadTextAsset(cPATH_FILE_LOAD);
        if (asset is null)
        {
            Log.Error("ERROR: clPatternDefs.mLoadPatternDefs -> no pattern data at " + cPATH_FILE_LOAD);
            ResetStatic();
            return;
        }
        if (!clPatternReader.TryRead(asset.bytes, out var all, out string? error))
        {
            Log.Error("ERROR: clPatternDefs.mLoadPatternDefs -> " + error);
            ResetStatic();
            return;
        }
        pPatternData = all.pAllPatterns;
        lstEasyIndexShuffle = new int[PatternCount(ePatternType.EASY)];
        lstMediumIndexShuffle = new int[PatternCount(ePatternType.MEDIUM)];
        lstHardIndexShuffle = new int[PatternCount(ePatternType.HARD)];
    }

    /// <summary>Fills the list with 0, 1, 2, … in place.</summary>
    public static void mPatternSetLinearProgression(ref int[] aPattern)
    {
        for (int i = 0; i < aPattern.Length; i++) aPattern[i] = i;
    }

    /// <summary>
    /// Overwrites the list with a random permutation of 0 … length − 1, drawn from the shared generator (whose
    /// seed makes a run repeatable; the generator is not reseeded from the clock here).
    /// </summary>
    public static void mPatternMixer(ref int[] aPattern)
    {
        int n = aPattern.Length;
        if (n < 2) return;
        // Drawing from a shrinking pool of the indexes not yet placed, in place (the pool is the list's tail).
        for (int i = 0; i < n; i++) aPattern[i] = i;
        for (int i = 0; i < n; i++)
        {
            int r = i + Rng.Range(0, n - i);
            (aPattern[i], aPattern[r]) = (aPattern[r], aPattern[i]);
        }
    }

    /// <summary>A random level sequence: <paramref name="len"/> patterns of one block, repeats allowed.</summary>
    public static stPatternSequence[] GetDynamicSequenceBit(ePatternType patternT, int len)
    {
        if (len <= 0) return [];
        int count = PatternCount(patternT);
        if (count == 0)
        {
            Log.Error("ERROR: clPatternDefs.GetDynamicSequenceBit -> no patterns in block " + patternT);
            return [];
        }
        var seq = new stPatternSequence[len];
        for (int i = 0; i < len; i++) seq[i] = new stPatternSequence(patternT, Rng.Range(0, count));
        return seq;
    }

    /// <summary>Development aid: the loaded tables written to the log, a line per block and per pattern.</summary>
    public static void DumpPatternsDataAsCode(ref stAllPatterns p)
    {
        var blocks = p.pAllPatterns;
        if (blocks is null) return;
        for (int b = 0; b < blocks.Count; b++)
        {
            Log.Info("Difficulty index: " + b);
            var patterns = blocks[b].pPattern;
            if (patterns is null) continue;
            for (int i = 0; i < patterns.Count; i++)
            {
                var sb = new System.Text.StringBuilder();
                sb.Append("  pattern ").Append(i).Append(':');
                foreach (var step in patterns[i] ?? [])
                {
                    sb.Append(" [").Append(step.patternInstruction).Append(',').Append(step.patternParam1).Append(',').Append(step.patternParam2).Append(" |");
                    var nodes = step.nodeInstruction ?? [];
                    for (int k = 0; k < nodes.Length; k++)
                        if (nodes[k] != NI_VOID) sb.Append(' ').Append(k).Append('=').Append(nodes[k]).Append('/').Append(At(step.nodeParamA, k));
                    sb.Append(']');
                }
                Log.Info(sb.ToString());
            }
        }
    }

    private static int At(int[]? a, int i) => a is not null && (uint)i < (uint)a.Length ? a[i] : 0;
}
