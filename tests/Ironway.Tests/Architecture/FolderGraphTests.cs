/*
 * Runs FolderGraph on this test assembly itself, with the fixture namespaces as folders. One test
 * checks that each kind of reference leads to "low", the other that the single cycle is found,
 * described and listed as a pair.
 */
namespace Ironway.Tests.Architecture;

/// <summary>The reader of the layering sees a use through every way code can name a type, and names the cycle it finds.</summary>
public class FolderGraphTests
{
    private const string Root = "Ironway.Tests.Architecture.Fixture";
    /// <summary>
    /// Static and lazy, so the assembly is read once for all cases.
    /// </summary>
    private static readonly Lazy<FolderGraph> Graph = new(() => FolderGraph.Read(typeof(FolderGraphTests).Assembly.Location, Root));

    [Theory]
    [InlineData("byfield")]
    [InlineData("bybase")]
    [InlineData("byinterface")]
    [InlineData("bysignature")]
    [InlineData("bycall")]
    [InlineData("bylocal")]
    [InlineData("bygeneric")]
    [InlineData("bytoken")]
    [InlineData("bylambda")]
    public void A_use_through_each_kind_of_reference_is_seen(string folder)
    {
        Assert.Contains("low", Graph.Value.Next(folder));
    }

    [Fact]
    public void A_cycle_is_found_and_described_with_the_uses_that_close_it()
    {
        var g = Graph.Value;
        var cycle = Assert.Single(g.Cycles());
        // Names within a group are sorted, so "low" comes first and Describe starts there.
        Assert.Equal(new[] { "low", "top" }, cycle);
        string text = g.Describe(cycle);
        Assert.Contains("low -> top -> low", text);
        Assert.Contains("Leak.Up uses Top", text);
        // Each pair appears once, with the ordinally smaller name first.
        Assert.Equal(new[] { ("low", "top") }, g.TwoWayPairs());
    }
}
