/*
 * Checks how the fairness options are read and refused, on two levels. The first two tests call
 * the parser inside the test process and look at the parsed fields or at the UsageException. The
 * last starts the real executable through ExeProcess, since the exit code and an empty stdout can
 * only be seen from outside.
 */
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
        // The message is matched only by its start, so the wording after it may change without
        // breaking the test.
        var e = Assert.Throws<NearMiss.UsageException>(() => NearMiss.CommandLine.Parse(new[] { option, value }));
        Assert.StartsWith(message, e.Message);
    }

    // Seed k drives the day k − 1 after --daily's (and the seed k − 1 after --seed): a range past the calendar's
    // or the seeds' end is a bad command line, refused before any road is driven.
    [Theory]
    [InlineData("9999-12-30", "1", "3", "past 9999-12-31")]
    [InlineData("9999-12-31", "1", "2", "give at most 1 seeds")]
    [InlineData(null, "2147483647", "2", "past 2147483647")]
    public void A_range_of_days_or_seeds_past_the_end_is_exit_code_2(string? daily, string seed, string seeds, string message)
    {
        // The null row leaves --daily out and so reaches the seed limit: 2 seeds from 2147483647
        // would need 2147483648, one past int.MaxValue.
        var args = new List<string> { "--fairness", "0.05", "--seed", seed, "--seeds", seeds, "--jobs", "1" };
        if (daily != null) args.AddRange(new[] { "--daily", daily });

        var r = ExeProcess.Run(args);

        Assert.Equal(2, r.code);
        Assert.Contains(message, r.OneMessage());
        Assert.Equal("", r.stdout);
    }
}
