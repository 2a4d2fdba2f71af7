using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// The immediate-mode overlay drawn over both cameras (screen fader, frame-time label, debug console).
/// Behaviours call it from <c>OnGUI</c>; each call records draw commands for this frame and, for controls,
/// answers from the mouse at once. Coordinates are GUI pixels of the virtual screen, origin top left, y down.
/// </summary>
/// <remarks>
/// Each behaviour's <c>OnGUI</c> starts with <see cref="depth"/> 0, <see cref="color"/> white and
/// <see cref="enabled"/> true. After the pass the commands are sorted for drawing (<see cref="Commands"/>):
/// higher depth first, so lower depth ends on top; recording order within one depth.
/// Controls are identified by their call order within the frame, as in any immediate GUI: a control that is
/// pressed keeps the press while the same sequence of calls is made each frame.
/// </remarks>
public static partial class Gui
{
    private static GuiCommand[] _commands = new GuiCommand[256];
    private static int _count;
    private static int _sequence;
    private static int _controlId;
    private static int _hotControl;
    private static bool _warnedUnbalanced;
    private static GuiCommand[] _scratch = new GuiCommand[256];

    /// <summary>Drawing depth of what is recorded next; lower draws on top of higher.</summary>
    public static int depth { get; set; }

    /// <summary>Tint multiplied into everything recorded next (textures, backgrounds and text).</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>When false, controls are drawn dimmed and ignore the pointer.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Styles used when a call passes none.</summary>
    public static GuiSkin skin { get; set; } = new();

    /// <summary>Pixels scrolled per notch of the mouse wheel.</summary>
    public static float scrollWheelStep { get; set; } = 40f;

    /// <summary>
    /// This frame's commands. After the overlay pass (when the renderer's <c>DrawOverlay</c> runs) they are in
    /// drawing order, first drawn first; during the pass, in recording order.
    /// </summary>
    public static ReadOnlySpan<GuiCommand> Commands => new(_commands, 0, _count);

    /// <summary>Whether some control holds the pointer (a press began over it and has not been released).</summary>
    public static bool hasHotControl => _hotControl != 0;

    /// <summary>The pointer in GUI space (y flipped from the input's bottom-left origin).</summary>
    public static Vector2 mousePosition
    {
        get
        {
            var m = Input.mousePosition;
            return new Vector2(m.X, Screen.height - m.Y);
        }
    }

    internal static void Reset()
    {
        _commands = new GuiCommand[256];
        _scratch = new GuiCommand[256];
        _count = 0;
        _sequence = 0;
        _controlId = 0;
        _hotControl = 0;
        _warnedUnbalanced = false;
        depth = 0;
        color = Color.white;
        enabled = true;
        skin = new GuiSkin();
        scrollWheelStep = 40f;
        ResetClips();
        Array.Clear(_clips);
        GuiLayout.ResetAll();
    }

    internal static void BeginFrame()
    {
        // Drop last frame's references (textures, strings) but keep the array.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _sequence = 0;
        _controlId = 0;
        BeginPass();
        GuiLayout.BeginFrame();
    }

    /// <summary>Called before each behaviour's <c>OnGUI</c>: every behaviour starts from the same state.</summary>
    internal static void BeginPass()
    {
        if (_clipDepth > 0 || GuiLayout.OpenGroups > 0) WarnUnbalanced();
        ResetClips();
        GuiLayout.Unwind();
        depth = 0;
        color = Color.white;
        enabled = true;
    }

    internal static void EndFrame()
    {
        if (_clipDepth > 0 || GuiLayout.OpenGroups > 0) WarnUnbalanced();
        ResetClips();
        GuiLayout.Unwind();
        depth = 0;
        color = Color.white;
        enabled = true;
        if (!Input.GetMouseButton(0)) _hotControl = 0;
        SortForDrawing();
    }

    private static void WarnUnbalanced()
    {
        if (_warnedUnbalanced) return;
        _warnedUnbalanced = true;
        Log.Warning("Gui: a scroll view or layout group was left open at the end of an OnGUI pass (closed here)");
    }

    private static void SortForDrawing()
    {
        bool ordered = true;
        for (int i = 1; i < _count && ordered; i++)
            if (_commands[i].depth > _commands[i - 1].depth) ordered = false;
        if (ordered) return;
        // A stable merge sort by depth (higher first) into a reused buffer: recording order survives within a depth.
        if (_scratch.Length < _count) _scratch = new GuiCommand[_commands.Length];
        var src = _commands;
        var dst = _scratch;
        for (int width = 1; width < _count; width *= 2)
        {
            for (int lo = 0; lo < _count; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, _count), hi = Math.Min(lo + 2 * width, _count);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = src[b].depth > src[a].depth ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, _commands)) Array.Copy(src, _commands, _count);
        Array.Clear(_scratch, 0, _count); // no stale texture or string references
    }

    // ---- recording ----------------------------------------------------------------------------

    private static ref GuiCommand Add(GuiCommandKind kind, Rect localRect, Color tint)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.kind = kind;
        c.rect = ToScreen(localRect);
        c.color = tint;
        c.depth = depth;
        c.sequence = _sequence++;
        if (_clipDepth > 0)
        {
            c.clipped = true;
            c.clip = CurrentClip;
        }
        return ref c;
    }

    private static Color Dim(Color c) => enabled ? c : c.WithAlpha(c.a * 0.5f);

    private static void Quad(Rect r, Texture2D? texture, Color tint)
    {
        if (tint.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Add(GuiCommandKind.Quad, r, tint).texture = texture;
    }

    private static void Background(Rect r, Color background)
    {
        if (background.a > 0f) Quad(r, null, Dim(background * color));
    }

    private static void Text(Rect r, string? text, GuiStyle style, GuiAlignment alignment)
    {
        if (string.IsNullOrEmpty(text)) return;
        var tint = Dim(style.textColor * color);
        if (tint.a <= 0f) return;
        ref var c = ref Add(GuiCommandKind.Text, r, tint);
        c.text = text;
        c.fontSize = style.fontSize;
        c.alignment = alignment;
        c.wordWrap = style.wordWrap;
    }

    // ---- pointer ------------------------------------------------------------------------------

    /// <summary>Whether the pointer is over a rectangle of the current GUI space and inside the current clip.</summary>
    private static bool Over(Rect localRect)
    {
        var m = mousePosition;
        if (!ToScreen(localRect).Contains(m)) return false;
        return _clipDepth == 0 || CurrentClip.Contains(m);
    }

    /// <summary>Press/release logic of one clickable area: true on the frame the press that began over it is released over it.</summary>
    private static bool Clickable(int id, bool over, out bool held)
    {
        bool clicked = false;
        if (enabled && over && _hotControl == 0 && Input.GetMouseButtonDown(0)) _hotControl = id;
        if (_hotControl == id && !Input.GetMouseButton(0))
        {
            clicked = over && enabled;
            _hotControl = 0;
        }
        held = _hotControl == id;
        return clicked;
    }

    private static Color ButtonBackground(GuiStyle style, bool over, bool held, bool on)
    {
        if (held && over) return style.activeBackground;
        if (on && style.onBackground.a > 0f) return style.onBackground;
        if (over && enabled && _hotControl == 0 && style.hoverBackground.a > 0f) return style.hoverBackground;
        return style.background;
    }

    // ---- controls -----------------------------------------------------------------------------

    /// <summary>Draws a texture stretched over the rectangle, tinted by <see cref="color"/>; a null texture draws a flat quad.</summary>
    public static void DrawTexture(Rect position, Texture2D? image) => Quad(position, image, color);

    public static void Label(Rect position, string? text) => Label(position, text, skin.label);

    public static void Label(Rect position, string? text, GuiStyle style)
    {
        Background(position, style.background);
        Text(position, text, style, style.alignment);
    }

    /// <summary>A panel with a background and a caption.</summary>
    public static void Box(Rect position, string? text) => Label(position, text, skin.box);

    public static bool Button(Rect position, string? text) => Button(position, text, skin.button);

    /// <summary>True on the frame a press that began over the button is released over it.</summary>
    public static bool Button(Rect position, string? text, GuiStyle style)
    {
        int id = ++_controlId;
        bool over = Over(position);
        bool clicked = Clickable(id, over, out bool held);
        Background(position, ButtonBackground(style, over, held, false));
        Text(position, text, style, style.alignment);
        return clicked;
    }

    public static bool Toggle(Rect position, bool value, string? text) => Toggle(position, value, text, skin.toggle);

    /// <summary>A check box with a label; a click anywhere on it flips the value.</summary>
    public static bool Toggle(Rect position, bool value, string? text, GuiStyle style)
    {
        int id = ++_controlId;
        bool over = Over(position);
        if (Clickable(id, over, out bool held)) value = !value;
        float side = MathF.Min(position.height, MathF.Max(12f, style.fontSize));
        var box = new Rect(position.x, position.y + (position.height - side) * 0.5f, side, side);
        var b = skin.button;
        Background(box, ButtonBackground(b, over, held, false));
        if (value)
        {
            float inset = MathF.Max(2f, side * 0.22f);
            Background(new Rect(box.x + inset, box.y + inset, side - 2 * inset, side - 2 * inset), b.onBackground.a > 0f ? b.onBackground : Color.white);
        }
        float gap = side + 6f;
        Text(new Rect(position.x + gap, position.y, MathF.Max(0f, position.width - gap), position.height), text, style, style.alignment);
        return value;
    }

    public static int Toolbar(Rect position, int selected, string[]? texts) => Toolbar(position, selected, texts, skin.button);

    /// <summary>A row of buttons of which one is selected; returns the selection after this frame's click.</summary>
    public static int Toolbar(Rect position, int selected, string[]? texts, GuiStyle style) =>
        SelectionGrid(position, selected, texts, texts?.Length ?? 1, style);

    public static int SelectionGrid(Rect position, int selected, string[]? texts, int xCount) =>
        SelectionGrid(position, selected, texts, xCount, skin.button);

    /// <summary>
    /// A grid of buttons, <paramref name="xCount"/> per row, filled row by row; the cells share the rectangle.
    /// Returns the selection after this frame's click (unchanged when nothing was clicked).
    /// </summary>
    public static int SelectionGrid(Rect position, int selected, string[]? texts, int xCount, GuiStyle style)
    {
        if (texts is null || texts.Length == 0) return selected;
        int columns = Math.Clamp(xCount, 1, texts.Length);
        int rows = (texts.Length + columns - 1) / columns;
        float w = position.width / columns, h = position.height / rows;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rect(position.x + (i % columns) * w, position.y + (i / columns) * h, w, h);
            int id = ++_controlId;
            bool over = Over(cell);
            if (Clickable(id, over, out bool held)) result = i;
            Background(cell, ButtonBackground(style, over, held, i == selected));
            Text(cell, texts[i], style, style.alignment);
        }
        return result;
    }
}
