using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>
/// Resizes a readable texture in place, by nearest sample ("point") or by bilinear filtering. The output rows
/// are cut into one slice per processor core: pool threads take every slice but the last, the calling thread
/// computes the last one, then any slice no thread has begun yet, and waits until the mutex-guarded counter
/// says every slice is done. Each output pixel depends only on its own coordinates, so the result is the same
/// whatever the core count. One operation at a time: a second caller waits until the first has returned.
/// </summary>
public static class clTextureScale
{
    /// <summary>The half-open range of output rows one thread computes.</summary>
    public sealed class ThreadData(int s, int e)
    {
        public readonly int start = s;
        public readonly int end = e;
        internal int taken;
    }

    /// <summary>Largest side accepted (what a GPU texture holds); larger requests are refused.</summary>
    public const int cMAX_SIDE = 16384;
    /// <summary>Largest output accepted, in pixels (256 MB of pixels).</summary>
    public const long cMAX_PIXELS = 64L * 1024 * 1024;

    // The operation in progress. The source is read as stored (8 bits a channel): point copies it, bilinear
    // turns each source row it needs into float colours first, exactly as the engine's colour type does.
    private static ReadOnlyMemory<Color32> texColors;
    private static Color32[]? newColors;
    private static int w, h, w2;
    private static float ratioX, ratioY;
    private static bool useBilinearNow;
    private static int[]? columnA, columnB;
    private static float[]? columnT;
    private static int finishCount;
    private static Exception? workerFault;
    private static readonly object mutex = new();
    private static readonly object oneAtATime = new();

    /// <summary>Nearest-sample resize to <paramref name="newWidth"/> × <paramref name="newHeight"/>.</summary>
    public static void Point(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, false);

    /// <summary>Bilinear resize to <paramref name="newWidth"/> × <paramref name="newHeight"/>.</summary>
    public static void Bilinear(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, true);

    /// <summary>
    /// Resizes the texture, fills it with the new pixels and marks it for upload. A missing texture or a size
    /// that is not positive or too large is refused with one error line and leaves the texture as it was.
    /// </summary>
    public static void ThreadedScale(Texture2D tex, int newWidth, int newHeight, bool useBilinear) =>
        ThreadedScale(tex, newWidth, newHeight, useBilinear, Environment.ProcessorCount);

    /// <summary>The same with a given core count (tests check that the count never changes the result).</summary>
    internal static void ThreadedScale(Texture2D tex, int newWidth, int newHeight, bool useBilinear, int processorCount)
    {
        if (tex is null)
        {
            Log.Error("ERROR: clTextureScale.ThreadedScale: no texture");
            return;
        }
        if (newWidth <= 0 || newHeight <= 0 || newWidth > cMAX_SIDE || newHeight > cMAX_SIDE || (long)newWidth * newHeight > cMAX_PIXELS)
        {
            Log.Error($"ERROR: clTextureScale.ThreadedScale: cannot scale '{tex.name}' to {newWidth} x {newHeight}");
            return;
        }
        lock (oneAtATime)
        {
            Exception? fault;
            try
            {
                Prepare(tex, newWidth, newHeight, useBilinear);
                RunSlices(Slices(processorCount, newHeight));
                fault = workerFault;
                if (fault is null)
                {
                    tex.Reinitialize(newWidth, newHeight, newColors!);
                    tex.Apply();
                }
            }
            finally
            {
                Release();
            }
            if (fault is not null) Log.Error("ERROR: clTextureScale.ThreadedScale -> Exception: " + fault.Message);
        }
    }

    /// <summary>
    /// The slices for <paramref name="processorCount"/> cores: min(cores, rows) of them, each of rows ÷ slices
    /// rows, the last one also taking the remainder.
    /// </summary>
    public static ThreadData[] Slices(int processorCount, int newHeight)
    {
        int cores = Math.Max(1, Math.Min(processorCount, newHeight));
        var slices = new ThreadData[cores];
        int slice = newHeight / cores;
        for (int i = 0; i < cores - 1; i++) slices[i] = new ThreadData(slice * i, slice * (i + 1));
        slices[cores - 1] = new ThreadData(slice * (cores - 1), newHeight);
        return slices;
    }

    /// <summary>Per channel <c>c1 + (c2 − c1) × value</c>, with no clamping of <paramref name="value"/>.</summary>
    public static Color ColorLerpUnclamped(Color c1, Color c2, float value) =>
        new(c1.r + (c2.r - c1.r) * value, c1.g + (c2.g - c1.g) * value, c1.b + (c2.b - c1.b) * value, c1.a + (c2.a - c1.a) * value);

    /// <summary>Forgets the state of the last operation (the run reset calls it).</summary>
    public static void ResetStatic()
    {
        lock (oneAtATime) Release();
    }

    private static void Prepare(Texture2D tex, int newWidth, int newHeight, bool useBilinear)
    {
        texColors = tex.PixelMemory;
        w = tex.width;
        h = tex.height;
        w2 = newWidth;
        useBilinearNow = useBilinear;
        if (useBilinear)
        {
            // A source one pixel wide or high gives an infinite quotient, so a ratio of 0: its only column or row repeats.
            ratioX = 1f / (newWidth / (float)(w - 1));
            ratioY = 1f / (newHeight / (float)(h - 1));
        }
        else
        {
            ratioX = w / (float)newWidth;
            ratioY = h / (float)newHeight;
        }
        // Every pixel is written, so no clearing. On the pinned heap: handing out large arrays again and again
        // measured faster there than on the large-object heap, and the window backend pins pixels to upload anyway.
        newColors = GC.AllocateUninitializedArray<Color32>(newWidth * newHeight, pinned: true);
        columnA = new int[newWidth];
        columnB = useBilinear ? new int[newWidth] : null;
        columnT = useBilinear ? new float[newWidth] : null;
        for (int x = 0; x < newWidth; x++)
        {
            if (useBilinear)
            {
                float fx = x * ratioX;
                int xf = (int)MathF.Floor(fx);
                columnT![x] = fx - xf;
                columnA[x] = Math.Min(xf, w - 1);
                columnB![x] = Math.Min(xf + 1, w - 1);
            }
            else
            {
                // Column and row are taken apart: summed in one float, a large image could round into the next row.
                columnA[x] = Math.Min((int)(ratioX * x), w - 1);
            }
        }
        finishCount = 0;
        workerFault = null;
    }

    private static void Release()
    {
        texColors = default;
        newColors = null;
        columnA = columnB = null;
        columnT = null;
        w = h = w2 = 0;
        ratioX = ratioY = 0f;
        useBilinearNow = false;
        finishCount = 0;
        workerFault = null;
    }

    private static void RunSlices(ThreadData[] slices)
    {
        int cores = slices.Length;
        for (int i = 0; i < cores - 1; i++)
            ThreadPool.UnsafeQueueUserWorkItem(static d => TryWork(d), slices[i], preferLocal: false);
        TryWork(slices[cores - 1]);
        // Whatever no pool thread has begun yet, the caller does itself: a busy pool never stalls the scale.
        for (int i = 0; i < cores - 1; i++) TryWork(slices[i]);
        lock (mutex)
        {
            while (finishCount < cores) Monitor.Wait(mutex);
        }
    }

    private static void TryWork(ThreadData d)
    {
        if (Interlocked.Exchange(ref d.taken, 1) != 0) return;
        try
        {
            if (useBilinearNow) BilinearScale(d);
            else PointScale(d);
        }
        catch (Exception e)
        {
            lock (mutex) workerFault ??= e;
        }
        finally
        {
            lock (mutex)
            {
                finishCount++;
                Monitor.PulseAll(mutex);
            }
        }
    }

    /// <summary>Worker body: copies the nearest source pixel into each output pixel of the slice's rows.</summary>
    internal static void PointScale(object obj)
    {
        var d = (ThreadData)obj;
        var src = texColors.Span;
        var dst = newColors!;
        var cols = columnA!;
        for (int y = d.start; y < d.end; y++)
        {
            int rowBase = Math.Min((int)(ratioY * y), h - 1) * w;
            // Every column index was clamped to the row when the table was made, so the reads need no checks.
            ref readonly Color32 srcRow = ref src[rowBase];
            var dstRow = dst.AsSpan(y * w2, w2);
            for (int x = 0; x < dstRow.Length; x++) dstRow[x] = Unsafe.Add(ref Unsafe.AsRef(in srcRow), cols[x]);
        }
    }

    /// <summary>
    /// Worker body: bilinear filtering of the slice's rows. The horizontal mix of a source row is the same for
    /// every output row that reads it, so the two in use are kept and reused; the arithmetic per channel is the
    /// colour lerp's, in the same order, so the result equals pixel-by-pixel filtering exactly.
    /// </summary>
    internal static void BilinearScale(object obj)
    {
        var d = (ThreadData)obj;
        var pool = ArrayPool<Vector128<float>>.Shared;
        var source = pool.Rent(w);
        var rowA = pool.Rent(w2);
        var rowB = pool.Rent(w2);
        try
        {
            int haveA = -1, haveB = -1;
            var dst = MemoryMarshal.Cast<Color32, uint>(newColors.AsSpan());
            for (int y = d.start; y < d.end; y++)
            {
                float fy = y * ratioY;
                int yf = (int)MathF.Floor(fy);
                float ty = fy - yf;
                int top = Math.Min(yf, h - 1);
                int bottom = Math.Min(yf + 1, h - 1);
                if (haveA != top)
                {
                    if (haveB == top)
                    {
                        (rowA, rowB) = (rowB, rowA);
                        (haveA, haveB) = (haveB, -1);
                    }
                    else
                    {
                        MixRow(top, source, rowA);
                        haveA = top;
                    }
                }
                if (haveB != bottom)
                {
                    MixRow(bottom, source, rowB);
                    haveB = bottom;
                }
                MixColumns(rowA, rowB, ty, dst.Slice(y * w2, w2));
            }
        }
        finally
        {
            pool.Return(source);
            pool.Return(rowA);
            pool.Return(rowB);
        }
    }

    // The horizontal mix of source row r: lerp(pixel(r, xf), pixel(r, xf + 1), tx) for every output column.
    // Two pixels go through each 256-bit step where the processor has them; the arithmetic per channel is the
    // same either way, so the result does not depend on the machine.
    private static void MixRow(int r, Vector128<float>[] source, Vector128<float>[] mixed)
    {
        var src = MemoryMarshal.Cast<Color32, uint>(texColors.Span.Slice(r * w, w));
        int x = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var bytes = MemoryMarshal.AsBytes(src);
            ref float into = ref Unsafe.As<Vector128<float>, float>(ref MemoryMarshal.GetArrayDataReference(source));
            var scale256 = Vector256.Create(255f);
            for (; x + 4 <= src.Length; x += 4)
            {
                var four = Vector128.Create(bytes.Slice(x * 4, 16));
                var low = Vector128.WidenLower(four);
                var high = Vector128.WidenUpper(four);
                var p01 = Vector256.Create(Vector128.WidenLower(low), Vector128.WidenUpper(low)).AsInt32();
                var p23 = Vector256.Create(Vector128.WidenLower(high), Vector128.WidenUpper(high)).AsInt32();
                (Vector256.ConvertToSingle(p01) / scale256).StoreUnsafe(ref into, (nuint)(x * 4));
                (Vector256.ConvertToSingle(p23) / scale256).StoreUnsafe(ref into, (nuint)(x * 4 + 8));
            }
        }
        var scale = Vector128.Create(255f);
        for (; x < src.Length; x++)
            source[x] = Vector128.ConvertToSingle(Widen(src[x])) / scale; // c / 255, as the engine's colour
        var ca = columnA!;
        var cb = columnB!;
        var ct = columnT!;
        for (x = 0; x < w2; x++)
        {
            var a = source[ca[x]];
            mixed[x] = a + (source[cb[x]] - a) * Vector128.Create(ct[x]);
        }
    }

    // The vertical mix of the two mixed rows, turned into pixels: four at a time where 256-bit steps exist.
    private static void MixColumns(Vector128<float>[] rowA, Vector128<float>[] rowB, float ty, Span<uint> outRow)
    {
        int x = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var a256 = MemoryMarshal.Cast<Vector128<float>, Vector256<float>>(rowA.AsSpan(0, outRow.Length & ~1));
            var b256 = MemoryMarshal.Cast<Vector128<float>, Vector256<float>>(rowB.AsSpan(0, outRow.Length & ~1));
            var t = Vector256.Create(ty);
            var max = Vector256.Create(255);
            var bytes = MemoryMarshal.AsBytes(outRow);
            for (; x + 4 <= outRow.Length; x += 4)
            {
                var a0 = a256[x / 2];
                var a1 = a256[x / 2 + 1];
                var i0 = Vector256.ConvertToInt32(Vector256.Round((a0 + (b256[x / 2] - a0) * t) * Vector256.Create(255f)));
                var i1 = Vector256.ConvertToInt32(Vector256.Round((a1 + (b256[x / 2 + 1] - a1) * t) * Vector256.Create(255f)));
                i0 = Vector256.Min(Vector256.Max(i0, Vector256<int>.Zero), max);
                i1 = Vector256.Min(Vector256.Max(i1, Vector256<int>.Zero), max);
                var s16 = Vector256.Narrow(i0, i1);
                Vector256.Narrow(s16, s16).AsByte().GetLower().CopyTo(bytes.Slice(x * 4, 16));
            }
        }
        var t128 = Vector128.Create(ty);
        for (; x < outRow.Length; x++)
        {
            var a = rowA[x];
            outRow[x] = ToPixel(a + (rowB[x] - a) * t128);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> Widen(uint rgba)
    {
        var bytes = Vector128.CreateScalarUnsafe(rgba).AsByte();
        return Vector128.WidenLower(Vector128.WidenLower(bytes)).AsInt32();
    }

    // The engine's byte conversion: round half to even of v × 255, clamped to 0..255.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ToPixel(Vector128<float> v)
    {
        var i = Vector128.ConvertToInt32(Vector128.Round(v * Vector128.Create(255f)));
        i = Vector128.Min(Vector128.Max(i, Vector128<int>.Zero), Vector128.Create(255));
        var s16 = Vector128.Narrow(i, i);
        return Vector128.Narrow(s16, s16).AsUInt32().ToScalar();
    }
}
