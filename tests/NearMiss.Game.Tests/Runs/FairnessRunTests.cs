using NearMiss.Game.Runs;

namespace NearMiss.Game.Tests.Runs;

/// <summary>The fairness sweep: the solver's driver along daily roads, and its figures whatever the number of jobs.</summary>
public sealed class FairnessRunTests
{
    /// <summary>
    /// 2027-03-06's road once had a wall at km 39: a way on one frame and none the next, on a road judged fair,
    /// because a car stood where the frame's spawn position was rather than at the mark the guard had judged.
    /// </summary>
    [Fact]
    public void The_road_of_2027_03_06_has_a_way_on_all_the_way_to_km_40()
    {
        var figures = FairnessRun.Run(40f, firstSeed: 1, seeds: 1, guard: false, daily: new DateOnly(2027, 3, 6));
        Assert.True(figures.kmDriven >= 40.0, $"drove {figures.kmDriven} km");
        Assert.True(figures.forcedCrashes == 0, figures.ToJson());
    }

    [Fact]
    public void Seeds_driven_at_once_give_the_figures_of_seeds_driven_one_after_another()
    {
        var one = FairnessRun.Run(3f, firstSeed: 4, seeds: 3, guard: false, daily: new DateOnly(2027, 1, 3), jobs: 1);
        var three = FairnessRun.Run(3f, firstSeed: 4, seeds: 3, guard: false, daily: new DateOnly(2027, 1, 3), jobs: 3);
        static string Figures(FairnessFigures f) =>
            System.Text.RegularExpressions.Regex.Replace(f.ToJson(), "\"seconds\":[^,}]*", "");
        Assert.Equal(Figures(one), Figures(three));
        Assert.True(one.carsThatMatter > 0, one.ToJson());
    }
}
