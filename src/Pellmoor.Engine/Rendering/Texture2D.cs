using System.Buffers.Binary;
using System.Collections.Immutable;
using System.IO.Compression;

namespace Pellmoor.Engine;

/// <summary>An 8-bit RGBA colour (texture pixels).</summary>
public struct Color32(byte r, byte g, byte b, byte a) : IEquatable<Color32>
{
    public byte r = r, g = g, b = b, a = a;

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);
    public static implicit operator Color32(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}

/// <summary>
/// A CPU-side RGBA image. Pixel rows run bottom to top (row 0 is the bottom), as screen positions do.
/// The window backend uploads it to the GPU when it is first drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private Color32[] _pixels;

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Reinitialize(int, int)"/> so the backend knows to upload again.</summary>
    public int version { get; private set; }
    /// <summary>Backend's handle for the uploaded copy (owned by the backend).</summary>
    internal object? NativeHandle;
    internal int NativeVersion = -1;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();
    /// <summary>The pixel array itself (no copy), bottom row first.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;
    /// <summary>The same pixels for code that reads them from other threads (texture scaling).</summary>
    public ReadOnlyMemory<Color32> PixelMemory => _pixels;

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>Copies <paramref name="pixels"/> (bottom row first, one per texel) over the texture's pixels.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public Color32 GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) _pixels[y * width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(_pixels, c);

    /// <summary>Marks the pixels as changed (the backend uploads them before the next draw).</summary>
    public void Apply() => version++;

    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        width = newWidth;
        height = newHeight;
        _pixels = new Color32[newWidth * newHeight];
        version++;
    }

    /// <summary>
    /// Gives the texture a new size and takes <paramref name="pixels"/> (bottom row first) as its own pixel
    /// array, without a copy: the caller must not touch the array afterwards.
    /// </summary>
    public void Reinitialize(int newWidth, int newHeight, Color32[] pixels)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != (long)newWidth * newHeight) throw new ArgumentException("Pixel count does not match the new size.", nameof(pixels));
        width = newWidth;
        height = newHeight;
        _pixels = pixels;
        version++;
    }

    /// <summary>Replaces the texture with a decoded PNG or JPEG; false (texture unchanged) when the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length < 8) return false;
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) return false;
            var px = new Color32[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
            {
                int src = (img.Height - 1 - y) * img.Width * 4; // image rows run top down
                for (int x = 0; x < img.Width; x++, src += 4)
                    px[y * img.Width + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
            }
            width = img.Width;
            height = img.Height;
            _pixels = px;
            version++;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>Encodes the texture as an RGBA PNG.</summary>
    public byte[] EncodeToPNG() => Png.Encode(_pixels, width, height);
}

/// <summary>A small PNG writer (RGBA, 8 bits, no filter choice beyond "up"), enough for screenshots and shares.</summary>
public static class Png
{
    private static readonly ImmutableArray<uint> CrcTable = ImmutableArray.Create(MakeCrcTable());

    /// <summary>Encodes bottom-up RGBA pixels as a top-down PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var raw = new byte[(width * 4 + 1) * height];
        int o = 0;
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            raw[o++] = row == 0 ? (byte)0 : (byte)2; // filter: none for the first row, then "up"
            for (int x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                if (row == 0)
                {
                    raw[o++] = p.r; raw[o++] = p.g; raw[o++] = p.b; raw[o++] = p.a;
                }
                else
                {
                    var q = pixels[(y + 1) * width + x];
                    raw[o++] = (byte)(p.r - q.r); raw[o++] = (byte)(p.g - q.g); raw[o++] = (byte)(p.b - q.b); raw[o++] = (byte)(p.a - q.a);
                }
            }
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
            WriteChunk(ms, "IDAT", z.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
