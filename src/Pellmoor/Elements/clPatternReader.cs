using System.Formats.Nrbf;
using System.Runtime.Serialization;
using static Pellmoor.Elements.clPatternDefs;

namespace Pellmoor.Elements;

/// <summary>
/// Reads the pattern asset, an MS-NRBF stream holding one <see cref="stAllPatterns"/>, with the format's safe
/// decoder and maps its records to the data model by member name (never by loading types named in the stream).
/// Tolerates what the format allows: lists whose item arrays are longer than their size, records referenced
/// before they are defined, shared arrays, and missing node arrays (read as empty). Refuses, with one line
/// saying why, whatever the model cannot take: a damaged stream, a root of another kind, a missing member, a
/// list that claims more items than it holds, a cycle, and sizes beyond the limits below.
/// </summary>
public static class clPatternReader
{
    /// <summary>Most blocks, patterns per block, steps per pattern and nodes per step accepted.</summary>
    public const int cMAX_BLOCKS = 64, cMAX_PATTERNS = 4096, cMAX_STEPS = 65536, cMAX_NODES = 1024;

    private sealed class PatternDataException(string message) : Exception(message);

    /// <summary>The data, or false with the reason in one line.</summary>
    public static bool TryRead(byte[] bytes, out stAllPatterns patterns, out string? error)
    {
        patterns = default;
        error = null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, leaveOpen: false);
            if (root is not ClassRecord rootClass)
                throw new PatternDataException($"the root is a record of kind {root.RecordType}, not the class record of stAllPatterns");
            patterns = ReadAll(rootClass);
            return true;
        }
        catch (PatternDataException e) { error = e.Message; }
        catch (EndOfStreamException) { error = "the pattern data ends early (truncated stream)"; }
        catch (SerializationException e) { error = "the pattern data is not a valid binary-serialization stream: " + e.Message; }
        catch (NotSupportedException e) { error = "the pattern data uses a record this reader does not take: " + e.Message; }
        catch (KeyNotFoundException e) { error = "the pattern data lacks a member: " + e.Message; }
        catch (InvalidCastException e) { error = "a member of the pattern data has the wrong kind: " + e.Message; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException or OutOfMemoryException or FormatException or System.Text.DecoderFallbackException)
        {
            error = "the pattern data could not be read: " + e.GetType().Name + ": " + e.Message;
        }
        return false;
    }

    private static stAllPatterns ReadAll(ClassRecord root)
    {
        Expect(root, "stAllPatterns");
        var visited = new HashSet<SerializationRecordId>();
        var blocks = ReadList(Member<ClassRecord>(root, "pAllPatterns", "stAllPatterns"), "pAllPatterns", cMAX_BLOCKS, visited, typeof(stPatternBlock[]));
        if (blocks.Length < cBLOCK_COUNT)
            throw new PatternDataException($"pAllPatterns holds {blocks.Length} blocks; all {cBLOCK_COUNT} (easy, medium, hard, coins, tutorial) must be present");
        var list = new List<stPatternBlock>(blocks.Length);
        for (int b = 0; b < blocks.Length; b++)
        {
            string where = $"block {b}";
            var block = blocks[b] as ClassRecord ?? throw new PatternDataException($"{where} is not a stPatternBlock record");
            Expect(block, "stPatternBlock");
            var patternRecords = block.GetSerializationRecord(Has(block, "pPattern", where)) is ClassRecord patternList
                ? ReadList(patternList, where + " pPattern", cMAX_PATTERNS, visited, typeof(stStepperPattern[][]))
                : [];   // a block written with no list at all holds no patterns
            var patterns = new List<stStepperPattern[]>(patternRecords.Length);
            for (int p = 0; p < patternRecords.Length; p++)
                patterns.Add(ReadPattern(patternRecords[p], $"{where} pattern {p}"));
            list.Add(new stPatternBlock { pPattern = patterns });
        }
        return new stAllPatterns { pAllPatterns = list };
    }

    /// <summary>A list object: its item array cut to <c>_size</c> (the rest is spare capacity).</summary>
    private static SerializationRecord?[] ReadList(ClassRecord list, string where, int max, HashSet<SerializationRecordId> visited, Type jaggedType)
    {
        if (!visited.Add(list.Id)) throw new PatternDataException($"{where} refers back to a list already read (a cycle of references)");
        int size = list.GetInt32(Has(list, "_size", where));
        if (size < 0 || size > max) throw new PatternDataException($"{where} has a size of {size} (0 to {max} allowed)");
        var items = list.GetSerializationRecord(Has(list, "_items", where));
        if (items is null)
        {
            if (size != 0) throw new PatternDataException($"{where} claims {size} items but has no item array");
            return [];
        }
        if (items is not ArrayRecord array || array.Rank != 1)
            throw new PatternDataException($"{where} items are a record of kind {items.RecordType}, not an array of records");
        if (!visited.Add(array.Id)) throw new PatternDataException($"{where} items refer back to an array already read (a cycle of references)");
        int length = array.Lengths[0];
        if (length < size) throw new PatternDataException($"{where} claims {size} items but its array holds {length}");
        if (length > Math.Max(max, 16) * 4L) throw new PatternDataException($"{where} has an item array of {length} entries");
        var result = new SerializationRecord?[size];
        if (array is SZArrayRecord<SerializationRecord> records)
        {
            Array.Copy(records.GetArray(allowNulls: true), result, size);
        }
        else
        {
            // An array of arrays (the item array of the list of patterns) is a jagged array record; its entries
            // come back as the records of the inner arrays.
            var entries = array.GetArray(jaggedType, allowNulls: true);
            for (int i = 0; i < size; i++) result[i] = entries.GetValue(i) as SerializationRecord;
        }
        return result;
    }

    private static stStepperPattern[] ReadPattern(SerializationRecord? record, string where)
    {
        if (record is null) return [];
        if (record is not SZArrayRecord<SerializationRecord> array)
            throw new PatternDataException($"{where} is a record of kind {record.RecordType}, not an array of steps");
        if (array.Length > cMAX_STEPS) throw new PatternDataException($"{where} has {array.Length} steps (at most {cMAX_STEPS})");
        var steps = array.GetArray(allowNulls: true);
        var result = new stStepperPattern[steps.Length];
        for (int s = 0; s < steps.Length; s++)
        {
            string at = $"{where} step {s}";
            var step = steps[s] as ClassRecord ?? throw new PatternDataException($"{at} is not a stStepperPattern record");
            Expect(step, "stStepperPattern");
            result[s] = new stStepperPattern(
                step.GetInt32(Has(step, "patternInstruction", at)),
                step.GetInt32(Has(step, "patternParam1", at)),
                step.GetInt32(Has(step, "patternParam2", at)),
                Ints(step, "nodeInstruction", at),
                Ints(step, "nodeParamA", at),
                Ints(step, "nodeParamB", at),
                Ints(step, "nodeParamC", at));
        }
        return result;
    }

    private static int[] Ints(ClassRecord step, string member, string where)
    {
        var r = step.GetSerializationRecord(Has(step, member, where));
        if (r is null) return [];
        if (r is not SZArrayRecord<int> ints) throw new PatternDataException($"{where} {member} is a record of kind {r.RecordType}, not an array of Int32");
        if (ints.Length > cMAX_NODES) throw new PatternDataException($"{where} {member} has {ints.Length} entries (at most {cMAX_NODES})");
        return ints.GetArray() ?? [];
    }

    private static string Has(ClassRecord record, string member, string where)
    {
        if (!record.HasMember(member)) throw new PatternDataException($"{where} has no member '{member}'");
        return member;
    }

    private static T Member<T>(ClassRecord record, string member, string where) where T : SerializationRecord =>
        record.GetSerializationRecord(Has(record, member, where)) as T
        ?? throw new PatternDataException($"{where} member '{member}' is missing or of the wrong kind");

    /// <summary>The record's type is the named type of the data model (its nesting and namespace do not matter).</summary>
    private static void Expect(ClassRecord record, string typeName)
    {
        string name = record.TypeName.Name;
        int plus = name.LastIndexOf('+');
        if (plus >= 0) name = name[(plus + 1)..];
        if (name != typeName) throw new PatternDataException($"found a record of type {record.TypeName.FullName} where {typeName} was expected");
    }
}
