using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Stats;

/// <summary>
/// Counts each run into the lifetime stats from what the run itself counted (the player's <see cref="RunCounters"/>,
/// its position and its combo chain). A run is counted when it is over; a revived run that ends again is counted
/// again only for what came after the revive, and as one run. Game time is added up while the run is in play, a
/// sum per frame (nothing allocated); the revive offer's time does not count.
/// </summary>
public sealed class RunTally : Component
{
    public PlayerController player = null!;
    public PlayerCareer career = null!;

    private GameData? _run;
    private bool _firstStep;
    private int _nearMisses, _crashes, _jumps, _destructions, _shields;
    private float _lastZ, _startZ;
    private int _stepCombo, _runCombo, _runCrashes;
    private double _stepSeconds;

    /// <summary>The run in play is set up: counting starts from here.</summary>
    public void RunReady()
    {
        _run = player.gameData;
        _firstStep = true;
        _startZ = _lastZ = player.transform.position.Z;
        _stepCombo = _runCombo = _runCrashes = 0;
        _stepSeconds = 0;
        Snapshot();
    }

    /// <summary>A combo event: the chain reached so far.</summary>
    public void ComboScored()
    {
        var data = player.gameData;
        if (data == null || data != _run) return;
        if (data.comble > _stepCombo) _stepCombo = data.comble;
        if (data.comble > _runCombo) _runCombo = data.comble;
    }

    protected override void Update()
    {
        if (_run != null && player.gameState == GameState.PLAYING && player.gameData == _run) _stepSeconds += time.deltaTime;
    }

    /// <summary>The run is over (a game over, which a revive may follow, or a quit): what it added since last counted.</summary>
    public void RunOver(GameData data)
    {
        if (data != _run) return;
        var c = player.counters;
        float z = player.transform.position.Z;
        var step = new RunStep
        {
            metres = Math.Max(0, z - _lastZ),
            nearMisses = c.nearMisses - _nearMisses,
            crashes = c.crashes - _crashes,
            jumps = c.jumps - _jumps,
            destructions = c.destructions - _destructions,
            shields = c.coins - _shields,
            bestCombo = _stepCombo,
            seconds = _stepSeconds,
        };
        _runCrashes += step.crashes;
        career.stats.Record(player.currentCar, step, _firstStep, Math.Max(0, z - _startZ));
        _firstStep = false;
        _lastZ = z;
        _stepCombo = 0;
        _stepSeconds = 0;
        Snapshot();
        career.store.Changed();

        var facts = career.facts;
        facts.runMetres = Math.Max(0, z - _startZ);
        facts.runBestCombo = _runCombo;
        facts.runCrashes = _runCrashes;
        facts.runScore = data.score;
        facts.loginDays = engine.prefs.GetInt(PrefKeys.RewardTimes, 0);
        facts.carCount = Math.Min(player.gameConfig.car.Length, Math.Max(1, player.carModelList.Length));
        career.CheckAchievements(engine.clock.localNow);
    }

    /// <summary>At exit: a run still in play is counted as far as it went (its replay is saved at exit too).</summary>
    public void CountRunInPlay()
    {
        if (_run != null && player.gameState == GameState.PLAYING && player.gameData == _run) RunOver(_run);
    }

    /// <summary>A daily run was verified with this rank (0: not verified).</summary>
    public void DailyVerified(int rank)
    {
        if (rank <= 0) return;
        var facts = career.facts;
        if (facts.bestDailyRank == 0 || rank < facts.bestDailyRank) facts.bestDailyRank = rank;
        ClearRun();
        career.CheckAchievements(engine.clock.localNow);
    }

    /// <summary>The start screen: achievements that need no run (the login reward's week) are checked.</summary>
    public void StartShown()
    {
        career.facts.loginDays = engine.prefs.GetInt(PrefKeys.RewardTimes, 0);
        ClearRun();
        career.CheckAchievements(engine.clock.localNow);
    }

    private void ClearRun()
    {
        var facts = career.facts;
        facts.runMetres = 0;
        facts.runBestCombo = 0;
        facts.runCrashes = 0;
        facts.runScore = 0;
    }

    private void Snapshot()
    {
        var c = player.counters;
        _nearMisses = c.nearMisses;
        _crashes = c.crashes;
        _jumps = c.jumps;
        _destructions = c.destructions;
        _shields = c.coins;
    }
}
