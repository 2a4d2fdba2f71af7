using System.Collections.Immutable;
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>Where a text block sits relative to its object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How the lines of a block line up with each other.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world, laid out in lines ("\n" breaks, no wrapping) with colour tags (<see cref="RichText"/>).
/// A glyph of <see cref="fontSize"/> pixels is <see cref="characterSize"/> × 0.1 local units per pixel, so a
/// 10-pixel line at character size 1 is one unit high. Visibility and sorting follow a sibling
/// <see cref="MeshRenderer"/> when the object has one.
/// </summary>
public sealed class TextMesh : Behaviour
{
    private string _text = "";
    private int _fontSize;
    private float _characterSize = 1f;
    private Color _color = Color.white;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private TextAlignment _alignment = TextAlignment.Left;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private Font? _font;
    internal RenderScene? _scene;
    private MeshRenderer? _gate;
    private bool _gateLooked;

    // Layout cache, rebuilt after any change of the values above or of the measurer.
    private readonly List<RichTextSpan> _spans = new();
    private readonly List<TextRun> _runs = new();
    private Vector2 _blockSize;
    private bool _dirty = true;
    private ITextMeasurer? _laidOutWith;

    /// <summary>The measurer used when a collector has none of its own; the window backend sets its font measurer here.</summary>
    public static ITextMeasurer measurer { get; set; } = FallbackTextMeasurer.Instance;

    /// <summary>Font size used when <see cref="fontSize"/> is 0.</summary>
    public const int DefaultFontSize = 16;

    public string text { get => _text; set { value ??= ""; if (_text != value) { _text = value; _dirty = true; } } }
    /// <summary>Pixel size to draw the font at; 0 means <see cref="DefaultFontSize"/>.</summary>
    public int fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _dirty = true; } } }
    public float characterSize { get => _characterSize; set { if (_characterSize != value) { _characterSize = value; _dirty = true; } } }
    /// <summary>Colour of untagged text; its alpha also scales tagged text.</summary>
    public Color color { get => _color; set { if (_color != value) { _color = value; _dirty = true; } } }
    public TextAnchor anchor { get => _anchor; set { if (_anchor != value) { _anchor = value; _dirty = true; } } }
    public TextAlignment alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _dirty = true; } } }
    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _dirty = true; } } }
    /// <summary>Whether colour tags are read (otherwise they are shown as written).</summary>
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; _dirty = true; } } }
    public Font? font { get => _font; set { if (_font != value) { _font = value; _dirty = true; } } }
    /// <summary>Sorting order when the object has no mesh renderer.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Colour of a drop shadow drawn under the text (alpha 0, the default, draws none); scaled by the text's alpha.</summary>
    public Color shadowColor { get; set; } = Color.clear;
    /// <summary>Where the shadow lies relative to the text, local units (x right, y up).</summary>
    public Vector2 shadowOffset { get; set; } = new(0.03f, -0.03f);
    /// <summary>Colour of an outline around the glyphs (alpha 0, the default, draws none); scaled by the text's alpha.</summary>
    public Color outlineColor { get; set; } = Color.clear;
    /// <summary>Thickness of the outline, local units.</summary>
    public float outlineWidth { get; set; } = 0.02f;

    // Directions of the outline's copies: the eight neighbours of a glyph.
    private static readonly ImmutableArray<Vector2> OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    internal int EffectiveFontSize => _fontSize > 0 ? _fontSize : DefaultFontSize;
    internal float PixelScale => _characterSize * 0.1f;

    /// <summary>Size of the laid-out block in local units.</summary>
    public Vector2 size
    {
        get
        {
            EnsureLayout(measurer);
            return _blockSize;
        }
    }

    /// <summary>The laid-out runs (for tests and tools), using the default measurer.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            EnsureLayout(measurer);
            return _runs;
        }
    }

    protected override void OnEnable()
    {
        var scene = RenderScene.Of(gameObject._world);
        if (_scene is null) { scene.texts.Add(this); _scene = scene; }
    }

    protected override void OnDisable()
    {
        _scene?.texts.Remove(this);
        _scene = null;
    }

    private MeshRenderer? Gate
    {
        get
        {
            if (!_gateLooked || (_gate is not null && _gate.IsDestroyed))
            {
                _gate = GetComponent<MeshRenderer>();
                _gateLooked = true;
            }
            return _gate;
        }
    }

    internal void Collect(RenderCollector collector, DrawList list)
    {
        var gate = Gate;
        if (gate is not null && !gate.isActiveAndEnabled) return;
        if (_text.Length == 0) return;
        EnsureLayout(collector.Measurer);
        // Shadow and outline are copies of the runs drawn first, so the text lands on top of them.
        if (shadowColor.a > 0f) CollectCopy(collector, list, gate, shadowOffset, shadowColor);
        if (outlineColor.a > 0f && outlineWidth > 0f)
            for (int i = 0; i < OutlineDirections.Length; i++) CollectCopy(collector, list, gate, OutlineDirections[i] * outlineWidth, outlineColor);
        CollectRuns(collector, list, gate, transform.localToWorldMatrix, default, false);
    }

    private void CollectCopy(RenderCollector collector, DrawList list, MeshRenderer? gate, Vector2 offset, Color tint) =>
        CollectRuns(collector, list, gate, Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * transform.localToWorldMatrix, tint, true);

    private void CollectRuns(RenderCollector collector, DrawList list, MeshRenderer? gate, in Matrix4x4 world, Color tint, bool tinted)
    {
        int first = list.textRuns.Count;
        int n = _runs.Count;
        var dst = list.textRuns.AddRange(n);
        for (int i = 0; i < n; i++)
        {
            dst[i] = _runs[i];
            if (tinted) dst[i].color = tint.WithAlpha(tint.a * _runs[i].color.a);
        }
        int index = list.texts.Count;
        ref var d = ref list.texts.Add();
        d.font = _font;
        d.fontSize = EffectiveFontSize;
        d.pixelScale = PixelScale;
        d.firstRun = first;
        d.runCount = n;
        d.blockSize = _blockSize;
        d.world = world;
        d.layer = gameObject.layer;
        d.sortingOrder = gate?.sortingOrder ?? sortingOrder;
        d.depth = collector.Depth(transform.position);
        d.source = (Component?)gate ?? this;
        if (gate is not null) collector.AddOrdered(DrawKind.Text, index, gate, gate.sharedMaterial?.renderQueue ?? 3000, d.depth);
        else collector.AddOrdered(DrawKind.Text, index, this, 3000, d.depth, sortingOrder, 0);
    }

    private void EnsureLayout(ITextMeasurer m)
    {
        if (!_dirty && ReferenceEquals(m, _laidOutWith)) return;
        _dirty = false;
        _laidOutWith = m;
        _spans.Clear();
        if (_richText) RichText.Parse(_text, _color, _spans);
        else if (_text.Length > 0) _spans.Add(new RichTextSpan { start = 0, length = _text.Length, color = _color });
        _blockSize = TextLayout.Layout(_text, _spans, m, _font, EffectiveFontSize, PixelScale, _anchor, _alignment, _lineSpacing, _runs);
    }
}
