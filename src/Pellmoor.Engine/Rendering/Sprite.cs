using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A rectangle of a texture shown by a <see cref="SpriteRenderer"/>.</summary>
public sealed class Sprite
{
    public string name { get; set; } = "";
    public Texture2D texture { get; }
    /// <summary>Part of the texture in pixels, origin bottom left.</summary>
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the rectangle, (0.5, 0.5) = the centre.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        name = texture.name;
    }

    /// <summary>A sprite over <paramref name="rect"/> of the texture (pixels), pivot as a fraction of the rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The rectangle in 0..1 texture coordinates.</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
