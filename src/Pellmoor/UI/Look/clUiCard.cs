using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.UI;

/// <summary>A panel of the interface look (drop shadow, border, fill) that can be resized as its content changes.</summary>
public sealed class clUiCard : Behaviour
{
    public SpriteRenderer? shadow, border, fill;
    public float radius = cPANEL_RADIUS;

    public Vector2 size { get; private set; }

    public void SetSize(Vector2 value)
    {
        size = value;
        if (shadow is not null) { shadow.size = value + new Vector2(0.1f, 0.1f); shadow.cornerRadius = radius + 0.05f; }
        if (border is not null) { border.size = value; border.cornerRadius = radius; }
        if (fill is not null) { fill.size = value - new Vector2(2f * cBORDER, 2f * cBORDER); fill.cornerRadius = radius - cBORDER; }
    }
}
