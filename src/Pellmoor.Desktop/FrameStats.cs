using System.Globalization;

namespace Pellmoor.Desktop;

/// <summary>
/// Collects frame costs for <c>--stats</c> and prints frames, median and 95th-percentile cost, the frames that
/// took longer than a 60 Hz frame (each of those drops one) and fps.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> _costs = new(4096);
    private long _started;

    public void Start() => _started = System.Diagnostics.Stopwatch.GetTimestamp();

    public void Add(double seconds) => _costs.Add(seconds);

    public string Summary()
    {
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (_costs.Count == 0) return "frames 0";
        var sorted = _costs.ToArray();
        Array.Sort(sorted);
        double median = Percentile(sorted, 0.5) * 1000.0, p95 = Percentile(sorted, 0.95) * 1000.0;
        double fps = wall > 0 ? _costs.Count / wall : 0;
        int over = 0;
        foreach (var cost in sorted) if (cost > cFRAME_BUDGET) over++;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {_costs.Count}, frame cost median {median:0.000} ms, p95 {p95:0.000} ms, {over} over 16.7 ms, {fps:0.0} fps over {wall:0.00} s");
    }

    private const double cFRAME_BUDGET = 1.0 / 60.0;

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
