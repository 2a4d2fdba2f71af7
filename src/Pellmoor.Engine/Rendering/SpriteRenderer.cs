using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Draws a sprite, or without one a flat rectangle of <see cref="color"/> (optionally with rounded corners: the
/// menus' panels). Drawn in the ordered pass by sorting layer and order.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? _size;

    public Sprite? sprite { get; set; }
    /// <summary>Tint of the sprite, or the colour of a flat rectangle.</summary>
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Radius of rounded corners in local units (0 = square).</summary>
    public float cornerRadius { get; set; }
    /// <summary>Pivot of a flat rectangle as a fraction of its size (a sprite uses its own pivot).</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in local units: set explicitly, else the sprite's size, else 1 × 1.</summary>
    public Vector2 size
    {
        get => _size ?? sprite?.size ?? Vector2.One;
        set => _size = value;
    }

    /// <summary>Forgets an explicit size (back to the sprite's own size).</summary>
    public void ResetSize() => _size = null;

    public override Bounds bounds
    {
        get
        {
            var s = size;
            var p = sprite?.pivot ?? pivot;
            var local = new Bounds(new Vector3((0.5f - p.X) * s.X, (0.5f - p.Y) * s.Y, 0), new Vector3(s.X, s.Y, 0));
            return local.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void Collect(RenderCollector collector, DrawList list)
    {
        var wb = bounds;
        if (!collector.MayBeVisible(in wb)) return;
        var s = size;
        var spr = sprite;
        int index = list.sprites.Count;
        ref var d = ref list.sprites.Add();
        d.texture = spr?.texture;
        d.uv = spr?.uv ?? new Rect(0, 0, 1, 1);
        d.color = color;
        d.size = s;
        d.pivot = spr?.pivot ?? pivot;
        d.cornerRadius = Math.Clamp(cornerRadius, 0f, MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y)) * 0.5f);
        d.flipX = flipX;
        d.flipY = flipY;
        d.world = transform.localToWorldMatrix;
        d.layer = gameObject.layer;
        d.sortingOrder = sortingOrder;
        d.depth = collector.Depth(wb.center);
        d.source = this;
        collector.AddOrdered(DrawKind.Sprite, index, this, sharedMaterial?.renderQueue ?? 3000, d.depth);
    }
}
