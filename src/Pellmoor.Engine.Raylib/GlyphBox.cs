namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The pen of an outline being traced, and the box of every point it reached (control points included), in
/// font units. Coordinates stb_truetype would turn into undefined integer casts, or a box too large for any
/// bitmap, are refused at the point they appear.
/// </summary>
internal struct GlyphBox
{
    /// <summary>How far from the origin a point may lie, in font units (stb_truetype keeps vertices as 16-bit values).</summary>
    public const float Limit = 16384f;

    private float _x, _y, _firstX, _firstY;

    public bool Started { get; private set; }
    public int MinX { get; private set; }
    public int MinY { get; private set; }
    public int MaxX { get; private set; }
    public int MaxY { get; private set; }
    public int Points { get; private set; }

    public readonly int Width => Started ? MaxX - MinX : 0;
    public readonly int Height => Started ? MaxY - MinY : 0;

    public void MoveBy(float dx, float dy)
    {
        Close();
        _firstX = _x += dx;
        _firstY = _y += dy;
        Track(_x, _y);
    }

    public void LineBy(float dx, float dy)
    {
        _x += dx;
        _y += dy;
        Track(_x, _y);
    }

    public void CurveBy(float dx1, float dy1, float dx2, float dy2, float dx3, float dy3)
    {
        float cx1 = _x + dx1, cy1 = _y + dy1;
        float cx2 = cx1 + dx2, cy2 = cy1 + dy2;
        _x = cx2 + dx3;
        _y = cy2 + dy3;
        Track(_x, _y);
        Track(cx1, cy1);
        Track(cx2, cy2);
    }

    /// <summary>Closes the open contour with a line back to its first point, as stb_truetype does.</summary>
    public void Close()
    {
        if (_firstX != _x || _firstY != _y) Track(_firstX, _firstY);
    }

    /// <summary>A point given as a whole number (TrueType outlines and glyph headers).</summary>
    public void Track(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > Limit || Math.Abs(y) > Limit)
            throw new InvalidDataException($"an outline point ({x}, {y}) lies far outside any glyph");
        int ix = (int)x, iy = (int)y;
        if (!Started || ix > MaxX) MaxX = ix;
        if (!Started || iy > MaxY) MaxY = iy;
        if (!Started || ix < MinX) MinX = ix;
        if (!Started || iy < MinY) MinY = iy;
        Started = true;
        Points++;
    }
}
