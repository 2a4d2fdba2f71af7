using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Reads the virtual screen back from the window's back buffer (after the frame is drawn, before the swap)
/// and writes it as a PNG through the engine's encoder, so any path works (raylib's own screenshot call
/// drops folders and rejects some names).
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Writes the letterboxed area to <paramref name="path"/>, creating its folders; "" on success, else the
    /// reason (the caller reports it once).
    /// </summary>
    public static string Write(string path, Letterbox box)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string result = Save(path, box);
            if (result.Length == 0) Log.Info("screenshot written to " + path);
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string Save(string path, Letterbox box)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return "the screen could not be read back";
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int x0 = Math.Clamp(box.OffsetX, 0, image.Width - 1), y0 = Math.Clamp(box.OffsetY, 0, image.Height - 1);
            int w = Math.Clamp(box.Width, 1, image.Width - x0), h = Math.Clamp(box.Height, 1, image.Height - y0);
            var pixels = new Color32[w * h];
            var src = (Color32*)image.Data;
            // The image runs top to bottom; engine pixels run bottom to top.
            for (int row = 0; row < h; row++)
            {
                var from = new ReadOnlySpan<Color32>(src + (long)(y0 + row) * image.Width + x0, w);
                var to = pixels.AsSpan((h - 1 - row) * w, w);
                from.CopyTo(to);
                for (int i = 0; i < w; i++) to[i].a = 255;
            }
            AtomicFile.Write(Path.GetFullPath(path), Png.Encode(pixels, w, h)); // a full disk leaves no half-written image
            return "";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
