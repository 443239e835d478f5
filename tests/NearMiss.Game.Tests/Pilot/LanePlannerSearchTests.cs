using NearMiss.Game.Pilot;

namespace NearMiss.Game.Tests.Pilot;

/// <summary>The planner's backward search over whole vectors of bins against the rule it stands for, bin by bin.</summary>
public sealed class LanePlannerSearchTests
{
    /// <summary>Value of a bin: its cost plus the cheapest bin of the next layer within reach, with the move's cost.</summary>
    private static float[] ReferenceValues(ReadOnlySpan<float> cost, int bins)
    {
        const int layers = LanePlanner.Layers, reach = LanePlanner.Reach;
        var value = new float[cost.Length];
        int last = (layers - 1) * bins;
        for (int i = 0; i < bins; i++) value[last + i] = cost[last + i];
        for (int j = layers - 2; j >= 0; j--)
        {
            int row = j * bins, next = row + bins;
            float move = LanePlanner.MoveCost * (1f + 8f * (j + 1) / layers);
            for (int i = 0; i < bins; i++)
            {
                float best = float.MaxValue;
                for (int k = Math.Max(0, i - reach); k <= Math.Min(bins - 1, i + reach); k++)
                {
                    float v = value[next + k] + move * Math.Abs(k - i);
                    if (v < best) best = v;
                }
                value[row + i] = cost[row + i] + best;
            }
        }
        return value;
    }

    [Theory]
    [InlineData(5.65f, 0)]   // the shipped road: 114 bins, two past the last whole vector
    [InlineData(5.65f, 1)]
    [InlineData(0.8f, 2)]    // fewer bins than one vector holds
    [InlineData(3.2f, 3)]    // a whole number of vectors
    public void The_values_equal_the_bin_by_bin_search_to_the_bit(float halfRange, int seed)
    {
        var planner = new LanePlanner(halfRange);
        var rnd = new Random(seed);
        var things = new RoadThing[12];
        for (int n = 0; n < things.Length; n++)
        {
            float x = (rnd.NextSingle() * 2 - 1) * halfRange, z = 5 + rnd.NextSingle() * 120;
            things[n] = new RoadThing
            {
                kind = RoadThingKind.Traffic, xMin = x - 0.5f, xMax = x + 0.5f, yMin = 0, yMax = 1.2f,
                zMin = z - 1.2f, zMax = z + 1.2f, speedZ = rnd.NextSingle() * 40, nearBy = 0.6f, ramp = -1,
            };
        }
        var car = new PlanCar { x = 0.3f, z = 0, speed = 90, halfWidth = 0.49f, halfLength = 1.15f, height = 0.8f, frameTime = 1f / 60f };
        // Twice: the second plan also holds the bonus for keeping to the first one.
        planner.Plan(car, things);
        car.z += 1.5f;
        planner.Plan(car, things);

        var expected = ReferenceValues(planner.costs, planner.bins);
        var actual = planner.values.ToArray();
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(actual[i]),
                $"bin {i % planner.bins} of layer {i / planner.bins}: {actual[i]} instead of {expected[i]}");
        Assert.Contains(expected, v => v >= LanePlanner.CrashCost);
    }
}
