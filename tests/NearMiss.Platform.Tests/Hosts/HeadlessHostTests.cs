/*
 * Covers the life of a headless host: running frames until a count, a condition or a quit request
 * ends the run, then shutting down and starting again on the same preferences folder. The tests
 * drive the host directly and read the engine's frame count, preferences and random numbers
 * afterwards. QuitAt is the only game code here, a component that asks to quit from inside a
 * frame.
 */
namespace NearMiss.Platform.Tests.Hosts;

public sealed class HeadlessHostTests
{
    public sealed class QuitAt : Component
    {
        public int frame;
        protected internal override void Update()
        {
            if (time.frameCount == frame) engine.Quit();
        }
    }

    [Fact]
    public void RunUntil_stops_as_soon_as_the_condition_holds()
    {
        var host = TestHosts.New();

        // The condition is tested before the first frame, so one that already holds runs none.
        Assert.True(host.RunUntil(() => true, 10));
        Assert.Equal(0, host.engine.time.frameCount);
        Assert.True(host.RunUntil(() => host.engine.time.frameCount == 7, 100));
        Assert.Equal(7, host.engine.time.frameCount);
        Assert.False(host.RunUntil(() => false, 5));
        // Giving up still uses the whole allowance: 7 + 5 = 12 frames.
        Assert.Equal(12, host.engine.time.frameCount);
        Assert.Equal(12, host.stats.frames);
    }

    [Fact]
    public void RunFrames_stops_when_the_game_asks_to_quit()
    {
        var host = TestHosts.New();
        host.engine.CreateObject("quitter").AddComponent<QuitAt>().frame = 4;

        host.RunFrames(100);

        Assert.True(host.engine.quitRequested);
        // The frame that asks to quit is the last one run; the other 96 are dropped.
        Assert.Equal(4, host.engine.time.frameCount);
    }

    [Fact]
    public void A_frame_time_that_is_not_positive_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => HeadlessHost.Create(fixedDeltaTime: 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => HeadlessHost.Create(fixedDeltaTime: -1f / 60f));
    }

    [Fact]
    public void Shutdown_saves_unsaved_preferences_and_a_new_run_reads_them()
    {
        using var dir = new TempDir();
        var host = HeadlessHost.Create(prefsDir: dir.path);
        // The long delay keeps autosave out of the three frames, so only Shutdown can have written
        // the value.
        host.engine.prefs.autosaveDelay = 1000;
        host.engine.prefs.SetInt("best", 77);
        host.RunFrames(3);
        Assert.Equal(0, host.engine.prefs.saveCount);

        host.Shutdown();
        host.engine.log.Dispose();

        var next = HeadlessHost.Create(prefsDir: dir.path);
        Assert.Equal(77, next.engine.prefs.GetInt("best"));
        Assert.Equal(host.engine.device.uniqueIdentifier, next.engine.device.uniqueIdentifier);
        next.engine.log.Dispose();
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_numbers()
    {
        var a = HeadlessHost.Create(seed: 42).engine.random;
        var b = HeadlessHost.Create(seed: 42).engine.random;
        var c = HeadlessHost.Create(seed: 43).engine.random;

        // ToArray draws the five numbers once. A lazy query would draw new ones from a at the
        // second comparison.
        var seqA = Enumerable.Range(0, 5).Select(_ => a.Next()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 5).Select(_ => b.Next()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 5).Select(_ => c.Next()));
    }
}
