using NearMiss.Game;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>Builds the whole game on a headless host and runs it to the start screen.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly string? _tempDir;

    public GameFixture(float dt = 1f / 60f, string? prefsDir = null, Action<Preferences>? seedPrefs = null,
        Action<SimulatedAdvertising>? ads = null, string? configPath = null,
        Action<Engine, NearMiss.Game.Content.TemplateRegistry, Transform>? templates = null, ManualClock? clock = null,
        bool dev = false, bool rewardClaimedToday = true)
    {
        if (prefsDir == null)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "nearmiss-test-" + Guid.NewGuid().ToString("N"));
            prefsDir = _tempDir;
        }
        host = HeadlessHost.Create(seed: 3, fixedDeltaTime: dt, prefsDir: prefsDir, clock: clock);
        seedPrefs?.Invoke(host.engine.prefs);
        // Most tests play as a player who has already claimed today's login reward, so it neither opens by
        // itself nor hands out bonus revives; the reward's own tests ask for a fresh day.
        if (rewardClaimedToday && host.engine.prefs.GetString("last_date", "") == "")
            host.engine.prefs.SetString("last_date", host.engine.clock.localNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        if (host.engine.ads is SimulatedAdvertising sim) ads?.Invoke(sim);
        session = GameSession.Build(host.engine, new GameOptions { seed = 3, configPath = configPath, extraTemplates = templates, dev = dev });
        Assert.True(host.RunUntil(() => player.gameState == GameState.START, 10), "the start screen never came");
    }

    public HeadlessHost host { get; }
    public GameSession session { get; }
    public Engine engine => host.engine;
    public PlayerController player => session.player;
    public GameData data => player.gameData!;

    public void Frames(int n) => host.RunFrames(n);

    /// <summary>The simulated advertising SDK the game talks to.</summary>
    public SimulatedAdvertising ads => (SimulatedAdvertising)engine.ads;

    /// <summary>The rewarded video the game started plays to its end: the SDK reports the reward, then the close.</summary>
    public void WatchRewardedVideo()
    {
        Assert.True(ads.rewardedVideosShown > 0, "no rewarded video was started");
        ads.SimulateRewardGranted("car_revive");
    }

    public void Click(string button) => Assert.True(host.Click(button), $"{button} could not be clicked");

    public void StartRun()
    {
        TakeLoginReward();
        Click("btnStart");
        Assert.Equal(GameState.PLAYING, player.gameState);
    }

    /// <summary>As a player on a new day: the login reward that opened by itself is claimed and closed.</summary>
    public void TakeLoginReward()
    {
        var reward = session.uimgr.loginRewardViewView;
        if (!reward.sceneObject.activeSelf) return;
        if (reward.btnGet.sceneObject.activeSelf) Click("btnGet");
        Click("btnClose");
    }

    /// <summary>
    /// Runs frames with both health bars topped up before each one, so a run that meets traffic keeps going:
    /// crashes, near misses, combos and their pop-ups all happen, but the run never ends.
    /// </summary>
    public void FramesAlive(int n)
    {
        for (int i = 0; i < n; i++)
        {
            data.hp1 = data.maxHp1;
            data.hp2 = data.maxHp2;
            host.RunFrames(1);
        }
    }

    /// <summary>Like <see cref="HeadlessHost.RunUntil"/>, with both health bars topped up before each frame.</summary>
    public bool RunAliveUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            FramesAlive(1);
        }
        return condition();
    }

    /// <summary>Pushes hp2 far below zero so the next frame's health check ends the run.</summary>
    public void Wreck()
    {
        data.hp2 = -1000;
        Frames(1);
        Assert.Equal(GameState.END, player.gameState);
    }

    public void Dispose()
    {
        host.Shutdown();
        engine.log.Dispose();
        if (_tempDir != null)
            try { Directory.Delete(_tempDir, true); } catch (IOException) { }
    }
}
