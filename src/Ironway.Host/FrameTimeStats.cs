namespace Ironway;

/// <summary>
/// Frame times of a run of any length in constant memory: an exact mean, and percentiles from
/// a fixed histogram of logarithmic bins, each 2 % wide, from 0.1 µs to 100 s (a percentile is
/// off by at most 1 %). Recording allocates nothing.
/// </summary>
public sealed class FrameTimeStats
{
    private const double LowestMs = 1e-4, HighestMs = 1e5, BinGrowth = 1.02;
    private static readonly double LogGrowth = Math.Log(BinGrowth);
    /// <summary>Bin 0 holds times below <see cref="LowestMs"/>, the last one times above <see cref="HighestMs"/>.</summary>
    private static readonly int BinCount = (int)Math.Ceiling(Math.Log(HighestMs / LowestMs) / LogGrowth) + 2;

    private readonly long[] _bins = new long[BinCount];
    private double _sum, _min = double.PositiveInfinity, _max;

    public long Count { get; private set; }
    public double Mean => Count == 0 ? 0 : _sum / Count;

    public void Record(double ms)
    {
        if (!(ms > 0)) ms = 0;   // also NaN
        Count++;
        _sum += ms;
        if (ms < _min) _min = ms;
        if (ms > _max) _max = ms;
        _bins[BinOf(ms)]++;
    }

    private static int BinOf(double ms)
    {
        if (ms < LowestMs) return 0;
        int i = 1 + (int)(Math.Log(ms / LowestMs) / LogGrowth);
        return Math.Min(i, BinCount - 1);
    }

    /// <summary>
    /// The time at <paramref name="fraction"/> of the sorted frames (0.5 the median, 0.99 the 99th
    /// percentile): the sample at index ⌊n·fraction⌋, given as the middle of its bin.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long index = Math.Min(Count - 1, (long)(Count * fraction));
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen <= index) continue;
            if (i == 0) return _min;
            if (i == _bins.Length - 1) return _max;
            double middle = LowestMs * Math.Pow(BinGrowth, i - 0.5);
            return Math.Clamp(middle, _min, _max);
        }
        return _max;
    }
}
