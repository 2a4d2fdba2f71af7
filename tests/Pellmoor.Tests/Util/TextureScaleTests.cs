/*
 * Checks clTextureScale for exact pixel equality with a plain single-threaded version of the same
 * filters, Reference. Noise supplies the sources; a fixed seed lets a test rebuild the same image
 * at will, which is needed because scaling changes the texture in place. AssertSamePixels then
 * compares the results across sizes, filters and core counts. Smaller tests pin hand-worked
 * values, the division of rows among cores and the refusal of bad sizes.
 */
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.Tests.Util;

public sealed class TextureScaleTests
{
    // ---- A straightforward reference: one pixel at a time, in float colours, on one thread.

    private static Color32[] Reference(Texture2D tex, int nw, int nh, bool bilinear)
    {
        int w = tex.width, h = tex.height;
        var src = tex.GetPixels32();
        var result = new Color32[nw * nh];
        // Source pixels per target pixel. Point scaling from 4 to 8 steps 0.5; bilinear from 2 to
        // 3 steps 1 / (3 / 1) = 0.333. A width of 1 divides by zero in float, giving infinity and
        // so a step of 0: column 0 is read throughout. Since results are compared exactly, even a
        // rearrangement that rounds differently can matter.
        float rx = bilinear ? 1f / (nw / (float)(w - 1)) : w / (float)nw;
        float ry = bilinear ? 1f / (nh / (float)(h - 1)) : h / (float)nh;
        // The right and lower neighbours are clamped to the last column and row; with a side of
        // one pixel, index 1 becomes 0.
        Color At(int x, int y) => src[Math.Min(y, h - 1) * w + Math.Min(x, w - 1)];
        for (int y = 0; y < nh; y++)
        {
            for (int x = 0; x < nw; x++)
            {
                if (!bilinear)
                {
                    // The cast drops the fraction, and Math.Min keeps a product that rounds up
                    // from running past the edge.
                    result[y * nw + x] = src[Math.Min((int)(ry * y), h - 1) * w + Math.Min((int)(rx * x), w - 1)];
                    continue;
                }
                // The whole part picks the source pixel and the fraction is the weight of its
                // neighbour.
                int yf = (int)MathF.Floor(y * ry), xf = (int)MathF.Floor(x * rx);
                float tx = x * rx - xf, ty = y * ry - yf;
                var top = Lerp(At(xf, yf), At(xf + 1, yf), tx);
                var bottom = Lerp(At(xf, yf + 1), At(xf + 1, yf + 1), tx);
                // Colours stay in float through all three blends and are turned into bytes only
                // here, so rounding happens once.
                result[y * nw + x] = (Color32)Lerp(top, bottom, ty);
            }
        }
        return result;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static Texture2D Noise(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var tex = new Texture2D(w, h) { name = $"noise{w}x{h}" };
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        tex.SetPixels32(px);
        return tex;
    }

    /// <summary>
    /// Stops at the first difference. Pixels are stored row by row, so in an image 8 wide index 19
    /// is reported as (3, 2).
    /// </summary>
    private static void AssertSamePixels(Color32[] expected, Texture2D actual, string what)
    {
        var got = actual.Pixels;
        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < expected.Length; i++)
            if (expected[i] != got[i])
                Assert.Fail($"{what}: pixel ({i % actual.width}, {i / actual.width}) is {got[i]}, the reference {expected[i]}");
    }

    /// <summary>
    /// The sizes cover single pixels, single rows and columns, shrinking, growing, and growing one
    /// way while shrinking the other.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 3)]
    [InlineData(1, 5, 4, 9)]
    [InlineData(5, 1, 9, 2)]
    [InlineData(2, 2, 1, 1)]
    [InlineData(7, 3, 64, 5)]
    [InlineData(16, 16, 8, 8)]
    [InlineData(33, 17, 31, 47)]
    [InlineData(40, 40, 97, 13)]
    [InlineData(64, 48, 640, 480)]
    public void Both_filters_match_the_reference_pixel_by_pixel_at_any_core_count(int w, int h, int nw, int nh)
    {
        foreach (bool bilinear in new[] { false, true })
        {
            var source = Noise(w, h, w * 1000 + h);
            var expected = Reference(source, nw, nh, bilinear);
            // Some counts exceed the number of target rows, for example 16 cores for a height of
            // 1.
            foreach (int cores in new[] { 1, 2, 3, 4, 7, 16, Environment.ProcessorCount })
            {
                var tex = Noise(w, h, w * 1000 + h);
                int version = tex.version;
                clTextureScale.ThreadedScale(tex, nw, nh, bilinear, cores);
                Assert.Equal((nw, nh), (tex.width, tex.height));
                Assert.True(tex.version > version, "the resized texture is marked for upload");
                AssertSamePixels(expected, tex, $"{(bilinear ? "bilinear" : "point")} {w}x{h} -> {nw}x{nh} on {cores} cores");
            }
        }
    }

    [Fact]
    public void A_large_image_scales_the_same_on_one_core_and_on_all()
    {
        foreach (bool bilinear in new[] { false, true })
        {
            var one = Noise(1024, 1024, 7);
            var all = Noise(1024, 1024, 7);
            clTextureScale.ThreadedScale(one, 517, 301, bilinear, 1);
            clTextureScale.ThreadedScale(all, 517, 301, bilinear, Environment.ProcessorCount);
            // The two runs are compared with each other here; only the enlargement below is held
            // against the reference.
            Assert.True(one.Pixels.SequenceEqual(all.Pixels), bilinear ? "bilinear" : "point");
            var up = Noise(256, 256, 8);
            var expected = Reference(up, 1031, 777, bilinear);
            clTextureScale.ThreadedScale(up, 1031, 777, bilinear, 5);
            AssertSamePixels(expected, up, "upscale");
        }
    }

    [Fact]
    public void Point_scaling_4x4_to_8x8_copies_each_pixel_into_a_2x2_block()
    {
        var tex = Noise(4, 4, 1);
        // Read before scaling, which replaces the texture's pixels.
        var src = tex.GetPixels32();
        clTextureScale.Point(tex, 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(src[(y / 2) * 4 + x / 2], tex.GetPixel(x, y));
    }

    [Fact]
    public void Rows_are_sliced_per_core_with_the_remainder_on_the_last_slice()
    {
        // 10 / 4 gives 2 rows per slice and the last takes the remaining 4. Ends are exclusive.
        // With more cores than rows, as in 8 for 1, a single slice is left.
        var four = clTextureScale.Slices(4, 10);
        Assert.Equal(new[] { (0, 2), (2, 4), (4, 6), (6, 10) }, four.Select(s => (s.start, s.end)));
        Assert.Equal(new[] { (0, 1) }, clTextureScale.Slices(8, 1).Select(s => (s.start, s.end)));
        Assert.Equal(new[] { (0, 5) }, clTextureScale.Slices(1, 5).Select(s => (s.start, s.end)));
    }

    [Fact]
    public void Bilinear_from_two_pixels_to_three_mixes_a_third_and_two_thirds_of_the_way()
    {
        var tex = new Texture2D(2, 1);
        var left = new Color32(0, 90, 255, 255);
        var right = new Color32(255, 0, 0, 3);
        tex.SetPixel(0, 0, left);
        tex.SetPixel(1, 0, right);
        clTextureScale.Bilinear(tex, 3, 1);
        float third = 1f / 3f;
        Assert.Equal(left, tex.GetPixel(0, 0));
        Assert.Equal((Color32)clTextureScale.ColorLerpUnclamped(left, right, third), tex.GetPixel(1, 0));
        Assert.Equal((Color32)clTextureScale.ColorLerpUnclamped(left, right, 2 * third), tex.GetPixel(2, 0));
        // Worked at one third: red 255 / 3 = 85, green 90 - 30 = 60, blue 255 - 85 = 170, alpha
        // 255 - 252 / 3 = 171. The last target pixel lies at two thirds, so the right source
        // colour is never reached in full.
        Assert.Equal(new Color32(85, 60, 170, 171), tex.GetPixel(1, 0));
    }

    [Fact]
    public void The_lerp_is_not_clamped()
    {
        // At t = 2 the result runs past the second colour: green 0.5 + 2 * 0.5 = 1.5, blue 1 - 2 =
        // -1.
        var c = clTextureScale.ColorLerpUnclamped(new Color(0, 0.5f, 1, 1), new Color(1, 1, 0, 0), 2f);
        Assert.Equal(new Color(2, 1.5f, -1, -1), c);
    }

    /// <summary>
    /// 20000 by 4 is only 80,000 pixels, fewer than other tests scale, so the length of a side
    /// counts by itself; 16384 by 16384 would be 268,435,456 pixels.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(20000, 4)]
    [InlineData(16384, 16384)]
    public void A_size_that_is_not_positive_or_too_large_is_refused_and_the_texture_kept(int nw, int nh)
    {
        using var log = Log.Capture();
        var tex = Noise(3, 3, 2);
        var before = tex.GetPixels32();
        clTextureScale.Bilinear(tex, nw, nh);
        Assert.Equal((3, 3), (tex.width, tex.height));
        Assert.Equal(before, tex.GetPixels32());
        // The refusal is an error line in the log, not an exception, and it names ThreadedScale
        // although Bilinear was called.
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR: clTextureScale.ThreadedScale: cannot scale", StringComparison.Ordinal));
    }
}
