namespace Pellmoor.Engine;

/// <summary>
/// Asks for a PNG of the screen. The window backend writes it at the end of the frame it was asked in,
/// after the overlay; headless nothing is drawn, so requests stay queued (a few at most) and go with the world.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Queues a capture of the screen into <paramref name="path"/> (folders are created), each pixel
    /// repeated <paramref name="superSize"/> times across and down (1 to <see cref="ScreenCaptureQueue.cMAX_SUPER_SIZE"/>).
    /// </summary>
    public static void CaptureScreenshot(string path, int superSize = 1) => World.Current.ScreenCaptures.Enqueue(path, superSize);
}

/// <summary>The captures waiting for the backend, oldest first.</summary>
public sealed class ScreenCaptureQueue
{
    /// <summary>Largest enlargement: 4 × 4 of a 2048-pixel-high window is already a 130-megabyte image.</summary>
    public const int cMAX_SUPER_SIZE = 4;
    /// <summary>Captures kept waiting; an older one is dropped for a newer one past this.</summary>
    public const int cMAX_PENDING = 8;

    public readonly record struct Request(string path, int superSize);

    private readonly Queue<Request> _pending = new();

    public int Count => _pending.Count;

    public void Enqueue(string path, int superSize)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("WARNING: ScreenCapture: no file name given; nothing captured");
            return;
        }
        if (_pending.Count >= cMAX_PENDING)
        {
            var dropped = _pending.Dequeue();
            Log.Warning("WARNING: ScreenCapture: too many captures waiting; dropped " + dropped.path);
        }
        _pending.Enqueue(new Request(path, Math.Clamp(superSize, 1, cMAX_SUPER_SIZE)));
    }

    public bool TryTake(out Request request) => _pending.TryDequeue(out request);

    /// <summary>
    /// The image <paramref name="factor"/> times larger, each pixel repeated across and down (rows run in the
    /// same order as the source).
    /// </summary>
    public static Color32[] Enlarge(ReadOnlySpan<Color32> pixels, int width, int height, int factor)
    {
        if (factor <= 1) return pixels.ToArray();
        int w = width * factor;
        var result = new Color32[(long)w * height * factor];
        for (int y = 0; y < height; y++)
        {
            var src = pixels.Slice(y * width, width);
            var row = result.AsSpan(y * factor * w, w);
            for (int x = 0; x < width; x++) row.Slice(x * factor, factor).Fill(src[x]);
            for (int k = 1; k < factor; k++) row.CopyTo(result.AsSpan((y * factor + k) * w, w));
        }
        return result;
    }
}
