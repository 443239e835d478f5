/*
 * Checks what the engine's pause stops and what it leaves running, and how a change of window
 * focus reaches components. The two are kept apart: pause is set on the engine and takes hold of
 * game time at the next frame, while focus comes in through the host or an input script and only
 * sends a signal. Small components count their hook calls, so each test runs a known number of
 * frames and compares the counts.
 */
namespace NearMiss.Platform.Tests.Scene;

/// <summary>The engine's pause and the window focus signal.</summary>
public sealed class EnginePauseTests
{
    /// <summary>
    /// Moves by deltaTime in each Update, so its position shows whether game time reached it.
    /// </summary>
    private sealed class Mover : Component
    {
        public int updates, lateUpdates;
        public readonly List<bool> focusEvents = new();
        protected internal override void Update() { updates++; transform.position += new System.Numerics.Vector3(0, 0, time.deltaTime); }
        protected internal override void LateUpdate() => lateUpdates++;
        protected internal override void OnApplicationPause(bool paused) => focusEvents.Add(paused);
    }

    /// <summary>
    /// Carries the attribute that keeps its Update going through a pause; Mover lacks it and stands
    /// still.
    /// </summary>
    [RunsWhilePaused]
    private sealed class Watcher : Component
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void Pausing_stops_game_time_and_the_ordinary_hooks_from_the_next_frame_until_the_frame_after_the_end()
    {
        var host = TestHosts.New(0.02f);
        var e = host.engine;
        var mover = e.CreateObject("m").AddComponent<Mover>();
        var watcher = e.CreateObject("w").AddComponent<Watcher>();
        host.RunFrames(5);
        // Noted before the pause so that the frozen game time can be told from the unscaled time,
        // which goes on.
        float t = e.time.time, unscaled = e.time.unscaledTime;
        var pos = mover.transform.position;

        e.paused = true;
        Assert.True(e.audio.paused);
        Assert.False(e.time.paused); // this frame still runs whole
        host.RunFrames(10);
        Assert.True(e.time.paused);
        Assert.Equal(t, e.time.time);
        Assert.Equal(0f, e.time.deltaTime);
        // Ten paused frames of 0.02 s still add 0.2 s of unscaled time.
        Assert.Equal(unscaled + 10 * 0.02f, e.time.unscaledTime, 4);
        Assert.Equal(pos, mover.transform.position);
        Assert.Equal(5, mover.updates);
        Assert.Equal(5, mover.lateUpdates);
        // Five frames before the pause and ten during it.
        Assert.Equal(15, watcher.updates);

        e.paused = false;
        Assert.False(e.audio.paused);
        host.RunFrames(1);
        Assert.Equal(6, mover.updates);
        // The first frame after the pause adds one ordinary step of 0.02 s; the time spent paused
        // is not caught up.
        Assert.Equal(t + 0.02f, e.time.time, 5);
    }

    [Fact]
    public void Focus_changes_reach_the_components_once_each_as_application_pause_and_resume()
    {
        var host = TestHosts.New();
        var mover = host.engine.CreateObject("m").AddComponent<Mover>();
        host.RunFrames(2);
        host.SetFocus(false);
        // The repeated call changes nothing, so only one event may arrive for it and the call
        // before.
        host.SetFocus(false);
        host.RunFrames(2);
        Assert.False(host.engine.focused);
        host.SetFocus(true);
        host.RunFrames(1);
        Assert.True(host.engine.focused);
        // Losing focus arrives as true, meaning paused, and regaining it as false.
        Assert.Equal(new[] { true, false }, mover.focusEvents);
        // Focus alone does not pause the engine: the game decides what a lost focus means.
        Assert.False(host.engine.paused);
    }

    [Fact]
    public void A_script_can_take_the_focus_away_and_give_it_back()
    {
        var host = TestHosts.New();
        var mover = host.engine.CreateObject("m").AddComponent<Mover>();
        // Each script line gives a frame and a command. The blur falls within the first four
        // frames and the focus within the next four, so each batch adds one event.
        host.script = InputScript.Parse("3 blur\n6 focus\n");
        host.RunFrames(4);
        Assert.Equal(new[] { true }, mover.focusEvents);
        host.RunFrames(4);
        Assert.Equal(new[] { true, false }, mover.focusEvents);
    }
}
