namespace Pellmoor.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum GuiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum GuiCommandKind
{
    /// <summary>A rectangle filled with <see cref="GuiCommand.texture"/> (stretched) or, with no texture, flat white; times <see cref="GuiCommand.color"/>.</summary>
    Quad,
    /// <summary><see cref="GuiCommand.text"/> in <see cref="GuiCommand.color"/> at <see cref="GuiCommand.fontSize"/> pixels, placed in the rectangle by <see cref="GuiCommand.alignment"/>.</summary>
    Text,
}

/// <summary>
/// One thing the overlay draws. Rectangles are in GUI pixels of the virtual screen (<see cref="Screen"/>),
/// origin at the top left, y down. When <see cref="clipped"/> is set, nothing outside <see cref="clip"/>
/// (same space) may show. <see cref="Gui.Commands"/> holds a frame's commands in drawing order.
/// </summary>
public struct GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;
    /// <summary>For quads; <c>null</c> draws a flat quad of <see cref="color"/>.</summary>
    public Texture2D? texture;
    /// <summary>Tint of the quad, or the colour of the text (already multiplied by <see cref="Gui.color"/>).</summary>
    public Color color;
    public string? text;
    public int fontSize;
    public GuiAlignment alignment;
    /// <summary>Text wraps at the rectangle's width (besides at "\n").</summary>
    public bool wordWrap;
    public bool clipped;
    public Rect clip;
    /// <summary>The <see cref="Gui.depth"/> it was recorded at; lower draws on top.</summary>
    public int depth;
    /// <summary>Recording order within the frame; later draws over earlier at the same depth.</summary>
    public int sequence;
}
