/*
 * Translates key codes both ways between the engine and raylib from one hand-written table. Build
 * fills an array indexed by engine code, and BuildReverse inverts it into a dictionary for
 * FromRaylib. Both are made in the static initialisers and only read afterwards, so a new key
 * needs just one Set line in Build.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>The engine's key codes as raylib keys (built once; <see cref="KeyboardKey.Null"/> where none matches).</summary>
internal static class KeyMap
{
    public static readonly ImmutableArray<KeyboardKey> ToRaylib = ImmutableArray.Create(Build());

    /// <summary>
    /// Must stay below ToRaylib: static fields initialise in textual order, and BuildReverse reads
    /// that array.
    /// </summary>
    private static readonly FrozenDictionary<int, int> Reverse = BuildReverse();

    /// <summary>The engine's key code of a raylib key, or 0 (<see cref="KeyCode.None"/>) for a key the engine has no code for.</summary>
    public static int FromRaylib(int raylibKey) => Reverse.TryGetValue(raylibKey, out var k) ? k : 0;

    private static FrozenDictionary<int, int> BuildReverse()
    {
        var reverse = new Dictionary<int, int>();
        // Starts at 1 because 0 is the "no key" answer. If two codes shared a raylib key, TryAdd
        // would keep the lower one.
        for (int i = 1; i < ToRaylib.Length; i++)
            if (ToRaylib[i] != KeyboardKey.Null) reverse.TryAdd((int)ToRaylib[i], i);
        return reverse.ToFrozenDictionary();
    }

    private static KeyboardKey[] Build()
    {
        // Codes not set below keep the zero value, KeyboardKey.Null.
        var map = new KeyboardKey[(int)KeyCode.Count];
        void Set(KeyCode k, KeyboardKey r) => map[(int)k] = r;
        Set(KeyCode.Backspace, KeyboardKey.Backspace);
        Set(KeyCode.Tab, KeyboardKey.Tab);
        Set(KeyCode.Return, KeyboardKey.Enter);
        Set(KeyCode.Escape, KeyboardKey.Escape);
        Set(KeyCode.Space, KeyboardKey.Space);
        Set(KeyCode.Delete, KeyboardKey.Delete);
        Set(KeyCode.UpArrow, KeyboardKey.Up);
        Set(KeyCode.DownArrow, KeyboardKey.Down);
        Set(KeyCode.RightArrow, KeyboardKey.Right);
        Set(KeyCode.LeftArrow, KeyboardKey.Left);
        // These loops need consecutive values in both enums: Alpha0 + 3 pairs with Zero + 3, the 3
        // key.
        for (int i = 0; i <= 9; i++) Set(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 26; i++) Set(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 12; i++) Set(KeyCode.F1 + i, KeyboardKey.F1 + i);
        Set(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Set(KeyCode.RightShift, KeyboardKey.RightShift);
        Set(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Set(KeyCode.RightControl, KeyboardKey.RightControl);
        Set(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Set(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Set(KeyCode.BackQuote, KeyboardKey.Grave);
        Set(KeyCode.Minus, KeyboardKey.Minus);
        Set(KeyCode.Equals, KeyboardKey.Equal);
        // Plus is the keypad key; the main row's Equal key already belongs to Equals.
        Set(KeyCode.Plus, KeyboardKey.KpAdd);
        Set(KeyCode.PageUp, KeyboardKey.PageUp);
        Set(KeyCode.PageDown, KeyboardKey.PageDown);
        Set(KeyCode.Home, KeyboardKey.Home);
        Set(KeyCode.End, KeyboardKey.End);
        return map;
    }
}
