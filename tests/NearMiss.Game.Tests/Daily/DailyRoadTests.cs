using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Daily;

/// <summary>The daily road played through the headless host: the same road for everyone, the day's best, the ghost.</summary>
public sealed class DailyRoadTests
{
    private static DailyRoad Daily(GameFixture g) => g.session.daily;

    private static void Press(GameFixture g, Key k)
    {
        g.host.feed.KeyDown(k);
        g.host.feed.KeyUp(k);
        g.Frames(1);
    }

    private static void StartDaily(GameFixture g)
    {
        g.TakeLoginReward();
        g.Click("btnDaily");
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.True(g.player.runMode.isDaily);
        Assert.Equal(Daily(g).today, g.player.runMode.date);
    }

    /// <summary>From the revive offer or the result screen straight back to the start screen (no interstitial on the way).</summary>
    private static void BackToStart(GameFixture g)
    {
        g.session.uimgr.reviveView.Show(false);
        g.session.uimgr.retryView.Show(false);
        g.player.ShowStart();
        Assert.Equal(GameState.START, g.player.gameState);
    }

    /// <summary>
    /// What the road lends in the first frames of a run: each traffic car as it appears (template and lane) and each
    /// road-side block (template, place, facing), in order.
    /// </summary>
    private static List<string> RoadOfRun(GameFixture g, int frames, Action<int>? input = null)
    {
        var road = g.session.roadManager;
        var seen = new List<string>();
        var npcs = new HashSet<SceneObject>();
        var blocks = new HashSet<SceneObject>();
        void Look()
        {
            foreach (var o in road.npcObjects)
                if (npcs.Add(o)) seen.Add($"car {o.name} x={o.transform.position.X:F2}");
            foreach (var o in road.buildingObjects)
                if (blocks.Add(o)) seen.Add($"block {o.name} z={o.transform.position.Z:F0} r={o.transform.rotation.Y:F2}");
            npcs.IntersectWith(road.npcObjects);
            blocks.IntersectWith(road.buildingObjects);
        }
        Look();
        for (int i = 0; i < frames; i++)
        {
            input?.Invoke(i);
            g.FramesAlive(1);
            Look();
        }
        return seen;
    }

    /// <summary>Past the revive offer (no thanks) to the result screen.</summary>
    private static void ToResult(GameFixture g)
    {
        if (g.session.uimgr.reviveView.sceneObject.activeSelf) g.Click("btnSkip");
        g.Frames(1);
        Assert.True(g.session.uimgr.retryView.sceneObject.activeSelf, "no result screen");
    }

    private static void Weave(GameFixture g, int frame)
    {
        if (frame % 90 == 10) g.host.feed.KeyDown(frame % 180 == 10 ? Key.Left : Key.Right);
        if (frame % 90 == 40) { g.host.feed.KeyUp(Key.Left); g.host.feed.KeyUp(Key.Right); }
    }

    [Fact]
    public void A_daily_run_meets_the_same_road_and_traffic_on_every_launch_whatever_came_before()
    {
        List<string> first, second, classic;
        using (var g = new GameFixture())
        {
            StartDaily(g);
            first = RoadOfRun(g, 900);
        }
        using (var g = new GameFixture())
        {
            // A classic run first moves the shared random source on; then the daily run is driven another way.
            g.StartRun();
            classic = RoadOfRun(g, 900);
            g.player.QuitRun();
            StartDaily(g);
            second = RoadOfRun(g, 900, i => Weave(g, i));
        }
        // The runs went as far as their crashes let them: the road they share is the same.
        int n = Math.Min(first.Count, second.Count);
        Assert.True(first.Take(n).Count(s => s.StartsWith("car ", StringComparison.Ordinal)) > 20, string.Join("\n", first));
        Assert.Equal(first.Take(n), second.Take(n));
        Assert.NotEqual(first.Take(n), classic.Take(n));
    }

    [Fact]
    public void Every_day_has_its_own_road()
    {
        using var g = new GameFixture();
        g.TakeLoginReward();
        Daily(g).fixedDay = new DateOnly(2026, 3, 14);
        g.Click("btnDaily");
        var a = RoadOfRun(g, 600);
        g.player.QuitRun();
        Daily(g).fixedDay = new DateOnly(2026, 3, 15);
        g.Click("btnDaily");
        var b = RoadOfRun(g, 600);
        int n = Math.Min(a.Count, b.Count);
        Assert.True(n > 20);
        Assert.NotEqual(a.Take(n), b.Take(n));
    }

    private readonly record struct Frame(float time, float distance, Vector3 position, Quaternion rotation);

    /// <summary>Drives a daily run weaving across the road, frame by frame as the ghost recorder saw it, then wrecks it.</summary>
    private static List<Frame> DriveAndWreck(GameFixture g, int frames)
    {
        StartDaily(g);
        var log = new List<Frame> { new(0, 0, g.player.transform.position, g.player.PivotUpDown.rotation) };
        for (int i = 0; i < frames; i++)
        {
            Weave(g, i);
            g.FramesAlive(1);
            log.Add(new Frame(Daily(g).runTime, g.player.transform.position.Z - g.player.startPos.Z, g.player.transform.position,
                g.player.PivotUpDown.rotation));
        }
        g.host.feed.KeyUp(Key.Left);
        g.host.feed.KeyUp(Key.Right);
        g.Wreck();
        return log;
    }

    /// <summary>The logged run where it had driven <paramref name="d"/> metres: between the two frames around it.</summary>
    private static (GhostPose pose, float time) LoggedAt(List<Frame> log, float d)
    {
        int i = 0;
        while (i + 2 < log.Count && log[i + 1].distance < d) i++;
        var a = log[i];
        var b = log[i + 1];
        float t = b.distance > a.distance ? Math.Clamp((d - a.distance) / (b.distance - a.distance), 0f, 1f) : 0f;
        var pa = GhostPose.Of(a.position, a.rotation);
        var pb = GhostPose.Of(b.position, b.rotation);
        return (new GhostPose(pa.x + (pb.x - pa.x) * t, pa.y + (pb.y - pa.y) * t, pa.yaw + (pb.yaw - pa.yaw) * t, pa.pitch + (pb.pitch - pa.pitch) * t),
            a.time + (b.time - a.time) * t);
    }

    [Fact]
    public void The_ghost_is_where_the_recorded_run_was_at_each_distance()
    {
        using var g = new GameFixture();
        var log = DriveAndWreck(g, 720);
        var day = g.player.runMode.date;
        var track = Daily(g).store.Ghost(day)!;
        Assert.NotNull(track);
        Assert.Equal(g.data.score, track.score);
        Assert.Equal(g.player.currentCar, track.car);
        Assert.True(track.distance > 500f, $"only {track.distance} m recorded");
        float maxLateral = 0;
        // Every sample is the run as it was at that distance (to the centimetre the track keeps).
        for (int k = 0; k < track.count; k++)
        {
            var (pose, time) = LoggedAt(log, k * GhostTrack.Spacing);
            var s = track.PoseAt(k);
            Assert.True(MathF.Abs(s.x - pose.x) <= 0.006f, $"sample {k}: x {s.x} where the run was at {pose.x}");
            Assert.True(MathF.Abs(s.y - pose.y) <= 0.006f, $"sample {k}: y {s.y} where the run was at {pose.y}");
            Assert.True(MathF.Abs(s.yaw - pose.yaw) <= 0.0002f, $"sample {k}: heading {s.yaw}, the run's {pose.yaw}");
            Assert.Equal(time, track.TimeAt(k), 3);
            maxLateral = MathF.Max(maxLateral, MathF.Abs(pose.x));
        }
        Assert.True(maxLateral > 1f, "the run never left the middle of the road");

        // The next daily run races it: at each moment the ghost car is where the recorded run was then.
        BackToStart(g);
        StartDaily(g);
        var ghost = Daily(g).ghostCar!;
        Assert.Equal(track.car, Daily(g).ghost!.car);
        Assert.Empty(ghost.sceneObject.GetComponentsInChildren<BoxCollider>(true));
        float worst = 0, sum = 0, sumX = 0;
        for (int i = 1; i < log.Count - 1; i++)
        {
            g.FramesAlive(1);
            var was = log[i];
            // Past its last sample the ghost's run is over and it leaves the road.
            if (was.time > track.duration) break;
            Assert.True(ghost.sceneObject.activeSelf, $"frame {i}: no ghost");
            var p = ghost.transform.position;
            // Between two samples the clock follows a curve through both speeds; only where a crash slowed the run
            // suddenly inside those five metres is the ghost off for a moment, by less than a car's length. A ghost
            // a frame late or early would be 1.5 m off everywhere, which the average below would show.
            float off = MathF.Abs(p.Z - (g.player.startPos.Z + was.distance));
            Assert.True(off < 1.5f, $"frame {i}: ghost at z {p.Z}, the run was at {was.distance}");
            worst = MathF.Max(worst, off);
            sum += off;
            Assert.True(MathF.Abs(p.X - was.position.X) < 0.4f, $"frame {i}: ghost at x {p.X}, the run was at {was.position.X}");
            sumX += MathF.Abs(p.X - was.position.X);
            Assert.True(MathF.Abs(p.Y - was.position.Y) < 0.05f, $"frame {i}: ghost at y {p.Y}, the run was at {was.position.Y}");
            float gap = g.player.transform.position.Z - g.player.startPos.Z - Daily(g).ghost!.DistanceAtTime(Daily(g).runTime);
            Assert.Equal(gap, Daily(g).gap, 3);
        }
        Assert.True(sum / (log.Count - 2) < 0.05f, $"the ghost was {sum / (log.Count - 2)} m off on average (worst {worst})");
        Assert.True(sumX / (log.Count - 2) < 0.02f, $"the ghost was {sumX / (log.Count - 2)} m off across the road on average");
        Assert.True(g.session.uimgr.ghostGap!.panel.activeSelf);
        g.FramesAlive(10);
        Assert.False(ghost.sceneObject.activeSelf);
        Assert.True(g.session.uimgr.ghostGap!.panel.activeSelf);
    }

    [Fact]
    public void Racing_the_ghost_allocates_nothing_frame_by_frame()
    {
        using var g = new GameFixture();
        DriveAndWreck(g, 1500);
        BackToStart(g);
        StartDaily(g);
        g.FramesAlive(300);
        long otherBytes = 0;
        int allocating = 0, lastClone = -100;
        for (int i = 0; i < 900; i++)
        {
            Weave(g, i);
            int clones = g.session.context.objCache.totalClones;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.FramesAlive(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame that cloned a car into the pool (and the next two, its batching) may allocate.
            if (g.session.context.objCache.totalClones != clones) lastClone = i;
            if (i - lastClone <= 2 || bytes == 0) continue;
            otherBytes += bytes;
            allocating++;
        }
        Assert.True(Daily(g).ghostVisible || Daily(g).runTime > Daily(g).ghost!.duration);
        Assert.True(Daily(g).recording.count > 100);
        Assert.True(otherBytes == 0, $"{otherBytes} bytes in {allocating} frames");
    }

    [Fact]
    public void The_ghost_setting_hides_the_ghost_and_its_gap()
    {
        using var g = new GameFixture();
        DriveAndWreck(g, 300);
        BackToStart(g);
        g.player.settings.ghosts = false;
        StartDaily(g);
        g.FramesAlive(30);
        Assert.NotNull(Daily(g).ghost);
        Assert.False(Daily(g).ghostCar!.sceneObject.activeInHierarchy);
        Assert.False(g.session.uimgr.ghostGap!.panel.activeInHierarchy);
        // The run is still recorded, so a best without a ghost on screen still leaves one for later.
        Assert.True(Daily(g).recording.count > 5);
        g.player.settings.ghosts = true;
        g.FramesAlive(1);
        Assert.True(Daily(g).ghostCar!.sceneObject.activeInHierarchy);
        Assert.True(g.session.uimgr.ghostGap!.panel.activeInHierarchy);
    }

    [Fact]
    public void The_first_run_of_a_day_has_no_ghost_and_a_classic_run_none_ever()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.FramesAlive(60);
        Assert.False(Daily(g).ghostVisible);
        Assert.False(g.session.uimgr.ghostGap!.panel.activeInHierarchy);
        Assert.Equal(0, Daily(g).recording.count);
        g.player.QuitRun();
        StartDaily(g);
        g.FramesAlive(60);
        Assert.Null(Daily(g).ghost);
        Assert.False(Daily(g).ghostVisible);
    }

    [Fact]
    public void The_result_of_a_daily_run_shows_the_days_best_beside_the_score()
    {
        using var g = new GameFixture();
        var result = g.session.uimgr.dailyResult!;
        DriveAndWreck(g, 200);
        int first = g.data.score;
        ToResult(g);
        Assert.True(result.panel.activeInHierarchy);
        Assert.Equal(first, result.bestShown);
        Assert.True(result.newDailyBest!.activeSelf);
        Assert.Equal(first, Daily(g).store.Best(g.player.runMode.date)!.Value.score);

        // A shorter second run: the day's best stays the first one's.
        BackToStart(g);
        StartDaily(g);
        g.FramesAlive(60);
        g.Wreck();
        ToResult(g);
        Assert.True(g.data.score < first);
        Assert.Equal(first, result.bestShown);
        Assert.False(result.newDailyBest!.activeSelf);

        // A classic run's result has no daily strip, and the preferences keep only their own keys.
        BackToStart(g);
        g.StartRun();
        g.FramesAlive(30);
        g.Wreck();
        ToResult(g);
        Assert.False(result.panel.activeInHierarchy);
        Assert.DoesNotContain(g.engine.prefs.storedInts.Keys.Concat(g.engine.prefs.storedTexts.Keys), k => k.Contains("daily", StringComparison.OrdinalIgnoreCase) || k.Contains("ghost", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_keys_choose_between_drive_and_daily_road()
    {
        using var g = new GameFixture();
        g.TakeLoginReward();
        var start = g.session.uimgr.dailyStart!;
        Assert.True(g.session.uimgr.startView.btnStart.isPrimary);
        Press(g, Key.Up);
        Assert.True(start.dailyChosen);
        Assert.Same(start.btnDaily, g.engine.ui.FindPrimaryButton());
        Press(g, Key.Enter);
        Assert.True(g.player.runMode.isDaily);
        g.player.QuitRun();
        g.host.feed.PadConnected(true);
        g.host.feed.PadButtonDown(PadButton.DpadDown);
        g.Frames(1);
        g.host.feed.PadButtonUp(PadButton.DpadDown);
        g.Frames(1);
        Assert.False(start.dailyChosen);
        Press(g, Key.Enter);
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.False(g.player.runMode.isDaily);
    }

    [Theory]
    [InlineData(12.4f, "+12 m ahead")]
    [InlineData(0.2f, "+0 m ahead")]
    [InlineData(-0.4f, "+0 m ahead")]
    [InlineData(-3.4f, "\u20133 m behind")]
    [InlineData(-250.6f, "\u2013251 m behind")]
    public void The_gap_reads_ahead_or_behind(float metres, string text)
    {
        using var g = new GameFixture();
        var hud = g.session.uimgr.ghostGap!;
        hud.SetGap(metres);
        Assert.Equal(text, hud.txtGap.chars.ToString());
        Assert.Equal(metres >= -0.5f ? UIGhostGap.AheadColor : UIGhostGap.BehindColor, hud.txtGap.color);
    }
}
