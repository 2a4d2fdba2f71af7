using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Pellmoor.Engine;
using Pellmoor.Util;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Transforms;

namespace Pellmoor.Bench;

/// <summary>
/// The texture scaler against ImageSharp's resize on the same 1024 × 1024 image in the same run: down to
/// 512 × 512 and up to 2048 × 2048, nearest sample and bilinear (ImageSharp's nearest-neighbour and triangle
/// resamplers), in output megapixels per second (median of 100 timed runs taken in turns with ImageSharp's, each side warmed up until the JIT went quiet).
/// Our figure includes the texture's resize; ImageSharp's is a clone-resize of the source. Goal: at least as
/// fast as ImageSharp in each case. Beside the speed, how far the two outputs lie apart (mean absolute
/// difference per channel, 0..255), to show whether the two compute the same kind of picture.
/// </summary>
internal static class TextureScaleBench
{
    private const int cSOURCE = 1024;
    private const int cRUNS = 100;

    public static void Run()
    {
        var pixels = Picture(cSOURCE, cSOURCE);
        using var image = Image.LoadPixelData<Rgba32>(MemoryMarshal.AsBytes(pixels.AsSpan()), cSOURCE, cSOURCE);
        string version = typeof(Image).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        Console.WriteLine($"cores: {Environment.ProcessorCount}; ImageSharp {version.Split('+')[0]} with its default parallelism");
        foreach (int size in new[] { 512, 2048 })
        {
            foreach (bool bilinear in new[] { false, true })
            {
                string what = $"{cSOURCE}x{cSOURCE} -> {size}x{size} {(bilinear ? "bilinear" : "point")}";
                IResampler sampler = bilinear ? KnownResamplers.Triangle : KnownResamplers.NearestNeighbor;
                var (ours, theirs, warmOurs, warmTheirs) = Medians(() => Ours(pixels, size, bilinear), () => Theirs(image, size, sampler));
                double mpx = size * (double)size / 1e6;
                double diff = Difference(pixels, image, size, bilinear, sampler);
                double oursRate = mpx / (ours / 1000), theirsRate = mpx / (theirs / 1000);
                Console.WriteLine($"{what,-30} ours {oursRate:0} MP/s ({ours:0.00} ms), ImageSharp {theirsRate:0} MP/s ({theirs:0.00} ms), " +
                                  $"mean |diff| {diff:0.00}{Goal.AtLeast(oursRate, Math.Round(theirsRate), "MP/s, ImageSharp's")}");
                Console.WriteLine($"{"",-30} ours {warmOurs}; ImageSharp {warmTheirs}");
            }
        }
        Console.WriteLine("note: reduced with bilinear, ImageSharp's triangle filter widens with the reduction (at half size it weighs 4x4");
        Console.WriteLine("      source pixels) where ours mixes the 2x2 nearest, so that case is not equal quality: there the figures");
        Console.WriteLine("      compare speed only. Point (identical output) and the bilinear enlargement are like for like.");
    }

    // A smooth gradient with sharp-edged tiles and a little noise, opaque (ImageSharp premultiplies alpha).
    private static Color32[] Picture(int w, int h)
    {
        var rng = new Random(42);
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool tile = ((x / 37) + (y / 53)) % 2 == 0;
                byte n = (byte)rng.Next(16);
                px[y * w + x] = new Color32((byte)(x * 255 / w), (byte)(tile ? 220 - n : 30 + n), (byte)(y * 255 / h), 255);
            }
        return px;
    }

    // One texture, given the source pixels again before each run (it only reads them), so the figure holds the
    // scale and its output's allocation, not the making of a 4 MB source texture every time.
    private static readonly Texture2D sTexture = new(cSOURCE, cSOURCE);

    private static double Ours(Color32[] pixels, int size, bool bilinear)
    {
        var tex = sTexture;
        tex.Reinitialize(cSOURCE, cSOURCE, pixels);
        long t0 = Stopwatch.GetTimestamp();
        clTextureScale.ThreadedScale(tex, size, size, bilinear);
        return Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
    }

    private static double Theirs(Image<Rgba32> image, int size, IResampler sampler)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var result = image.Clone(c => c.Resize(size, size, sampler));
        return Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
    }

    // Both warmed up, then timed in turns, so a machine that is busier at one moment weighs on both alike.
    private static (double ours, double theirs, string warmOurs, string warmTheirs) Medians(Func<double> ours, Func<double> theirs)
    {
        string warmOurs = Warmup.Run(() => ours());
        string warmTheirs = Warmup.Run(() => theirs());
        var a = new double[cRUNS];
        var b = new double[cRUNS];
        for (int i = 0; i < cRUNS; i++)
        {
            a[i] = ours();
            b[i] = theirs();
        }
        return (Stats.Median(a), Stats.Median(b), warmOurs, warmTheirs);
    }

    private static double Difference(Color32[] pixels, Image<Rgba32> image, int size, bool bilinear, IResampler sampler)
    {
        var tex = new Texture2D(cSOURCE, cSOURCE);
        tex.SetPixels32(pixels);
        clTextureScale.ThreadedScale(tex, size, size, bilinear);
        using var result = image.Clone(c => c.Resize(size, size, sampler));
        var theirs = new Rgba32[size * size];
        result.CopyPixelDataTo(theirs);
        var ours = tex.Pixels;
        long sum = 0;
        for (int i = 0; i < theirs.Length; i++)
            sum += Math.Abs(ours[i].r - theirs[i].R) + Math.Abs(ours[i].g - theirs[i].G) + Math.Abs(ours[i].b - theirs[i].B);
        return sum / (3.0 * theirs.Length);
    }
}
