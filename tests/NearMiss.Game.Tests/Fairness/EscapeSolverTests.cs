using System.Numerics;
using NearMiss.Game.Fairness;

namespace NearMiss.Game.Tests.Fairness;

/// <summary>
/// The solver on hand-made traffic: the player's car at 90 per second with the shipped steering numbers, and boxes
/// placed where a path must thread one gap, meets a wall, or loses its gap as a faster car draws level with a slower one.
/// </summary>
public sealed class EscapeSolverTests
{
    /// <summary>A box that drives at <paramref name="speed"/> covering x from <paramref name="xLo"/> to <paramref name="xHi"/>.</summary>
    private static Obstacle Block(float xLo, float xHi, float z, float speed = 0f, float length = 4.5f) =>
        Obstacle.Car((xLo + xHi) * 0.5f, z, new Vector3(xHi - xLo, 1.5f, length), speed);

    private static TrafficTable Table(float x, params Obstacle[] cars)
    {
        var t = new TrafficTable
        {
            car = new SolverCar
            {
                x = x, prevX = x, target = x, z = 0, y = 0,
                boxCenter = new Vector3(0, 0.4f, 0), boxHalf = new Vector3(0.49f, 0.4f, 1.15f),
                speed = 90, shieldLength = 600, slowDownBefore = 100,
                frameTime = 1f / 60f, aniScale = 1, hitScale = 1, hitRecovery = 2,
                sensitivity = 10, halfRange = 8,
            },
        };
        foreach (var c in cars) t.Add(c);
        return t;
    }

    /// <summary>The chosen path's x at the frame whose contact test finds the car at <paramref name="z"/>.</summary>
    private static float PathXAt(EscapeSolver s, float z)
    {
        for (int f = 1; f < s.pathFrames; f++)
            if (s.forecast.z[f + 1] >= z) return s.path[f];
        return s.path[s.pathFrames - 1];
    }

    [Theory]
    // A wall from the left edge to 3 and from 4.5 to the right edge, 40 ahead: the one gap is 3..4.5.
    [InlineData(-5f, 3f, 4.5f)]
    [InlineData(6f, 3f, 4.5f)]
    // A gap on the rumble strip.
    [InlineData(0f, 6.6f, 9f)]
    public void The_solver_finds_the_one_gap(float startX, float gapLo, float gapHi)
    {
        var s = new EscapeSolver();
        var table = Table(startX, Block(-9.5f, gapLo, 40), Block(gapHi, 9.5f, 40));
        Assert.True(s.Solve(table, EscapeQuery.Free));
        float x = PathXAt(s, 40);
        Assert.InRange(x, gapLo + 0.49f, gapHi - 0.49f);
    }

    [Theory]
    // Across the whole road.
    [InlineData(0f, 40f, -9.5f, 9.5f, 9.5f)]
    // A gap of 0.9 at 2..2.9, too narrow for the car (0.98 wide).
    [InlineData(0f, 40f, -9.5f, 2f, 2.9f)]
    // A wide gap at 6 and beyond, but too far to reach from the left edge in the sixth of a second it has.
    [InlineData(-7f, 15f, -9.5f, 6f, 20f)]
    public void The_solver_reports_a_wall(float startX, float z, float wallLo, float gapLo, float gapHi)
    {
        var s = new EscapeSolver();
        var table = Table(startX, Block(wallLo, gapLo, z), Block(gapHi, Math.Max(gapHi, 9.5f) + 0.5f, z));
        Assert.False(s.Solve(table, EscapeQuery.Free));
        // The wall stands where the car would meet it, not before.
        Assert.InRange(s.wallFrame, 1, (int)(z / 1.5f) + 1);
    }

    [Fact]
    public void The_solver_sees_a_gap_close_as_a_faster_car_catches_a_slower_one()
    {
        // Walls on both sides leave 0..6 open; a slow car holds 0..3, and a car in 3..6 starts 40 behind it.
        // Driven slowly the second car leaves a gap to weave through; fast, it is level with the first car when
        // the player arrives, and the two close the road.
        var s = new EscapeSolver();
        Obstacle[] Road(float behindSpeed) => new[]
        {
            Block(-9.5f, 0f, 150, 0, 300), Block(6f, 9.5f, 150, 0, 300),
            Block(0f, 3f, 100, 10), Block(3f, 6f, 60, behindSpeed),
        };
        Assert.True(s.Solve(Table(1.5f, Road(10)), EscapeQuery.Free));
        Assert.False(s.Solve(Table(1.5f, Road(45)), EscapeQuery.Free));
    }

    [Fact]
    public void Holding_the_target_too_long_leaves_no_way_round_and_the_warning_is_the_last_moment_to_start()
    {
        var s = new EscapeSolver();
        var table = Table(0f, Block(-1f, 1f, 90));
        float warning = WarningMeter.Seconds(s, table, 0);
        // 90 ahead at 90 per second: about a second, less the time the ease needs to clear a box 2 wide.
        Assert.InRange(warning, 0.7f, 1.0f);
        // A car off the car's line needs no warning.
        Assert.Equal(float.PositiveInfinity, WarningMeter.Seconds(s, Table(5f, Block(-1f, 1f, 90)), 0));
    }

    public static TheoryData<string, Obstacle[]> StartTables => new()
    {
        // A wall with one gap on the left, near: only positions on that side can make it.
        { "near wall, gap at the left", new[] { Block(-9.5f, -6f, 15), Block(-4.5f, 9.5f, 15) } },
        // The same wall far ahead: from anywhere.
        { "far wall, gap at the left", new[] { Block(-9.5f, -6f, 120), Block(-4.5f, 9.5f, 120) } },
        // A car alongside now, a slow car ahead in the middle, and a two-car wall further on with a gap at the right.
        { "mixed", new[] { Block(-1f, 1f, 2, 90), Block(-2f, 2f, 50, 20), Block(-9.5f, 3f, 70), Block(5f, 9.5f, 70) } },
        // Two gaps that close one after the other.
        { "two gaps", new[] { Block(-9.5f, -5f, 30), Block(-3.5f, 3.5f, 30), Block(5f, 9.5f, 30), Block(-9.5f, 0.5f, 45), Block(2f, 9.5f, 45) } },
    };

    [Theory]
    [MemberData(nameof(StartTables))]
    public void The_backward_sweep_finds_exactly_the_positions_a_forward_sweep_gets_through_from(string name, Obstacle[] cars)
    {
        var back = new EscapeSolver();
        var table = Table(0f, cars);
        bool all = back.SolveFromEverywhere(table, EscapeQuery.Free);
        var pieces = new List<(float lo, float hi)>();
        for (int i = 0; i < back.startPieces; i++) pieces.Add(back.StartPiece(i));
        float sum = pieces.Sum(p => p.hi - p.lo);
        Assert.Equal(sum, back.startsCovered, 3);
        Assert.Equal(all, pieces.Count == 1 && pieces[0].lo <= -8f && pieces[0].hi >= 8f);
        // Every position along the road (cm by cm), and both sides of every end of the set: where the backward sweep
        // says a way on exists, a forward sweep from there finds one, and nowhere else.
        var xs = Enumerable.Range(-800, 1601).Select(i => i / 100f).ToList();
        foreach (var (lo, hi) in pieces)
            xs.AddRange(new[] { lo, hi, MathF.BitDecrement(lo), MathF.BitIncrement(hi) }.Where(x => x >= -8f && x <= 8f));
        var forward = new EscapeSolver();
        int agree = 0, inSet = 0;
        foreach (float x in xs)
        {
            bool starts = pieces.Any(p => p.lo <= x && x <= p.hi);
            var from = Table(x, cars);
            // A car standing at x whose first move was none: the road ahead is the question, not the frame just past.
            bool path = forward.Solve(from, EscapeQuery.Free) || forward.wallFrame == 0;
            if (forward.wallFrame == 0) continue;
            Assert.True(starts == path, $"{name}: x = {x}: backward says {starts}, forward {path}");
            agree++;
            if (starts) inSet++;
        }
        Assert.True(agree > 1000, $"{name}: only {agree} positions compared");
        if (name.StartsWith("far", StringComparison.Ordinal)) Assert.True(all, $"{name}: not from everywhere");
        if (name.StartsWith("near", StringComparison.Ordinal))
        {
            Assert.False(all);
            Assert.InRange(inSet, 1, 1200);
        }
    }
}
