namespace Pellmoor.Engine;

/// <summary>How a GUI element looks: text size, colour and placement, and its flat background colours.</summary>
public sealed class GuiStyle
{
    /// <summary>Text height in GUI pixels.</summary>
    public int fontSize = 16;
    public Color textColor = Color.white;
    public GuiAlignment alignment = GuiAlignment.UpperLeft;
    public bool wordWrap;
    /// <summary>Background when idle; fully transparent draws no background.</summary>
    public Color background = Color.clear;
    /// <summary>Background while the pointer is over the element.</summary>
    public Color hoverBackground = Color.clear;
    /// <summary>Background while the element is held down.</summary>
    public Color activeBackground = Color.clear;
    /// <summary>Background of a selected toolbar or grid cell, or of a toggle's box when on.</summary>
    public Color onBackground = Color.clear;
    /// <summary>Height the automatic layout gives the element; 0 derives it from the font size.</summary>
    public float fixedHeight;

    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        fontSize = other.fontSize;
        textColor = other.textColor;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        background = other.background;
        hoverBackground = other.hoverBackground;
        activeBackground = other.activeBackground;
        onBackground = other.onBackground;
        fixedHeight = other.fixedHeight;
    }

    /// <summary>The height of one line of this style in the automatic layout.</summary>
    public float lineHeight => fixedHeight > 0f ? fixedHeight : MathF.Ceiling(fontSize * 1.25f) + 8f;
}

/// <summary>The styles the GUI uses when a call names none.</summary>
public sealed class GuiSkin
{
    public GuiStyle label = new() { alignment = GuiAlignment.UpperLeft };

    public GuiStyle button = new()
    {
        alignment = GuiAlignment.MiddleCenter,
        background = new Color(0.25f, 0.25f, 0.25f, 0.9f),
        hoverBackground = new Color(0.35f, 0.35f, 0.35f, 0.9f),
        activeBackground = new Color(0.15f, 0.15f, 0.15f, 0.95f),
        onBackground = new Color(0.2f, 0.45f, 0.75f, 0.95f),
    };

    /// <summary>The toggle's label; its box uses the button colours.</summary>
    public GuiStyle toggle = new() { alignment = GuiAlignment.MiddleLeft };

    public GuiStyle box = new() { alignment = GuiAlignment.UpperCenter, background = new Color(0f, 0f, 0f, 0.6f) };

    public GuiStyle scrollbar = new() { background = new Color(0f, 0f, 0f, 0.35f), onBackground = new Color(0.6f, 0.6f, 0.6f, 0.8f) };
}
