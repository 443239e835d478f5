namespace NearMiss.Tests;

public sealed class FairnessCommandLineTests
{
    [Fact]
    public void Fairness_seeds_and_fair_traffic_are_read()
    {
        var c = NearMiss.CommandLine.Parse(new[] { "--fairness", "12.5", "--seeds", "20", "--seed", "3", "--fair-traffic" });
        Assert.Equal(12.5f, c.fairnessKm);
        Assert.Equal(20, c.seeds);
        Assert.Equal(3, c.seed);
        Assert.True(c.fairTraffic);
        Assert.False(NearMiss.CommandLine.Parse(Array.Empty<string>()).fairTraffic);
    }

    [Theory]
    [InlineData("--fairness", "0", "--fairness needs kilometres")]
    [InlineData("--fairness", "far", "--fairness needs kilometres")]
    [InlineData("--seeds", "0", "--seeds needs a whole number")]
    [InlineData("--seeds", "-2", "--seeds needs a whole number")]
    public void Bad_values_are_refused_with_a_line_naming_the_option(string option, string value, string message)
    {
        var e = Assert.Throws<NearMiss.UsageException>(() => NearMiss.CommandLine.Parse(new[] { option, value }));
        Assert.StartsWith(message, e.Message);
    }
}
