using System.Numerics;
using System.Text;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// A text that always fits its box: set through <see cref="SetText"/>, it is wrapped at spaces (and between
/// Chinese characters) to the box's width, then shrunk if it is still too wide or too tall. Measured with the
/// measurer the text is drawn with, and laid out again if that changes. Without a text of its own it shows its
/// localised table's entry for the current language.
/// </summary>
public sealed class clUiLabel : Behaviour
{
    public TextMesh? text;
    /// <summary>Largest size of the laid-out block, local units.</summary>
    public Vector2 box = new(4f, 1f);
    /// <summary>Character size when the text fits as it is.</summary>
    public float baseCharacterSize = 0.1f;
    public bool wrap = true;
    /// <summary>Text shown (in the current language) while none has been set.</summary>
    public IReadOnlyList<string>? locTable;

    private string _raw = "";
    private bool _hasOwnText;
    private ITextMeasurer? _fittedWith;
    private int _fittedLanguage = -1;
    private readonly StringBuilder _builder = new();

    /// <summary>The text as given, before wrapping.</summary>
    public string rawText => _raw;

    /// <summary>The fitted block's size, local units.</summary>
    public Vector2 size => text?.size ?? Vector2.Zero;

    protected override void Awake()
    {
        text ??= GetComponent<TextMesh>();
        if (text is not null) baseCharacterSize = text.characterSize;
        Fit();
    }

    protected override void LateUpdate()
    {
        // Laid out again only when the measurer or, for a table text, the language changed: a reference and an int compare.
        if (!ReferenceEquals(_fittedWith, TextMesh.measurer)) Fit();
        else if (!_hasOwnText && locTable is not null && _fittedLanguage != clGameData.pLocalization.pLanguageIdx) Fit();
    }

    public void SetText(string value)
    {
        _raw = value ?? "";
        _hasOwnText = true;
        Fit();
    }

    /// <summary>Back to the localised table's text.</summary>
    public void ClearText()
    {
        _raw = "";
        _hasOwnText = false;
        Fit();
    }

    public bool IsEmpty => (text?.text.Length ?? 0) == 0;

    public void Fit()
    {
        var t = text;
        if (t is null) return;
        var m = TextMesh.measurer;
        _fittedWith = m;
        string source = _raw;
        if (!_hasOwnText && locTable is not null)
        {
            int lang = clGameData.pLocalization.pLanguageIdx;
            _fittedLanguage = lang;
            source = (uint)lang < (uint)locTable.Count ? locTable[lang] : "";
        }
        t.characterSize = baseCharacterSize;
        t.text = wrap && box.X > 0f ? Wrap(source, m, t) : source;
        if (t.text.Length == 0) return;
        var s = t.size;
        float k = 1f;
        if (box.X > 0f && s.X > box.X) k = box.X / s.X;
        if (box.Y > 0f && s.Y > box.Y) k = MathF.Min(k, box.Y / s.Y);
        if (k < 1f) t.characterSize = baseCharacterSize * k * 0.999f;
    }

    /// <summary>Greedy wrapping at the box's width; texts with colour tags are only shrunk, never wrapped.</summary>
    private string Wrap(string source, ITextMeasurer m, TextMesh t)
    {
        if (source.Length == 0 || source.Contains('<')) return source;
        float perPixel = baseCharacterSize * 0.1f;
        int size = t.fontSize > 0 ? t.fontSize : TextMesh.DefaultFontSize;
        float limit = box.X / perPixel;
        if (Width(m, t, size, source) <= limit && !source.Contains('\n')) return source;

        _builder.Clear();
        int lineStart = 0;
        var lines = source.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            if (li > 0) _builder.Append('\n');
            string line = lines[li];
            lineStart = _builder.Length;
            int i = 0;
            while (i < line.Length)
            {
                int end = NextBreak(line, i);
                var piece = line.AsSpan(i, end - i);
                bool lineEmpty = _builder.Length == lineStart;
                if (!lineEmpty)
                {
                    var current = _builder.ToString(lineStart, _builder.Length - lineStart);
                    if (Width(m, t, size, current + piece.ToString()) > limit)
                    {
                        TrimTrailingSpace();
                        _builder.Append('\n');
                        lineStart = _builder.Length;
                        piece = piece.TrimStart(' ');
                    }
                }
                _builder.Append(piece);
                i = end;
            }
        }
        return _builder.ToString();
    }

    private void TrimTrailingSpace()
    {
        while (_builder.Length > 0 && _builder[^1] == ' ') _builder.Length--;
    }

    private static float Width(ITextMeasurer m, TextMesh t, int size, string s) => m.MeasureWidth(t.font, size, s);

    /// <summary>End of the next unbreakable piece: a word with the spaces before it, or one Chinese character with the punctuation after it.</summary>
    private static int NextBreak(string s, int i)
    {
        int j = i;
        while (j < s.Length && s[j] == ' ') j++;
        if (j < s.Length && IsWide(s[j]))
        {
            j++;
            while (j < s.Length && IsClosingPunctuation(s[j])) j++;
            return j;
        }
        while (j < s.Length && s[j] != ' ' && !IsWide(s[j])) j++;
        return Math.Max(j, i + 1);
    }

    private static bool IsWide(char c) => c >= '\u2E80' && !IsClosingPunctuation(c);

    private static bool IsClosingPunctuation(char c) => c is '，' or '。' or '！' or '？' or '、' or '：' or '；' or '）' or '」' or '…';
}
