using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.World;

/// <summary>
/// On a road that must be the same for everyone (the daily road) every traffic car stands where the road puts
/// it — its template, lane position and place along the road the same to the bit — whichever car is driven, at
/// whatever frame time, through frame hitches.
/// </summary>
public sealed class RoadPlacementTests
{
    private const float Metres = 3000f;

    /// <summary>The day's traffic placements up to <see cref="Metres"/>: template, x and z as their bits.</summary>
    private static List<string> DailyTraffic(int car, float dt, int? jitterSeed)
    {
        using var g = new GameFixture(dt, seedPrefs: p => p.SetInt(PrefKeys.CurrentCar, car));
        if (jitterSeed is int seed) g.host.jitter = new FrameTimeJitter(seed, dt);
        var placed = new List<string>();
        g.session.roadManager.trafficPlaced += o =>
        {
            var p = o.transform.position;
            if (p.Z < Metres)
                placed.Add($"{o.name} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}");
        };
        g.TakeLoginReward();
        g.Click("btnDaily");
        Assert.True(g.player.runMode.isDaily);
        Assert.Equal(car, g.player.currentCar);
        // Straight on through whatever comes (crashes slow the game; health is topped up so the run goes on).
        Assert.True(g.RunAliveUntil(() => g.player.transform.position.Z > Metres, 40_000), "the drive fell short");
        return placed;
    }

    [Fact]
    public void Every_car_frame_time_and_hitch_meets_the_same_traffic_in_the_same_places()
    {
        var reference = DailyTraffic(car: 0, dt: 1f / 60f, jitterSeed: null);
        Assert.True(reference.Count > 40, $"only {reference.Count} cars in {Metres} m");
        var cases = new (int car, float dt, int? jitter, string what)[]
        {
            (1, 1f / 60f, null, "another car"),
            (2, 1f / 60f, null, "a third car"),
            (0, 1f / 30f, null, "frames of 1/30 s"),
            (0, 1f / 144f, null, "frames of 1/144 s"),
            (1, 1f / 60f, 5, "jittered frames with hitches"),
        };
        foreach (var (car, dt, jitter, what) in cases)
        {
            var other = DailyTraffic(car, dt, jitter);
            int first = Enumerable.Range(0, Math.Min(reference.Count, other.Count)).FirstOrDefault(i => reference[i] != other[i], -1);
            Assert.True(first < 0 && other.Count == reference.Count,
                $"{what}: {other.Count} cars against {reference.Count}" + (first >= 0 ? $", first different: {other[first]} for {reference[first]}" : ""));
        }
    }
}
