using Pellmoor.Engine;

namespace Pellmoor.Tests.Window;

/// <summary>A screenshot of the 768 × 1024 virtual screen, read with the origin at the top left (as the picture is seen).</summary>
internal sealed class Shot
{
    public const int Width = 768, Height = 1024;
    private readonly Texture2D _image = new(1, 1);
    public string Path { get; }

    public Shot(string path)
    {
        Path = path;
        Assert.True(File.Exists(path), $"no screenshot {path}");
        Assert.True(_image.LoadImage(File.ReadAllBytes(path)), $"{path} is not a PNG");
        Assert.Equal((Width, Height), (_image.width, _image.height));
    }

    public Color32 At(int x, int y) => _image.GetPixel(x, Height - 1 - y);

    /// <summary>Pixels of the box (x0..x1, y0..y1, top-left origin, inclusive) that <paramref name="test"/> accepts.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (test(At(x, y))) n++;
        return n;
    }

    public int CountNear(int x0, int y0, int x1, int y1, Color colour, int tolerance = 40) =>
        Count(x0, y0, x1, y1, c => Distance(c, colour) <= tolerance);

    public static int Distance(Color32 a, Color b)
    {
        Color32 c = b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b);
    }

    public static int Brightness(Color32 c) => c.r + c.g + c.b;

    /// <summary>A gold-yellow pixel: the outcome's bold line, the splash's "PELL".</summary>
    public static bool Golden(Color32 c) => c.r > 200 && c.g > 150 && c.b < 120;

    public static bool White(Color32 c) => c.r > 225 && c.g > 225 && c.b > 215;

    public override string ToString() => Path;
}
