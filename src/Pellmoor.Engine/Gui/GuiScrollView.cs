using System.Numerics;

namespace Pellmoor.Engine;

public static partial class Gui
{
    private struct ClipFrame
    {
        public Rect clip;      // in screen GUI pixels, intersected with the enclosing clip
        public Vector2 offset; // added to local rectangles to reach screen GUI pixels
    }

    private const int MaxClipDepth = 16;
    private static readonly ClipFrame[] _clips = new ClipFrame[MaxClipDepth];
    private static int _clipDepth;
    private static Vector2 _offset;

    /// <summary>Width of the bar drawn at the right of a scroll view whose content is taller than the view.</summary>
    public const float ScrollbarWidth = 12f;

    private static Rect CurrentClip => _clips[_clipDepth - 1].clip;

    private static Rect ToScreen(Rect local) => new(local.x + _offset.X, local.y + _offset.Y, local.width, local.height);

    private static void ResetClips()
    {
        _clipDepth = 0;
        _offset = Vector2.Zero;
    }

    /// <summary>
    /// Starts a scrolled, clipped region: <paramref name="position"/> is where it shows, <paramref name="viewRect"/>
    /// the content's extent in its own coordinates. Calls until <see cref="EndScrollView"/> use the content's
    /// coordinates and are clipped to the region. The mouse wheel over the region scrolls it; the returned
    /// position is clamped to the content. Only vertical scrolling reacts to the wheel.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        float maxX = MathF.Max(0f, viewRect.width - position.width);
        float maxY = MathF.Max(0f, viewRect.height - position.height);
        if (enabled && Over(position))
        {
            float wheel = Input.mouseScrollDelta.Y;
            if (wheel != 0f) scrollPosition.Y -= wheel * scrollWheelStep;
        }
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.X, 0f, maxX), Math.Clamp(scrollPosition.Y, 0f, maxY));

        if (maxY > 0f)
        {
            // A simple indicator: the track and a thumb sized to the visible share.
            var track = new Rect(position.xMax - ScrollbarWidth, position.y, ScrollbarWidth, position.height);
            Background(track, skin.scrollbar.background);
            float share = position.height / viewRect.height;
            float thumbH = MathF.Max(ScrollbarWidth, position.height * share);
            float thumbY = position.y + (position.height - thumbH) * (scrollPosition.Y / maxY);
            Background(new Rect(track.x, thumbY, ScrollbarWidth, thumbH), skin.scrollbar.onBackground);
        }

        var screenRect = ToScreen(position);
        if (_clipDepth >= MaxClipDepth)
        {
            Log.Warning("Gui: scroll views nested too deeply");
            return scrollPosition;
        }
        var clip = _clipDepth > 0 ? Intersect(CurrentClip, screenRect) : screenRect;
        _clips[_clipDepth++] = new ClipFrame { clip = clip, offset = _offset };
        _offset += new Vector2(position.x - scrollPosition.X - viewRect.x, position.y - scrollPosition.Y - viewRect.y);
        return scrollPosition;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Ends the region started by the matching <see cref="BeginScrollView"/>.</summary>
    public static void EndScrollView()
    {
        if (_clipDepth == 0)
        {
            WarnUnbalanced();
            return;
        }
        _offset = _clips[--_clipDepth].offset;
    }
}
