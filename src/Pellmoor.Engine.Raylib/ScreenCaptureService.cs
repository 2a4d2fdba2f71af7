using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Serves the game's screen-capture requests (<see cref="ScreenCapture"/>) at the end of the frame, after
/// the overlay and before the swap: reads the letterboxed virtual screen back once, enlarges it as asked
/// and writes each PNG atomically. A failure is one error line; the frame goes on.
/// </summary>
internal static unsafe class ScreenCaptureService
{
    public static void Serve(ScreenCaptureQueue queue, Letterbox box)
    {
        if (queue.Count == 0) return;
        var pixels = ReadScreen(box, out int w, out int h);
        while (queue.TryTake(out var request))
        {
            try
            {
                if (pixels is null) throw new IOException("the screen could not be read back");
                var image = ScreenCaptureQueue.Enlarge(pixels, w, h, request.superSize);
                string full = Path.GetFullPath(request.path);
                string? dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                AtomicFile.Write(full, Png.Encode(image, w * request.superSize, h * request.superSize));
                Log.Info("screen capture written to " + full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("ERROR: ScreenCapture -> Exception: " + e.Message);
            }
        }
    }

    // Engine pixel order: rows from the bottom up, opaque.
    private static Color32[]? ReadScreen(Letterbox box, out int w, out int h)
    {
        w = h = 0;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int x0 = Math.Clamp(box.OffsetX, 0, image.Width - 1), y0 = Math.Clamp(box.OffsetY, 0, image.Height - 1);
            w = Math.Clamp(box.Width, 1, image.Width - x0);
            h = Math.Clamp(box.Height, 1, image.Height - y0);
            var pixels = new Color32[w * h];
            var src = (Color32*)image.Data;
            for (int row = 0; row < h; row++)
            {
                var from = new ReadOnlySpan<Color32>(src + (long)(y0 + row) * image.Width + x0, w);
                var to = pixels.AsSpan((h - 1 - row) * w, w);
                from.CopyTo(to);
                for (int i = 0; i < w; i++) to[i].a = 255;
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
