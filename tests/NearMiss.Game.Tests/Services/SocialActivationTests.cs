/*
 * Pins when FacebookBehaviour reports an app activation: once the social SDK is initialised at
 * start, and again after a regained focus. The tests of the behaviour alone put it on an object in
 * a headless engine whose social service is SlowSocial, which keeps the init callbacks and runs
 * one only on Complete, so a resume can be placed before or after initialisation. The last test
 * uses the whole game to tell a pause by key from a lost focus.
 */
using NearMiss.Game.Services;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Services;

/// <summary>App activations reach the social SDK at start and at each resume only.</summary>
public sealed class SocialActivationTests
{
    /// <summary>A social SDK whose initialisation completes only when the test says so.</summary>
    private sealed class SlowSocial : ISocialSdk
    {
        public bool IsInitialized { get; set; }
        /// <summary>
        /// Callbacks in the order of the Init calls. Complete picks one by index, and the tests
        /// compare entries by reference to tell the start handler from the resume handler.
        /// </summary>
        public readonly List<Action?> pending = new();
        public int inits;
        public int activations { get; private set; }
        public string AppId => "app-42";
        public string GraphApiVersion => "v9.9";
        public void Init(Action? onInitComplete) { inits++; pending.Add(onInitComplete); }
        public void ActivateApp() => activations++;

        /// <summary>
        /// Sets IsInitialized before the callback runs, so a handler that looks at the flag sees a
        /// finished SDK. The entry stays in the list, which keeps the indexes of later Init calls
        /// in step with their order.
        /// </summary>
        public void Complete(int i)
        {
            IsInitialized = true;
            pending[i]?.Invoke();
        }
    }

    /// <summary>
    /// Takes the standard services and copies them one by one into a new set in which only the
    /// social one is replaced. With initialised true the SDK is already up, so the behaviour
    /// activates without calling Init.
    /// </summary>
    private static (HeadlessHost host, SlowSocial sdk) Host(bool initialised)
    {
        var clock = new ManualClock();
        var s = EngineServices.Create(null, clock, 1, logToStderr: false);
        var sdk = new SlowSocial { IsInitialized = initialised };
        var services = new EngineServices
        {
            log = s.log, clock = s.clock, prefs = s.prefs, device = s.device, http = s.http, random = s.random, social = sdk,
        };
        return (new HeadlessHost(new Engine(services)), sdk);
    }

    [Fact]
    public void A_cold_start_activates_only_after_the_initialisation_completes_and_its_three_lines()
    {
        var (host, sdk) = Host(initialised: false);
        host.engine.CreateObject("car").AddComponent<FacebookBehaviour>();
        host.RunFrames(3);
        Assert.Equal(1, sdk.inits);
        Assert.Equal(0, sdk.activations);

        // Counted after the start frames, so that only the lines logged by the callback make up
        // the difference.
        int before = host.engine.log.infoCount;
        sdk.Complete(0);
        Assert.Equal(1, sdk.activations);
        Assert.Equal(before + 3, host.engine.log.infoCount);
        var recent = host.engine.log.recent;
        int n = recent.Count;
        Assert.Contains("init complete", recent[n - 3]);
        Assert.EndsWith("app-42", recent[n - 2]);
        Assert.EndsWith("v9.9", recent[n - 1]);
    }

    [Theory]
    // what happens                            | activations after it (one from the start)
    [InlineData("nothing", 1)]
    [InlineData("focus lost", 1)]
    [InlineData("focus lost and regained", 2)]
    [InlineData("twice lost and regained", 3)]
    public void A_started_sdk_hears_one_activation_per_resume_and_none_for_a_pause(string what, int activations)
    {
        var (host, sdk) = Host(initialised: true);
        host.engine.CreateObject("car").AddComponent<FacebookBehaviour>();
        host.RunFrames(2);
        // "twice lost and regained" gives 2 rounds, "nothing" 0 and the others 1. Only a text with
        // "regained" brings the focus back, so "focus lost" stays at the one activation from the
        // start, while the "twice" row reaches 1 + 2 = 3.
        int rounds = what.StartsWith("twice") ? 2 : what == "nothing" ? 0 : 1;
        for (int i = 0; i < rounds; i++)
        {
            host.SetFocus(false);
            host.RunFrames(3);
            if (what.Contains("regained")) { host.SetFocus(true); host.RunFrames(3); }
        }
        Assert.Equal(activations, sdk.activations);
        Assert.Equal(0, sdk.inits);
    }

    [Fact]
    public void A_resume_before_the_first_initialisation_completed_starts_another_with_the_resume_handler()
    {
        var (host, sdk) = Host(initialised: false);
        host.engine.CreateObject("car").AddComponent<FacebookBehaviour>();
        host.SetFocus(false);
        host.RunFrames(1);
        // The first Init is still pending, as Complete has not been called, so this resume finds
        // IsInitialized false and calls Init a second time.
        host.SetFocus(true);
        host.RunFrames(1);
        Assert.Equal(2, sdk.inits);
        Assert.NotSame(sdk.pending[0], sdk.pending[1]);

        // The resume handler only activates; it logs nothing.
        int before = host.engine.log.infoCount;
        sdk.Complete(1);
        Assert.Equal(1, sdk.activations);
        Assert.Equal(before, host.engine.log.infoCount);
        // A second early resume reuses the same resume handler.
        sdk.IsInitialized = false;
        host.SetFocus(false); host.RunFrames(1); host.SetFocus(true); host.RunFrames(1);
        Assert.Same(sdk.pending[1], sdk.pending[2]);
    }

    [Fact]
    public void In_the_game_pausing_by_key_sends_nothing_and_only_a_regained_focus_activates()
    {
        using var g = new GameFixture();
        Assert.Equal(1, g.engine.social.activations);
        g.StartRun();
        // Escape pauses the engine but leaves the focus alone, so the count must stay at the one
        // activation from the start through both the pause and the resume button.
        g.host.feed.KeyDown(Key.Escape); g.host.feed.KeyUp(Key.Escape);
        g.Frames(3);
        Assert.True(g.engine.paused);
        g.Click("btnResume");
        g.Frames(2);
        Assert.Equal(1, g.engine.social.activations);
        g.host.SetFocus(false);
        g.Frames(2);
        Assert.Equal(1, g.engine.social.activations);
        g.host.SetFocus(true);
        g.Frames(2);
        Assert.Equal(2, g.engine.social.activations);
    }
}
