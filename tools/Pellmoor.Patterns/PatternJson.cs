using System.Text.Json;

namespace Pellmoor.Patterns;

/// <summary>
/// The readable form of the pattern table. A file holds <c>"blocks"</c>: an object with the five block names, each
/// a list of patterns; a pattern is <c>{"name": …, "repeat": [plays, extra], "steps": [ … ]}</c>, its steps in the
/// order they are played. A step is a row of 30 node signs (spaces and '|' may group them), or an object with
/// <c>"nodes"</c> and optional per-slot <c>"b"</c> and <c>"c"</c> parameters (slot number → value). Signs:
/// '.' empty, '#' tile, 'x' disabled, '$' a coin, 'A' to 'Z' the enemy of that letter (A = 1 … Z = 26).
/// The game plays a pattern's steps from its last array element to its first, so the steps are stored reversed;
/// a pattern's <c>"repeat"</c> becomes the repeat instruction of its first played step.
/// </summary>
internal static class PatternJson
{
    public const int Slots = 30;
    public const int PI_NOP = -1, PI_REP = 2;
    public const int NI_VOID = -1, NI_ENMY = 0, NI_DISA = 1, NI_TILE = 2;

    public sealed class FormatError(string message) : Exception(message);

    public static PatternSet Read(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("blocks", out var blocks) || blocks.ValueKind != JsonValueKind.Object)
            throw new FormatError("the file must be an object with a \"blocks\" object");
        var set = new PatternSet();
        foreach (var name in PatternSet.BlockNames)
        {
            if (!blocks.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatError($"blocks.{name} must be a list of patterns");
            var patterns = new List<Step[]>();
            int i = 0;
            foreach (var p in list.EnumerateArray()) patterns.Add(Pattern(p, $"blocks.{name}[{i++}]"));
            set.Blocks.Add(patterns);
        }
        foreach (var b in blocks.EnumerateObject())
            if (Array.IndexOf(PatternSet.BlockNames, b.Name) < 0) throw new FormatError($"blocks.{b.Name} is not a block (EASY, MEDIUM, HARD, COINS, TUTORIAL)");
        return set;
    }

    private static Step[] Pattern(JsonElement p, string where)
    {
        if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
            throw new FormatError($"{where} must be an object with a \"steps\" list");
        var played = new List<Step>();
        int i = 0;
        foreach (var s in steps.EnumerateArray()) played.Add(StepOf(s, $"{where}.steps[{i++}]"));
        if (played.Count == 0) throw new FormatError($"{where} has no steps");
        if (p.TryGetProperty("repeat", out var rep))
        {
            if (rep.ValueKind != JsonValueKind.Array || rep.GetArrayLength() != 2 || !rep[0].TryGetInt32(out int plays) || !rep[1].TryGetInt32(out int extra) || plays < 1 || extra < 0)
                throw new FormatError($"{where}.repeat must be [plays (1 or more), extra (0 or more)]");
            played[0] = played[0] with { Instruction = PI_REP, Param1 = plays, Param2 = extra };
        }
        played.Reverse();
        return played.ToArray();
    }

    private static Step StepOf(JsonElement s, string where)
    {
        string? row;
        JsonElement b = default, c = default;
        if (s.ValueKind == JsonValueKind.String) row = s.GetString();
        else if (s.ValueKind == JsonValueKind.Object && s.TryGetProperty("nodes", out var n) && n.ValueKind == JsonValueKind.String)
        {
            row = n.GetString();
            s.TryGetProperty("b", out b);
            s.TryGetProperty("c", out c);
        }
        else throw new FormatError($"{where} must be a row of {Slots} node signs or an object with \"nodes\"");
        var signs = (row ?? "").Replace(" ", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        if (signs.Length != Slots) throw new FormatError($"{where} has {signs.Length} node signs, not {Slots}");
        var nodes = new int[Slots];
        var a = new int[Slots];
        for (int k = 0; k < Slots; k++)
        {
            char ch = signs[k];
            (nodes[k], a[k]) = ch switch
            {
                '.' => (NI_VOID, 0),
                '#' => (NI_TILE, 0),
                'x' => (NI_DISA, 0),
                '$' => (NI_ENMY, 0),
                >= 'A' and <= 'Z' => (NI_ENMY, ch - 'A' + 1),
                _ => throw new FormatError($"{where} node {k}: '{ch}' is not a node sign (. # x $ A-Z)"),
            };
        }
        return new Step(PI_NOP, 0, 0, nodes, a, Params(b, $"{where}.b"), Params(c, $"{where}.c"));
    }

    private static int[] Params(JsonElement e, string where)
    {
        var values = Enumerable.Repeat(-1, Slots).ToArray();
        if (e.ValueKind == JsonValueKind.Undefined) return values;
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError($"{where} must be an object of slot → value");
        foreach (var kv in e.EnumerateObject())
        {
            if (!int.TryParse(kv.Name, out int slot) || slot < 0 || slot >= Slots) throw new FormatError($"{where}: '{kv.Name}' is not a slot 0..{Slots - 1}");
            if (!kv.Value.TryGetInt32(out int v)) throw new FormatError($"{where}.{kv.Name} must be an integer");
            values[slot] = v;
        }
        return values;
    }
}
