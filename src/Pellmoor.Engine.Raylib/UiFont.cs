using System.Collections.Immutable;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The one interface font, loaded from memory (any install path works) with the exact codepoint list, once
/// per pixel size it is drawn at. Sizes are rounded up to a few steps so a resize does not load a new atlas
/// per pixel; glyphs are drawn scaled from the step (down-scaling stays sharp, filtering is bilinear).
/// </summary>
public sealed unsafe class UiFont : IDisposable, ITextMeasurer
{
    /// <summary>Distance between the tops of two lines, in em.</summary>
    public const float LineHeightEm = 1.25f;

    /// <summary>The pixel sizes atlases are made at; larger text scales up from the last.</summary>
    public static readonly ImmutableArray<int> Steps = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112];

    private readonly byte[] _data;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _index = new();
    private readonly Raylib_cs.Font?[] _bySize = new Raylib_cs.Font?[Steps.Length];
    private readonly HashSet<int> _reportedMissing = new();

    public string Path { get; }
    public int[] Codepoints => _codepoints;
    public FontMetrics Metrics { get; }

    /// <summary>raylib sizes fonts by ascent minus descent: that height in em.</summary>
    public float HeightEm { get; }

    /// <summary>Where the baseline sits below the top of a line, in em: capitals centred in the line.</summary>
    public float BaselineEm { get; }

    private UiFont(string path, byte[] data, int[] codepoints, FontMetrics metrics)
    {
        Path = path;
        _data = data;
        _codepoints = codepoints;
        Metrics = metrics;
        HeightEm = (metrics.Ascender - metrics.Descender) / (float)metrics.UnitsPerEm;
        if (HeightEm <= 0f) HeightEm = 1f;
        BaselineEm = (LineHeightEm + metrics.CapHeightEm) * 0.5f;
        for (int i = 0; i < codepoints.Length; i++) _index[codepoints[i]] = i;
    }

    /// <summary>
    /// Makes the font and loads its first atlas to prove it works (needs the window). <c>null</c> and one line
    /// naming the file when raylib cannot use it.
    /// </summary>
    public static UiFont? Create(string path, byte[] data, int[] codepoints, out string? error)
    {
        error = null;
        var metrics = FontMetrics.Read(data, codepoints);
        if (metrics is null)
        {
            error = $"font file {path} is damaged or not a font: its character map or metrics cannot be read";
            return null;
        }
        var font = new UiFont(path, data, codepoints, metrics);
        var first = font.AtStep(StepFor(32f));
        if (first.Texture.Id == 0 || first.GlyphCount != codepoints.Length || first.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            error = $"font file {path} could not be loaded by the renderer";
            return null;
        }
        var missing = new List<int>();
        for (int i = 0; i < first.GlyphCount; i++)
            if (!FontGlyphs.IsReal(first.Glyphs[i], codepoints[i], metrics)) missing.Add(codepoints[i]);
        if (missing.Count > 0)
            Log.Warning($"WARNING: font file {path} has no glyph for {FontGlyphs.Describe(missing)}; those characters will not show");
        return font;
    }

    /// <summary>The step a text of <paramref name="pixels"/> on screen is drawn from.</summary>
    public static int StepFor(float pixels)
    {
        for (int i = 0; i < Steps.Length; i++)
            if (Steps[i] >= pixels - 0.5f) return i;
        return Steps.Length - 1;
    }

    /// <summary>The atlas for a step index (loaded on first use).</summary>
    public Raylib_cs.Font AtStep(int step)
    {
        step = Math.Clamp(step, 0, Steps.Length - 1);
        return _bySize[step] ??= Load(Steps[step]);
    }

    /// <summary>The glyph slot of a codepoint in every atlas, or -1 when the list left it out.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_index.TryGetValue(codepoint, out int i)) return i;
        if (_reportedMissing.Add(codepoint))
            Log.Warning($"WARNING: the text character {FontGlyphs.Describe([codepoint])} was not in the font's codepoint list; it is not drawn");
        return -1;
    }

    /// <summary>raylib's ascent in pixels of an atlas made at <paramref name="loadSize"/> (it truncates).</summary>
    public int AscentPixels(int loadSize) =>
        (int)(Metrics.Ascender * (loadSize / (float)(Metrics.Ascender - Metrics.Descender)));

    // ---- measuring: exact advances from the font's tables, the same the painter places glyphs with ----

    public float MeasureWidth(Engine.Font? font, int fontSize, ReadOnlySpan<char> text)
    {
        float em = 0f;
        foreach (var rune in text.EnumerateRunes()) em += Metrics.AdvanceEm(rune.Value);
        return em * fontSize;
    }

    public float LineHeight(Engine.Font? font, int fontSize) => LineHeightEm * fontSize;

    private Raylib_cs.Font Load(int pixelSize)
    {
        Raylib_cs.Font font;
        fixed (byte* data = _data)
        fixed (int* cps = _codepoints)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'o', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib.LoadFontFromMemory(type, data, _data.Length, pixelSize, cps, _codepoints.Length);
        }
        if (font.Texture.Id != 0) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        uint defaultId = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < _bySize.Length; i++)
        {
            if (_bySize[i] is Raylib_cs.Font f && f.Texture.Id != defaultId) Raylib.UnloadFont(f);
            _bySize[i] = null;
        }
    }
}
