/*
 * Plays wave patterns, which are arrays of steps, and takes pooled enemies for their nodes.
 * StartPatternMode or StartSequenceMode sets the mode and loads a first pattern; each
 * EvaluateNextPatternReadyToLoad call then lowers the running mode's cursor and has
 * ParseStepInstructions play that step, or chooses what comes next once the cursor is spent. Each
 * mode has its own block, pattern and cursor, while the step parser and the spawn callback are
 * shared. Pattern mode chooses through a shuffle position and a difficulty index, which together
 * select an entry of the shuffle lists.
 */
using Pellmoor.Engine;
using static Pellmoor.Elements.clPatternDefs;

namespace Pellmoor.Elements;

/// <summary>
/// The data-driven wave modes: pattern mode plays the pattern tables step by step, moving from the easy block to
/// the medium and then the hard block as each shuffle list is played through; sequence mode plays a fixed list of
/// (block, pattern) pairs and then falls back to pattern mode. A caller paces them with
/// <see cref="EvaluateNextPatternReadyToLoad"/>, one step a call.
/// </summary>
public sealed partial class clEnemyDispenser
{
    public ePatternType patternType = ePatternType.EASY;
    public stPatternBlock patternListPointer;
    public stStepperPattern[]? patternPointer;
    public int patternIndex;
    /// <summary>
    /// Index of the step last played. Loading sets it to the pattern's length and it counts down,
    /// so steps run from last to first.
    /// </summary>
    public int patternCursor;
    public int shuffleDifficultyIndex;
    public int shufflePatternIndex;
    /// <summary>
    /// Shuffle position whose repeat instruction has been dealt with; -1 lets position 0 take one.
    /// </summary>
    public int previousShufflePatternIndex = -1;
    public int shufflePatternIndexCount;
    public int shuffleElapsedPatternsCount;
    public int shuffleElapsedPatternsTargetCount;
    /// <summary>
    /// Indexed by difficulty: 0 easy, 1 medium, 2 hard. Going past the limit ends the difficulty
    /// even if its shuffle list is not played through.
    /// </summary>
    public readonly int[] cDIFFICULTY_ELAPSED_PATTERNS_TARGET = [99999, 999999, 99999];
    /// <summary>
    /// Plays left at this shuffle position, the current one included; 0 when no repeat is running.
    /// </summary>
    public int patternRepeatCounter;
    public int coinPatternCounter;
    public ePatternType previousPatternType;
    public bool loadedCoinsPattern;
    public int availableCoinPatternsCount;
    public stPatternSequence[] sequencePatterns = [];
    public int sequencePatternIndex;
    public stPatternBlock sequencePatternListPointer;
    public stStepperPattern[]? sequencePatternPointer;
    public int sequencePatternCursor;

    /// <summary>
    /// Told of each instance a pattern step hands out, with its node slot and the node's second and third
    /// parameters: the step gives the instance no place, so whoever runs the waves starts it. Set once.
    /// </summary>
    public Action<int, int, int, int>? onPatternNodeDispensed;

    private void Trace(string line)
    {
        if (dumpPatternDebugData) Log.Info(line);
    }

    public void StartPatternMode()
    {
        Trace("P - Start Pattern Mode");
        currentState = STATE_ACTIVE;
        // The mode is set before LoadPattern, which reads it to decide whether the test index
        // applies.
        mode = MODE_PATTERN;
        patternRepeatCounter = 0;
        previousShufflePatternIndex = -1;
        if (testPatternIndex == -1) LoadPattern(ePatternType.EASY, DEBUG_START_AT_PATTERN);
        else LoadPattern(patternType, testPatternIndex);
        shuffleDifficultyIndex = 0;
        shufflePatternIndex = 0;
        shufflePatternIndexCount = lstEasyIndexShuffle.Length;
        shuffleElapsedPatternsCount = 0;
        shuffleElapsedPatternsTargetCount = cDIFFICULTY_ELAPSED_PATTERNS_TARGET[0];
        loadedCoinsPattern = false;
        coinPatternCounter = 0;
        coinPatternTarget = 99999;
        availableCoinPatternsCount = PatternCount(ePatternType.COINS);
    }

    public void StartSequenceMode(ref stPatternSequence[] thePatternSequence)
    {
        Trace("Requested to start SEQUENCE MODE");
        currentState = STATE_ACTIVE;
        mode = MODE_SEQUENCE;
        sequencePatternIndex = 0;
        sequencePatterns = thePatternSequence ?? [];
        if (sequencePatterns.Length > 0) LoadSequencePattern(sequencePatterns[0].patternType, sequencePatterns[0].index);
        else sequencePatternCursor = 0; // nothing to play: the first step falls back to pattern mode
    }

    /// <summary>One step: false when a step was played, true when the pattern ended and the next was loaded (or nothing runs).</summary>
    public bool EvaluateNextPatternReadyToLoad()
    {
        if (currentState != STATE_ACTIVE) return true;
        return mode == MODE_SEQUENCE ? ParseSequencePattern() : ParsePatternLine();
    }

    private static bool TryBlock(ePatternType type, out stPatternBlock block)
    {
        int b = (int)type;
        // A block counts as present only when it has a pattern list; a type outside the table
        // gives false as well.
        if (b >= 0 && b < pPatternData.Count && pPatternData[b].pPattern is not null)
        {
            block = pPatternData[b];
            return true;
        }
        block = default;
        return false;
    }

    public void LoadPattern(ePatternType thePatternType, int thePatternIndex)
    {
        // Outside tutorial mode a set test index replaces whatever index the caller asked for; the
        // warning is logged once.
        if (testPatternIndex != -1 && mode != MODE_TUTORIAL)
        {
            thePatternIndex = testPatternIndex;
            if (warnTestingPatternOnce)
            {
                Log.Warning("WARNING: Testing pattern index: " + testPatternIndex);
                warnTestingPatternOnce = false;
            }
        }
        Trace("=========      P - Load Pattern type : " + thePatternType + "  Index " + thePatternIndex + "   ================================");
        if (TryBlock(thePatternType, out var block)) patternListPointer = block;
        else Log.Error("ERROR: Unknown pattern type");
        patternType = thePatternType;
        var list = patternListPointer.pPattern;
        // With a bad index the pattern and cursor stay as they were. When ParsePatternLine made
        // the call the cursor is already below 0, so the next call goes straight to choosing
        // again.
        if (list is not null && thePatternIndex >= 0 && thePatternIndex < list.Count)
        {
            patternPointer = list[thePatternIndex];
            patternIndex = thePatternIndex;
            patternCursor = patternPointer?.Length ?? 0;
            if (patternCursor < 1) Log.Error("ERROR: Loaded pattern length is < 1; pattern index is: " + thePatternIndex + " on list: " + thePatternType);
        }
        else Log.Error("ERROR: Attempt to get a pattern index out of range. List: " + thePatternType + " index: " + thePatternIndex);
    }

    /// <summary>
    /// Works like LoadPattern but on the sequence fields: the test index has no say here, and
    /// patternType is left alone.
    /// </summary>
    public void LoadSequencePattern(ePatternType thePatternType, int thePatternIndex)
    {
        Trace("P - SEQUENCE Load Pattern type : " + thePatternType + "  Index " + thePatternIndex);
        if (TryBlock(thePatternType, out var block)) sequencePatternListPointer = block;
        else Log.Error("ERROR: Unknown pattern type");
        var list = sequencePatternListPointer.pPattern;
        if (list is not null && thePatternIndex >= 0 && thePatternIndex < list.Count)
        {
            sequencePatternPointer = list[thePatternIndex];
            sequencePatternCursor = sequencePatternPointer?.Length ?? 0;
            if (sequencePatternCursor < 1) Log.Error("ERROR: SEQUENCE Loaded pattern length is < 1; pattern index is: " + thePatternIndex + " on list: " + thePatternType);
        }
        else Log.Error("ERROR: SEQUENCE - Attempt to get a pattern index out of range. List: " + thePatternType + " index: " + thePatternIndex);
    }

    public bool ParsePatternLine()
    {
        // For a pattern of three steps the cursor goes from 3 to 2, 1 and 0, playing a step each
        // time; the fourth call makes it -1, loads the next pattern and plays nothing.
        patternCursor--;
        if (patternCursor >= 0)
        {
            Trace("P - Pattern Step; Pattern Index : " + patternIndex + " Cursor: " + patternCursor);
            ParseStepInstructions();
            return false;
        }
        Trace("P - End of Pattern");
        // A coin pattern is a detour: returning here leaves repeat, shuffle and difficulty
        // untouched, and the progress of the pattern that just ended is booked when the coin
        // pattern ends.
        if (coinPatternCounter >= coinPatternTarget && availableCoinPatternsCount > 0)
        {
            loadedCoinsPattern = true;
            coinPatternCounter = 0;
            previousPatternType = patternType;
            LoadPattern(ePatternType.COINS, Rng.Range(0, availableCoinPatternsCount));
            return true;
        }
        if (loadedCoinsPattern)
        {
            // Restored before the switch below, which has no case for COINS.
            patternType = previousPatternType;
            loadedCoinsPattern = false;
        }
        // With a repeat count of 3, the first end leaves 2 and replays, the second leaves 1 and
        // replays, and the third leaves 0 and moves on: three plays in all. A count of 0 or 1
        // gives one play.
        bool advance = patternRepeatCounter <= 0;
        if (patternRepeatCounter > 0)
        {
            patternRepeatCounter--;
            advance = patternRepeatCounter == 0;
        }
        if (advance)
        {
            // Keeps the old position while the index moves on, so the two differ and the next
            // pattern's repeat instruction is accepted.
            previousShufflePatternIndex = shufflePatternIndex;
            shufflePatternIndex++;
        }
        shuffleElapsedPatternsCount++;
        if (shufflePatternIndex >= shufflePatternIndexCount || shuffleElapsedPatternsCount > shuffleElapsedPatternsTargetCount)
        {
            Trace("P - Pattern index looped!");
            switch (patternType)
            {
                case ePatternType.HARD:
                    Trace("P - Pattern Type already at HARD! REPEAT");
                    // Hard is the last difficulty: its list goes through the mixer and the
                    // position returns to 0, so play continues at this level.
                    mPatternMixer(ref lstHardIndexShuffle);
                    break;
                case ePatternType.MEDIUM:
                    Trace("P - Pattern Type changed to HARD!");
                    shuffleDifficultyIndex++;
                    patternType = ePatternType.HARD;
                    shufflePatternIndexCount = lstHardIndexShuffle.Length;
                    break;
                case ePatternType.EASY:
                    Trace("P - Pattern Type changed to MEDIUM!");
                    shuffleDifficultyIndex++;
                    patternType = ePatternType.MEDIUM;
                    shufflePatternIndexCount = lstMediumIndexShuffle.Length;
                    break;
            }
            shuffleElapsedPatternsCount = 0;
            shufflePatternIndex = 0;
            shuffleElapsedPatternsTargetCount = cDIFFICULTY_ELAPSED_PATTERNS_TARGET[Math.Min(shuffleDifficultyIndex, 2)];
        }
        int next = GetShufflePatternIndexForCurrentDifficulty();
        patternIndex = next;
        // While a test index is set, position and count go back to the start at each choice;
        // outside tutorial mode LoadPattern then puts the test index in place of next.
        if (testPatternIndex != -1)
        {
            next = DEBUG_START_AT_PATTERN;
            shuffleElapsedPatternsCount = 0;
            shuffleElapsedPatternsTargetCount = 99999;
            shufflePatternIndex = 0;
        }
        LoadPattern(patternType, next);
        return true;
    }

    /// <summary>The pattern index at the current shuffle position of the current difficulty (0 when the list is empty).</summary>
    public int GetShufflePatternIndexForCurrentDifficulty()
    {
        var list = shuffleDifficultyIndex <= 0 ? lstEasyIndexShuffle : shuffleDifficultyIndex == 1 ? lstMediumIndexShuffle : lstHardIndexShuffle;
        return (uint)shufflePatternIndex < (uint)list.Length ? list[shufflePatternIndex] : 0;
    }

    public bool ParseSequencePattern()
    {
        sequencePatternCursor--;
        if (sequencePatternCursor >= 0)
        {
            Trace("P - SEQUENCE Pattern Step");
            ParseStepInstructions();
            return false;
        }
        Trace("P - SEQUENCE - End of Pattern");
        sequencePatternIndex++;
        if (sequencePatternIndex < sequencePatterns.Length)
            LoadSequencePattern(sequencePatterns[sequencePatternIndex].patternType, sequencePatterns[sequencePatternIndex].index);
        else
        {
            Trace("P - SEQUENCE - Pattern List ended! REVERTING TO PATTERN MODE");
            // Only the mode changes: the next call goes on from the pattern-mode cursor and
            // shuffle state as they stand.
            mode = MODE_PATTERN;
        }
        return true;
    }

    public void ParseStepInstructions()
    {
        stStepperPattern[]? pattern;
        int cursor;
        if (mode == MODE_SEQUENCE)
        {
            Trace("Parsing SEQUENCE MODE");
            pattern = sequencePatternPointer;
            cursor = sequencePatternCursor;
        }
        else
        {
            Trace("Parsing PATTERN MODE");
            pattern = patternPointer;
            cursor = patternCursor;
        }
        // Cast to uint, a negative cursor becomes huge, so one comparison rejects both ends.
        if (pattern is null || (uint)cursor >= (uint)pattern.Length) return;
        var step = pattern[cursor];
        // Taken once per shuffle position: a replay finds both indices equal and leaves the
        // running count alone, which a new draw would start over.
        if (step.patternInstruction == PI_REP && shufflePatternIndex != previousShufflePatternIndex)
        {
            previousShufflePatternIndex = shufflePatternIndex;
            patternRepeatCounter = step.patternParam1 + (step.patternParam2 > 0 ? Rng.Range(0, step.patternParam2) : 0);
            Trace("Repeat Pattern Instruction with repetitions: " + patternRepeatCounter);
        }
        var nodes = step.nodeInstruction;
        var a = step.nodeParamA;
        if (nodes is null || a is null) return;
        // Node arrays shorter than the 30 slots (the authoring template has seven) are read as far as they go.
        int slots = Math.Min(cNODE_SLOTS, Math.Min(nodes.Length, a.Length));
        for (int slot = 0; slot < slots; slot++)
        {
            if (nodes[slot] != NI_ENMY) continue;
            int type = a[slot];
            if (type == (int)clEnemyFactory.eEnemyTypes.cENEMY_S) continue;
            // SpawnEnemy has already run Init and raised enemyCount when it returns a slot; with
            // none free, this node is left out and not retried.
            int index = SpawnEnemy(type);
            if (index == -1) continue;
            int pb = At(step.nodeParamB, slot), pc = At(step.nodeParamC, slot);
            Trace("P - Instruction Index: " + slot + " NI_ENMY " + type + " paramB " + pb + " paramC " + pc + " at node " + slot);
            // The node slot comes first, then the index into the factory's enemyArray, then
            // parameters B and C.
            onPatternNodeDispensed?.Invoke(slot, index, pb, pc);
        }
    }

    /// <summary>
    /// Parameter arrays B and C may be missing or short; such entries read as 0.
    /// </summary>
    private static int At(int[]? a, int i) => a is not null && (uint)i < (uint)a.Length ? a[i] : 0;
}
