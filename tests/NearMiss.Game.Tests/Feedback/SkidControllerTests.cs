/*
 * Drives SkidController by placing a wheel point by hand and running one frame per move, then
 * reads what was laid from SkidMarks. The controller judges each move against the point's previous
 * position, so a test needs a first step to set the starting place. lastSkidmark is the index of
 * the open strip's latest mark, or -1 when no strip is open. A quad needs two joined marks, so the
 * mark that opens a strip adds to markCount but not to segmentsLaid. The last two tests use the
 * wheels on the player's own car instead.
 */
using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Platform;
using NearMiss.Game.Tests.World;

namespace NearMiss.Game.Tests.Feedback;

/// <summary>The mark-laying points of the player's car: dashes on the strip, marks in hard swerves.</summary>
public sealed class SkidControllerTests
{
    /// <summary>The game on its start screen (nothing moves the car), with a test point and its own builder.</summary>
    private static (GameFixture g, SkidController skid, SkidMarks marks) Start()
    {
        var g = WorldFixture.Start();
        using var scope = g.engine.BeginBuild();
        var marks = g.engine.CreateObject("TestMarks").AddComponent<SkidMarks>();
        var skid = g.engine.CreateObject("TestWheel").AddComponent<SkidController>();
        // The test point has a builder of its own, so marks from the car's wheels do not enter
        // these counts.
        skid.markBuilder = marks;
        return (g, skid, marks);
    }

    private static void Step(GameFixture g, SkidController skid, Vector3 to)
    {
        skid.transform.position = to;
        g.Frames(1);
    }

    [Fact]
    public void On_the_strip_every_fourth_step_closes_the_strip_and_the_others_lay_marks_and_scrape()
    {
        var (g, skid, marks) = Start();
        // Start returns the fixture inside a tuple, so this declaration is what disposes it when
        // the test ends.
        using var _ = g;
        var events = g.player.GetComponent<GameSound>()!.sourceEvent;
        g.player.transform.position = new Vector3(7, 0, 0);      // on the strip
        var strips = new List<int>();
        var rubs = new List<int>();
        for (int k = 0; k < 9; k++)
        {
            // Taken before each step, so rubs[k] holds only the play requests made during step k.
            int plays = events.playRequests;
            Step(g, skid, new Vector3(7, 0.1f, k * 1f));
            strips.Add(skid.lastSkidmark);
            rubs.Add(events.playRequests - plays);
        }
        // Steps 0, 4, 8 close the strip; the others lay a mark and scrape.
        Assert.Equal(-1, strips[0]);
        Assert.Equal(-1, strips[4]);
        Assert.Equal(-1, strips[8]);
        Assert.All(new[] { 1, 2, 3, 5, 6, 7 }, k => Assert.True(strips[k] >= 0));
        Assert.All(new[] { 1, 2, 3, 5, 6, 7 }, k => Assert.True(rubs[k] >= 1));
        Assert.Same(g.player.GetComponent<GameSound>()!.evtSounds[(int)CarEvent.rub], events.clip);
        // Dashes: two quads per four steps (steps 1 and 5 only open a strip).
        Assert.Equal(4, marks.segmentsLaid);
        // The closing steps are counted too: nine steps leave 9, and the strip closed when the
        // count stood at 0, 4 and 8.
        Assert.Equal(9, skid.sideIndex);
    }

    /// <summary>
    /// The limit is strict, so exactly 20 degrees lays nothing, and the sign does not matter: 25
    /// degrees to the left lays a mark too.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(20.1f, true)]
    [InlineData(-25f, true)]
    [InlineData(-19f, false)]
    public void Off_the_strip_a_swerve_beyond_20_degrees_lays_a_mark(float degrees, bool lays)
    {
        var (g, skid, marks) = Start();
        using var _ = g;
        // Sets the position from which the swerve is measured.
        Step(g, skid, new Vector3(0, 0.1f, 0));
        var rad = degrees * MathF.PI / 180f;
        // A move of length 1 at the given angle from straight ahead (+Z). For -25 degrees it goes
        // about 0.42 to the left and 0.91 forward.
        Step(g, skid, new Vector3(MathF.Sin(rad), 0.1f, MathF.Cos(rad)));
        Assert.Equal(lays, skid.lastSkidmark >= 0);
        Assert.Equal(lays ? 1 : 0, marks.markCount);
    }

    [Fact]
    public void A_point_that_does_not_move_lays_nothing_and_keeps_its_strip()
    {
        var (g, skid, marks) = Start();
        using var _ = g;
        Step(g, skid, new Vector3(0, 0.1f, 0));
        // This move is about 84 degrees off straight ahead, far beyond the limit of 20.
        Step(g, skid, new Vector3(1, 0.1f, 0.1f));               // hard sideways: a strip opens
        int open = skid.lastSkidmark;
        Assert.True(open >= 0);
        g.Frames(5);                                             // standing still
        Assert.Equal(open, skid.lastSkidmark);
        // Standing still neither adds a mark nor closes the strip, so the next swerve can still
        // join it.
        Assert.Equal(1, marks.markCount);
    }

    [Fact]
    public void Clearing_wipes_the_ring_leaves_one_faint_mark_at_the_start_and_closes_the_strip()
    {
        var (g, skid, marks) = Start();
        using var _ = g;
        Step(g, skid, new Vector3(0, 0.1f, 0));
        // Each move goes 1 sideways and 0.2 forward, about 79 degrees, so all five lay marks.
        for (int i = 1; i < 6; i++) Step(g, skid, new Vector3(i, 0.1f, i * 0.2f));
        Assert.True(marks.markCount > 3);
        skid.ClearSkipMark();
        Assert.Equal(-1, skid.lastSkidmark);
        Assert.Equal(1, marks.segmentsLaid);
        Assert.InRange(marks.markCount, 1, 2);   // the open strip's old slot may serve as the faint mark's start
        var v = marks.mesh.vertices!;
        // The whole vertex array is checked, including slots that no longer hold a mark.
        for (int i = 0; i < v.Length; i++) Assert.InRange(v[i].Z, -0.001f, 1.001f);
        // The next swerve starts a new strip instead of joining the faint mark.
        Step(g, skid, new Vector3(10, 0.1f, 2));
        // Still 1: the new swerve only opens a strip. Had it joined the faint mark, there would be
        // a second quad.
        Assert.Equal(1, marks.segmentsLaid);
    }

    [Fact]
    public void Game_over_clears_the_marks_of_the_car_and_the_car_marks_the_strip_while_riding_it()
    {
        using var g = WorldFixture.Start();
        var wheels = g.player.GetComponentsInChildren<SkidController>(false);
        Assert.Equal(2, wheels.Length);
        // Both wheels write to one builder, so its counts cover the whole car.
        Assert.Same(wheels[0].markBuilder, wheels[1].markBuilder);
        g.StartRun();
        // The key is never released, so the car keeps steering right until it reaches the strip,
        // or the wait fails after 240 frames.
        g.host.feed.KeyDown(Key.Right);
        Assert.True(g.host.RunUntil(() => g.player.IsInRodeSide(), 240));
        g.Frames(30);
        var builder = wheels[0].markBuilder;
        // At two quads per four steps, two wheels could lay about 30 in these 30 frames; 10 leaves
        // room for time spent off the strip.
        Assert.True(builder.segmentsLaid >= 10);
        Assert.True(g.player.counters.rumbleMetres > 0);
        g.Wreck();
        // Clearing may leave its one faint mark, hence at most 1 rather than 0.
        Assert.True(builder.segmentsLaid <= 1);
    }

    [Fact]
    public void The_games_marks_lie_above_the_kerb_top_and_the_strip_raises_pooled_dust()
    {
        using var g = new GameFixture();
        var marks = g.player.GetComponentInChildren<SkidController>(false)!.markBuilder;
        Assert.True(marks.groundOffset > NearMiss.Game.Content.Models.Road.RoadSectionFactory.KerbHeight,
            $"marks at {marks.groundOffset} m sit under the kerb's {NearMiss.Game.Content.Models.Road.RoadSectionFactory.KerbHeight} m top");
        var dust = g.player.GetComponentInChildren<SkidController>(false)!.dust!;
        g.StartRun();
        g.FramesAlive(10);
        // Ten frames of ordinary driving raise no dust, so what is counted below comes from the
        // strip.
        Assert.Equal(0, dust.emitted);
        for (int i = 0; i < 8; i++)
        {
            // X is put back to 7 before every frame while Z is kept, so the car goes on moving
            // forward along the strip.
            g.player.transform.position = new Vector3(7, 0, g.player.transform.position.Z);      // on the strip
            g.FramesAlive(1);
        }
        Assert.True(dust.emitted > 0 && dust.alive > 0);
        // The number of live particles must stay within the pool's fixed capacity.
        Assert.True(dust.alive <= dust.capacity);
    }
}
