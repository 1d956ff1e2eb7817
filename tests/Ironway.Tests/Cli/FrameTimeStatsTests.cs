/*
 * Checks FrameTimeStats against figures worked out from the full sorted list of samples. Samples
 * builds a repeatable list for each named distribution, and the theory records it and compares
 * Mean and Percentile with the exact values. The two facts cover allocation and empty or invalid
 * input.
 */
namespace Ironway.Tests.Cli;

/// <summary>Frame-time statistics of the report: close to the exact figures, in memory that never grows.</summary>
public class FrameTimeStatsTests
{
    public static TheoryData<string> Distributions => new() { "steady", "uniform", "rare-stalls", "long-tail", "tiny" };

    private static double[] Samples(string kind)
    {
        var r = new Random(3);
        return Enumerable.Range(0, 20000).Select(i => kind switch
        {
            "steady" => 0.05,
            "uniform" => 0.01 + r.NextDouble(),
            "rare-stalls" => i % 100 < 2 ? 40.0 : 0.04 + 0.01 * r.NextDouble(),   // 2 % of frames stall
            "long-tail" => 0.02 * Math.Exp(4 * r.NextDouble() * r.NextDouble()),
            "tiny" => 0.00002 * r.NextDouble(),                                  // below the finest bin
            _ => throw new ArgumentException(kind),
        }).ToArray();
    }

    [Theory]
    [MemberData(nameof(Distributions))]
    public void Mean_median_and_99th_percentile_match_the_exact_figures_within_a_bin(string kind)
    {
        var samples = Samples(kind);
        var stats = new FrameTimeStats();
        foreach (var s in samples) stats.Record(s);
        var sorted = samples.OrderBy(x => x).ToArray();
        // Rank f falls at index f times the length: in rare-stalls the 400 stalls fill the sorted
        // places from 19600 on, so 0.99, near index 19800, gives 40.
        double P(double f) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * f))];

        Assert.Equal(samples.Average(), stats.Mean, 9);
        foreach (var f in new[] { 0.5, 0.99 })
        {
            double exact = P(f), got = stats.Percentile(f);
            if (exact < 1e-4) Assert.InRange(got, 0, 1e-4);
            else Assert.InRange(got, exact * 0.98, exact * 1.02);
        }
    }

    [Fact]
    public void Recording_a_million_frames_allocates_nothing()
    {
        var stats = new FrameTimeStats();
        // Keeps any first-call allocation out of the measured span, and makes the final count
        // 1,000,001.
        stats.Record(0.1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) stats.Record(0.01 + (i % 1000) * 0.001);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1_000_001, stats.Count);
    }

    [Fact]
    public void No_frames_read_as_zero_and_a_bad_time_counts_as_zero()
    {
        var stats = new FrameTimeStats();
        Assert.Equal((0.0, 0.0, 0.0), (stats.Mean, stats.Percentile(0.5), stats.Percentile(0.99)));
        stats.Record(double.NaN);
        stats.Record(-3);
        // A NaN added to the sum would make the mean NaN, and -3 over two frames would make it
        // -1.5.
        Assert.Equal((0.0, 0.0), (stats.Mean, stats.Percentile(0.99)));
    }
}
