using System.Text.Json;

namespace Pellmoor.Util;

/// <summary>
/// What the game's data-file readers (settings, level files) check on top of System.Text.Json: a key given
/// twice in one object (the parser keeps both and a lookup silently takes one), and the parser's messages
/// without the position details the reader's own line already gives.
/// </summary>
public static class JsonChecks
{
    /// <summary>
    /// The path of the first key, in document order, that its object gives more than once ("kind",
    /// "nodes[2].ways.up"); null when every key is given once.
    /// </summary>
    public static string? FirstDuplicateKey(JsonElement element) => Walk(element, "");

    private static string? Walk(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                string at = path.Length == 0 ? property.Name : path + "." + property.Name;
                if (!seen.Add(property.Name)) return at;
                if (IsContainer(property.Value) && Walk(property.Value, at) is string inner) return inner;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (IsContainer(item) && Walk(item, path + "[" + i + "]") is string inner) return inner;
                i++;
            }
        }
        return null;
    }

    private static bool IsContainer(JsonElement e) => e.ValueKind is JsonValueKind.Object or JsonValueKind.Array;

    /// <summary>The parser's message up to its position details ("LineNumber: 3 | BytePositionInLine: 9.").</summary>
    public static string Problem(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        int line = message.IndexOf('\n');
        return (line >= 0 ? message[..line] : message).Trim();
    }
}
