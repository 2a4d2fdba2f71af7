using System.Globalization;

namespace Pellmoor.Desktop;

/// <summary>
/// Collects frame costs for <c>--stats</c> and prints frames, median and 95th-percentile cost, the frames that
/// took longer than a 60 Hz frame (each of those drops one), fps, and the process's CPU time per frame: every
/// thread counts, since a software GL driver rasterises on threads of its own that a frame's wall clock hides.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>The CPU figure leaves out the first frames, which build the scene and compile code.</summary>
    public const int CpuWarmupFrames = 60;

    private readonly List<double> _costs = new(4096);
    private long _started;
    private TimeSpan _cpuAtStart, _cpuAtWarm;

    /// <summary>The window renderer's draw figures, printed on a second line when set.</summary>
    public Func<string>? drawFigures;

    /// <summary>
    /// The first frame counted (from 1; <c>--stats-from</c>): the figures are then of one screen standing, its
    /// CPU figure from that frame on. 0: every frame, the CPU figure after the warm-up.
    /// </summary>
    public int fromFrame;
    private int _seen;

    public void Start()
    {
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        _cpuAtStart = ProcessCpu();
    }

    public void Add(double seconds)
    {
        _seen++;
        if (fromFrame > 0)
        {
            if (_seen < fromFrame) return;
            if (_seen == fromFrame)
            {
                _started = System.Diagnostics.Stopwatch.GetTimestamp() - (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
                _cpuAtStart = ProcessCpu();
            }
        }
        _costs.Add(seconds);
        if (_costs.Count == CpuWarmupFrames) _cpuAtWarm = ProcessCpu();
    }

    public string Summary()
    {
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (_costs.Count == 0) return "frames 0";
        var sorted = _costs.ToArray();
        Array.Sort(sorted);
        double median = Percentile(sorted, 0.5) * 1000.0, p95 = Percentile(sorted, 0.95) * 1000.0, p99 = Percentile(sorted, 0.99) * 1000.0;
        double fps = wall > 0 ? _costs.Count / wall : 0;
        int over = 0;
        foreach (var cost in sorted) if (cost > cFRAME_BUDGET) over++;
        // A run too short for the warm-up has its CPU figure over all its frames.
        int skipped = fromFrame == 0 && _costs.Count > CpuWarmupFrames ? CpuWarmupFrames : 0;
        var cpuFrom = skipped > 0 ? _cpuAtWarm : _cpuAtStart;
        int first = Math.Max(1, fromFrame);
        double cpu = (ProcessCpu() - cpuFrom).TotalMilliseconds / (_costs.Count - skipped);
        string text = string.Create(CultureInfo.InvariantCulture,
            $"frames {_costs.Count}, frame cost median {median:0.000} ms, p95 {p95:0.000} ms, p99 {p99:0.000} ms, {over} over 16.7 ms, {fps:0.0} fps over {wall:0.00} s, "
            + $"process CPU {cpu:0.000} ms per frame over frames {first + skipped}..{first + _costs.Count - 1}");
        return drawFigures is null ? text : text + Environment.NewLine + drawFigures();
    }

    private const double cFRAME_BUDGET = 1.0 / 60.0;

    private static TimeSpan ProcessCpu()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
