using System.Numerics;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Draws the overlay's commands (quads and texts in GUI pixels, top-left origin) over both cameras, in the
/// order the overlay recorded them, clipping where a command asks to.
/// </summary>
internal sealed class GuiPainter
{
    // Painter space is y-up; GUI pixels are y-down.
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly ImmediatePainter _quads;
    private readonly TextPainter _text;

    public GuiPainter(ImmediatePainter quads, TextPainter text)
    {
        _quads = quads;
        _text = text;
    }

    /// <param name="clip">Called with a clip rectangle in GUI pixels before a clipped command, and with <c>null</c> to end clipping.</param>
    public void Draw(ReadOnlySpan<GuiCommand> commands, float pixelsPerGuiPixel, Action<Rect?> clip)
    {
        bool clipping = false;
        Rect current = default;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.clipped != clipping || (cmd.clipped && !cmd.clip.Equals(current)))
            {
                clip(cmd.clipped ? cmd.clip : null);
                clipping = cmd.clipped;
                current = cmd.clip;
            }
            if (cmd.kind == GuiCommandKind.Quad) _quads.ScreenQuad(cmd.rect, cmd.texture, cmd.color);
            else if (!string.IsNullOrEmpty(cmd.text)) DrawText(in cmd, pixelsPerGuiPixel);
        }
        if (clipping) clip(null);
    }

    private void DrawText(in GuiCommand cmd, float pixelsPerGuiPixel)
    {
        var font = _text.Font;
        int size = cmd.fontSize > 0 ? cmd.fontSize : 16;
        float lineHeight = font.LineHeight(null, size);
        float wrapWidth = cmd.wordWrap ? cmd.rect.width : float.PositiveInfinity;
        string text = cmd.text!;

        int lines = 0;
        var counter = new LineBreaker(text, font, size, wrapWidth);
        while (counter.Next(out _)) lines++;

        float total = lines * lineHeight;
        float top = cmd.alignment switch
        {
            GuiAlignment.MiddleLeft or GuiAlignment.MiddleCenter or GuiAlignment.MiddleRight => cmd.rect.y + (cmd.rect.height - total) * 0.5f,
            GuiAlignment.LowerLeft or GuiAlignment.LowerCenter or GuiAlignment.LowerRight => cmd.rect.yMax - total,
            _ => cmd.rect.y,
        };
        var breaker = new LineBreaker(text, font, size, wrapWidth);
        int row = 0;
        while (breaker.Next(out var line))
        {
            float width = font.MeasureWidth(null, size, line);
            float x = cmd.alignment switch
            {
                GuiAlignment.UpperCenter or GuiAlignment.MiddleCenter or GuiAlignment.LowerCenter => cmd.rect.x + (cmd.rect.width - width) * 0.5f,
                GuiAlignment.UpperRight or GuiAlignment.MiddleRight or GuiAlignment.LowerRight => cmd.rect.xMax - width,
                _ => cmd.rect.x,
            };
            float y = top + row * lineHeight;
            _text.Run(line, new Vector2(x, -y), size, pixelsPerGuiPixel, cmd.color, FlipY);
            row++;
        }
    }

    /// <summary>Splits a text into lines at "\n" and, when a width is given, between words that would pass it.</summary>
    internal ref struct LineBreaker
    {
        private readonly ReadOnlySpan<char> _text;
        private readonly ITextMeasurer _measure;
        private readonly int _size;
        private readonly float _width;
        private int _pos;

        public LineBreaker(string text, ITextMeasurer measure, int size, float width)
        {
            _text = text.AsSpan();
            _measure = measure;
            _size = size;
            _width = width;
            _pos = 0;
        }

        public bool Next(out ReadOnlySpan<char> line)
        {
            line = default;
            if (_pos > _text.Length) return false;
            var rest = _text[_pos..];
            int nl = rest.IndexOf('\n');
            var hard = nl >= 0 ? rest[..nl] : rest;
            if (float.IsPositiveInfinity(_width) || _measure.MeasureWidth(null, _size, hard) <= _width)
            {
                line = hard.TrimEnd('\r');
                _pos += hard.Length + 1;
                return true;
            }
            // Take words while they fit; a single word wider than the line goes alone.
            int end = 0, lastFit = -1;
            while (end < hard.Length)
            {
                int space = hard[end..].IndexOf(' ');
                int wordEnd = space < 0 ? hard.Length : end + space;
                if (_measure.MeasureWidth(null, _size, hard[..wordEnd]) > _width && lastFit >= 0) break;
                lastFit = wordEnd;
                end = wordEnd + 1;
            }
            int take = Math.Max(lastFit, 1);
            line = hard[..take].TrimEnd();
            int skip = take;
            while (skip < hard.Length && hard[skip] == ' ') skip++;
            _pos += skip;
            if (skip >= hard.Length) _pos += 1; // consumed the hard line's end too
            return true;
        }
    }
}
