/*
 * Tests GameSound on a bare object in a headless host, without the rest of the game. Make builds
 * the object with its two sources and short dummy clips, and Glide records the engine pitch after
 * every frame. xUnit creates a new instance of the class for each test case, so each one has its
 * own host and its own preferences folder. Settings that the component reads at creation must
 * therefore be stored before Make is called.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Feedback;

/// <summary>The sound player on its own object: levels, the 0.1-per-frame pitch glide, events and mute.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-sound-" + Guid.NewGuid().ToString("N"));

    public GameSoundTests() => _host = HeadlessHost.Create(prefsDir: _dir);

    public void Dispose()
    {
        // The host and its log are closed before the folder goes, as open files can block
        // deletion. An IOException, which includes a missing folder, does not fail the test.
        _host.Shutdown();
        _host.engine.log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameSound Make(int clips = 4)
    {
        // The sources and clips are assigned while the build scope is open. When Make returns, the
        // component is at idle and has applied the stored sound switch.
        using var scope = _host.engine.BeginBuild();
        var o = _host.engine.CreateObject("Car");
        var s = o.AddComponent<GameSound>();
        s.sourceEngine = o.AddComponent<AudioSource>();
        s.sourceEvent = o.AddComponent<AudioSource>();
        s.evtSounds = new AudioClip[clips];
        for (int i = 0; i < clips; i++) s.evtSounds[i] = new AudioClip("clip" + i, new float[8], 8000);
        return s;
    }

    private static float[] Glide(HeadlessHost host, GameSound s, float from, EngineLevel level, int frames)
    {
        // The starting pitch is set by hand before the level is requested; seen[0] is the pitch
        // after the first frame, not the starting value.
        s.sourceEngine.pitch = from;
        s.playEngineLevel(level);
        var seen = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            host.RunFrames(1);
            seen[i] = s.sourceEngine.pitch;
        }
        return seen;
    }

    [Fact]
    public void Falling_to_idle_stops_at_the_last_step_above_the_target()
    {
        var s = Make();
        // The component starts at idle, so it goes to med first to make the idle request a real
        // change.
        s.playEngineLevel(EngineLevel.med);
        var seen = Glide(_host, s, 1.0f, EngineLevel.idle, 6);
        // From about 0.7 another step would land just under the 0.6 target, so the pitch stays
        // there. The odd digits are single-precision rounding from repeated subtraction.
        Assert.Equal(new[] { 0.9f, 0.79999995f, 0.6999999f, 0.6999999f, 0.6999999f, 0.6999999f }, seen);
        Assert.Equal(0.6000000238418579, s.targetPitch);
    }

    [Fact]
    public void Rising_to_high_takes_seven_frames_and_rests_at_the_first_value_above()
    {
        var s = Make();
        var seen = Glide(_host, s, 2.0f, EngineLevel.high, 9);
        // After six steps the pitch is a hair below the target of 2.6, so a seventh step is taken
        // and overshoots to about 2.7.
        Assert.Equal(2.5999994f, seen[5]);
        Assert.Equal(2.6999993f, seen[6]);
        Assert.Equal(2.6999993f, seen[8]);
        Assert.Equal(2.5999999046325684, s.targetPitch);
    }

    [Fact]
    public void A_pitch_within_a_step_above_the_target_stays()
    {
        var s = Make();
        s.playEngineLevel(EngineLevel.med);
        // One step down from 0.65 would give 0.55, below the 0.6 target, so none is taken.
        var seen = Glide(_host, s, 0.65f, EngineLevel.idle, 3);
        Assert.All(seen, p => Assert.Equal(0.65f, p));
    }

    [Fact]
    public void The_engine_restarts_only_when_the_level_changes()
    {
        var s = Make();
        int plays = s.sourceEngine.playRequests;
        for (int i = 0; i < 5; i++) s.playEngineLevel(EngineLevel.idle);   // already idle since creation
        Assert.Equal(plays, s.sourceEngine.playRequests);
        s.playEngineLevel(EngineLevel.med);
        s.playEngineLevel(EngineLevel.med);
        s.playEngineLevel(EngineLevel.high);
        // Only idle to med and med to high count; the repeated med adds nothing.
        Assert.Equal(plays + 2, s.sourceEngine.playRequests);
        Assert.Equal(EngineLevel.high, s.currentLevel);
    }

    [Fact]
    public void Events_use_their_clip_and_a_value_past_the_clips_falls_back_to_rub()
    {
        var s = Make();
        s.playEvent(CarEvent.touch);
        Assert.Same(s.evtSounds[2], s.sourceEvent.clip);
        // There are four clips, so 7 is out of range and clip 1 is used.
        s.playEvent((CarEvent)7);
        Assert.Same(s.evtSounds[1], s.sourceEvent.clip);
        // Two in one frame: the second one is what plays.
        s.playEvent(CarEvent.crash);
        s.playEvent(CarEvent.overtake);
        Assert.Same(s.evtSounds[0], s.sourceEvent.clip);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Mute_follows_the_stored_sound_switch(int? stored, bool muted)
    {
        // With nothing stored the sound is on; only the stored 0 mutes here.
        if (stored.HasValue) _host.engine.prefs.SetInt("sound", stored.Value);
        var s = Make();
        Assert.Equal(muted, s.mute);
        Assert.Equal(muted, s.sourceEngine.mute);
        Assert.Equal(muted, s.sourceEvent.mute);
        s.mute = false;
        Assert.False(s.sourceEngine.mute || s.sourceEvent.mute);
    }

    [Fact]
    public void Handing_over_an_engine_clip_starts_the_loop()
    {
        var s = Make();
        Assert.True(s.sourceEngine.loop);
        var clip = new AudioClip("engine", new float[16], 8000);
        int plays = s.sourceEngine.playRequests;
        s.engClipSound = clip;
        // Assigning the clip is enough: it reaches the source and requests one play without a
        // frame running.
        Assert.Same(clip, s.sourceEngine.clip);
        Assert.Equal(plays + 1, s.sourceEngine.playRequests);
    }
}
