using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Automatic layout over <see cref="Gui"/>: elements stack top to bottom in the current area (the whole
/// screen unless <see cref="BeginArea"/> names one), each a line of its style tall and as wide as the area.
/// In a horizontal row the elements share the row's width equally.
/// </summary>
/// <remarks>
/// Layout is done in the same single pass that draws and answers clicks. What a group can only know at its end
/// (how many elements a row holds, how tall a scroll view's content is) is taken from the previous frame's pass,
/// matching groups by their opening order; the first frame a new row shows, its elements may overlap.
/// Each behaviour's <c>OnGUI</c> starts a fresh layout at the top of the screen.
/// </remarks>
public static class GuiLayout
{
    private enum Kind : byte { Area, Vertical, Horizontal, ScrollView }

    private struct Group
    {
        public Kind kind;
        public Rect rect;     // x, y, width of the group; height only for areas
        public float cursor;  // next free y (vertical) or x (horizontal), relative to rect
        public float cross;   // tallest element so far (horizontal)
        public int placed;    // elements placed so far
        public int flexible;  // elements without a fixed width (horizontal)
        public int fixedCount;   // elements with a fixed width (horizontal)
        public float fixedWidth; // sum of fixed widths (horizontal)
        public int key;       // index into the per-frame caches
    }

    private struct Cache
    {
        public int flexible;
        public int fixedCount;
        public float fixedWidth;
        public float contentHeight;
    }

    private const int MaxDepth = 32;
    private static readonly Group[] Groups = new Group[MaxDepth];
    private static int _depth;
    private static int _overflow;
    private static Cache[] _cache = new Cache[32];
    private static int _nextKey;

    /// <summary>Gap between neighbouring elements, in GUI pixels.</summary>
    public static float spacing { get; set; } = 4f;

    internal static int OpenGroups => Math.Max(0, _depth - 1) + _overflow;

    static GuiLayout() => ResetAll();

    internal static void ResetAll()
    {
        _cache = new Cache[32];
        Array.Clear(Groups);
        _nextKey = 0;
        spacing = 4f;
        Unwind();
    }

    internal static void BeginFrame()
    {
        _nextKey = 0;
        Unwind();
    }

    /// <summary>Closes whatever is open and starts again at the top of the screen.</summary>
    internal static void Unwind()
    {
        _overflow = 0;
        _depth = 1;
        Groups[0] = new Group { kind = Kind.Area, rect = new Rect(0, 0, Screen.width, Screen.height), key = -1 };
    }

    // ---- groups -------------------------------------------------------------------------------

    /// <summary>Lays out what follows inside <paramref name="screenRect"/> (top to bottom, no clipping).</summary>
    public static void BeginArea(Rect screenRect) => Push(Kind.Area, screenRect);

    public static void EndArea() => Pop(Kind.Area);

    /// <summary>Starts a row: the elements until <see cref="EndHorizontal"/> sit side by side.</summary>
    public static void BeginHorizontal()
    {
        var slot = Peek(-1f);
        Push(Kind.Horizontal, slot);
    }

    public static void EndHorizontal() => Pop(Kind.Horizontal);

    /// <summary>Starts a column inside a row (or a nested column).</summary>
    public static void BeginVertical()
    {
        var slot = Peek(-1f);
        Push(Kind.Vertical, slot);
    }

    public static void EndVertical() => Pop(Kind.Vertical);

    /// <summary>
    /// A scroll view of the given size holding the elements until <see cref="EndScrollView"/>; the content is as
    /// tall as they are. Returns the scroll position after this frame's wheel input.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, float width, float height)
    {
        var slot = Peek(width);
        var rect = new Rect(slot.x, slot.y, width, height);
        Commit(height);
        int key = NextKey();
        float content = _cache[key].contentHeight;
        float viewWidth = content > height ? MathF.Max(0f, width - Gui.ScrollbarWidth) : width;
        var result = Gui.BeginScrollView(rect, scrollPosition, new Rect(0, 0, viewWidth, content));
        if (_depth >= MaxDepth) { _overflow++; return result; }
        Groups[_depth++] = new Group { kind = Kind.ScrollView, rect = new Rect(0, 0, viewWidth, 0), key = key };
        return result;
    }

    public static void EndScrollView()
    {
        if (_overflow > 0) { _overflow--; Gui.EndScrollView(); return; }
        if (_depth <= 1 || Groups[_depth - 1].kind != Kind.ScrollView)
        {
            Log.Warning("GuiLayout: EndScrollView without a matching BeginScrollView");
            return;
        }
        ref var g = ref Groups[--_depth];
        _cache[g.key].contentHeight = Used(in g);
        Gui.EndScrollView();
    }

    private static void Push(Kind kind, Rect rect)
    {
        if (_depth >= MaxDepth) { _overflow++; return; }
        int key = NextKey();
        Groups[_depth++] = new Group { kind = kind, rect = rect, key = key };
    }

    private static void Pop(Kind kind)
    {
        if (_overflow > 0) { _overflow--; return; }
        if (_depth <= 1 || Groups[_depth - 1].kind != kind)
        {
            Log.Warning($"GuiLayout: End{kind} without a matching Begin{kind}");
            return;
        }
        ref var g = ref Groups[--_depth];
        if (kind == Kind.Horizontal)
        {
            _cache[g.key].flexible = g.flexible;
            _cache[g.key].fixedCount = g.fixedCount;
            _cache[g.key].fixedWidth = g.fixedWidth;
        }
        if (kind != Kind.Area) Commit(Used(in g));
    }

    private static float Used(in Group g) => g.kind == Kind.Horizontal ? g.cross : MathF.Max(0f, g.cursor - (g.placed > 0 ? spacing : 0f));

    private static int NextKey()
    {
        int key = _nextKey++;
        if (key >= _cache.Length) Array.Resize(ref _cache, _cache.Length * 2);
        return key;
    }

    // ---- slots --------------------------------------------------------------------------------

    /// <summary>Where the next element of the current group goes (its height is the caller's); a width below 0 takes the group's share.</summary>
    private static Rect Peek(float width)
    {
        ref var g = ref Groups[_depth - 1];
        if (g.kind != Kind.Horizontal)
            return new Rect(g.rect.x, g.rect.y + g.cursor, width >= 0f ? width : g.rect.width, 0f);
        var cached = _cache[g.key];
        float share;
        if (width >= 0f) share = width;
        else
        {
            int flexible = Math.Max(1, cached.flexible);
            int gaps = Math.Max(0, cached.flexible + cached.fixedCount - 1);
            share = MathF.Max(0f, (g.rect.width - cached.fixedWidth - gaps * spacing) / flexible);
        }
        var slot = new Rect(g.rect.x + g.cursor, g.rect.y, share, 0f);
        g.cursor += share + spacing;
        if (width >= 0f) { g.fixedWidth += width; g.fixedCount++; }
        else g.flexible++;
        return slot;
    }

    /// <summary>Marks the element just peeked as placed with this height.</summary>
    private static void Commit(float height)
    {
        ref var g = ref Groups[_depth - 1];
        g.placed++;
        if (g.kind == Kind.Horizontal) g.cross = MathF.Max(g.cross, height);
        else g.cursor += height + spacing;
    }

    private static Rect Reserve(float height)
    {
        var r = Peek(-1f);
        r.height = height;
        Commit(height);
        return r;
    }

    private static float TextHeight(string? text, GuiStyle style)
    {
        if (style.fixedHeight > 0f) return style.fixedHeight;
        int lines = 1;
        if (text is not null)
            foreach (char c in text) if (c == '\n') lines++;
        return MathF.Ceiling(style.fontSize * 1.25f) * lines + 8f;
    }

    // ---- elements -----------------------------------------------------------------------------

    /// <summary>Empty room of <paramref name="pixels"/> along the group's direction.</summary>
    public static void Space(float pixels)
    {
        ref var g = ref Groups[_depth - 1];
        g.cursor += pixels;
    }

    public static void Label(string? text) => Label(text, Gui.skin.label);
    public static void Label(string? text, GuiStyle style) => Gui.Label(Reserve(TextHeight(text, style)), text, style);

    public static bool Button(string? text) => Button(text, Gui.skin.button);
    public static bool Button(string? text, GuiStyle style) => Gui.Button(Reserve(TextHeight(text, style)), text, style);

    public static bool Toggle(bool value, string? text) => Gui.Toggle(Reserve(TextHeight(text, Gui.skin.toggle)), value, text, Gui.skin.toggle);

    public static int Toolbar(int selected, string[]? texts) =>
        Gui.Toolbar(Reserve(Gui.skin.button.lineHeight), selected, texts, Gui.skin.button);

    /// <summary>A grid of <paramref name="xCount"/> columns, each row one button line tall.</summary>
    public static int SelectionGrid(int selected, string[]? texts, int xCount)
    {
        int n = texts?.Length ?? 0;
        int columns = Math.Clamp(xCount, 1, Math.Max(1, n));
        int rows = Math.Max(1, (n + columns - 1) / columns);
        return Gui.SelectionGrid(Reserve(rows * Gui.skin.button.lineHeight), selected, texts, xCount, Gui.skin.button);
    }
}
