using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The daily road: starts a run on the day's road (<see cref="StartDaily"/>), records the car's track while a daily
/// run is driven, races the day's ghost beside it with the gap on the HUD, and at the run's end keeps the day's
/// best (and its track) for the result screen's daily strip. The run itself is the classic one; only its random
/// streams come from the day (see <see cref="PlayerController.StartGame(RunMode)"/>). What shows is told through its
/// events (the gap and the daily strip listen); it names no screen.
/// </summary>
public sealed class DailyRoad : Component
{
    public PlayerController player = null!;
    public DailyBestStore store = null!;
    public GhostCar? ghostCar;
    /// <summary>The rank service's side of the daily road (posting runs, the day's board, the online ghost).</summary>
    public DailyOnline? online;
    /// <summary>Where the day's ghost comes from (the player's own best unless another source is set).</summary>
    public GhostSource ghostSource = null!;
    /// <summary>The day the DAILY ROAD button drives (--daily); none: today's UTC date.</summary>
    public DateOnly? fixedDay;
    /// <summary>Start a daily run as soon as the start screen is up and on top (--daily).</summary>
    public bool startAtLaunch;

    private readonly GhostRecorder _recorder = new();
    private GhostTrack? _ghost;
    private float _runTime;

    /// <summary>The day whose road the DAILY ROAD button drives.</summary>
    public DateOnly today => fixedDay ?? DailySeed.UtcDateOf(engine.clock.localNow);
    /// <summary>The track being recorded (of the daily run in play, or the last one).</summary>
    public GhostTrack recording => _recorder.track;
    /// <summary>The ghost raced in this run, or none.</summary>
    public GhostTrack? ghost => _ghost;
    /// <summary>The run's clock: seconds of unscaled frame time while the run was played (not paused, not at a revive offer).</summary>
    public float runTime => _runTime;
    /// <summary>The gap to the ghost in metres (positive: ahead of it); 0 without a ghost.</summary>
    public float gap { get; private set; }
    /// <summary>The ghost's car shows on the road now.</summary>
    public bool ghostVisible => ghostCar != null && ghostCar.sceneObject.activeSelf;

    /// <summary>The gap to the ghost is shown (true) or hidden.</summary>
    public event Action<bool>? gapShown;
    /// <summary>The gap to the ghost changed to this many metres (positive: ahead).</summary>
    public event Action<float>? gapChanged;
    /// <summary>A daily run ended: its day, the day's best and whether this run set it.</summary>
    public event Action<DateOnly, int, bool>? resultShown;
    /// <summary>A classic run ended: no daily strip.</summary>
    public event Action? resultHidden;

    /// <summary>Starts a run on the road of <see cref="today"/>.</summary>
    public void StartDaily()
    {
        if (player.gameState != GameState.START) return;
        engine.game.events.RaiseDailyChosen();
        player.StartGame(RunMode.Daily(today));
    }

    /// <summary>A run has started: a daily one records, and races the day's ghost when there is one.</summary>
    public void RunStarted(RunMode mode)
    {
        _runTime = 0f;
        gap = 0f;
        _ghost = null;
        if (!mode.isDaily)
        {
            _recorder.Stop();
            ShowGhost(false);
            return;
        }
        _recorder.Begin(mode.date, player.currentCar, Pose(), player.carCfg.前进速度);
        _ghost = ghostSource.TrackFor(mode.date);
        if (_ghost != null && _ghost.count < 2) _ghost = null;
        if (_ghost != null) ghostCar?.Dress(_ghost.car);
        Follow();
    }

    /// <summary>
    /// The run has ended (a game over, or quit to the menu). A daily run's score is offered to the day's bests with
    /// its track so far, and the result screen shows the day's best beside the score. A revived run goes on recording.
    /// </summary>
    public void RunOver(GameData data)
    {
        var mode = player.runMode;
        if (!mode.isDaily)
        {
            resultHidden?.Invoke();
            return;
        }
        var track = _recorder.track;
        track.score = data.score;
        float distance = player.transform.position.Z - player.startPos.Z;
        bool newBest = store.Offer(mode.date, new DailyBest(data.score, distance, player.currentCar), track);
        var best = store.Best(mode.date);
        resultShown?.Invoke(mode.date, Math.Max(best?.score ?? 0, data.score), newBest);
        engine.log.Info($"daily road {mode.date:yyyy-MM-dd}: score {data.score}, day's best {best?.score ?? data.score}" + (newBest ? " (new)" : ""));
        ShowGhost(false);
    }

    /// <summary>Back at the start screen: no ghost, no gap.</summary>
    public void RunLeft()
    {
        _recorder.Stop();
        _ghost = null;
        ShowGhost(false);
    }

    protected override void Update()
    {
        if (!startAtLaunch || player.gameState != GameState.START) return;
        // A login reward opening by itself comes first; the run starts when the start screen is the one on top.
        if (!engine.game.screens.startOnTop) return;
        startAtLaunch = false;
        StartDaily();
    }

    /// <summary>After the car's own late step (it eases sideways and turns there): record it, then place the ghost.</summary>
    protected override void LateUpdate()
    {
        if (player.gameState != GameState.PLAYING || !player.runMode.isDaily) return;
        _runTime += time.unscaledDeltaTime;
        _recorder.Record(Distance(), Pose(), _runTime);
        Follow();
    }

    private float Distance() => player.transform.position.Z - player.startPos.Z;

    private GhostPose Pose() => GhostPose.Of(player.transform.position, player.PivotUpDown.rotation);

    /// <summary>The ghost where its run was at this moment of the run's clock, in the pose it had at that distance.</summary>
    private void Follow()
    {
        if (_ghost == null)
        {
            ShowGhost(false);
            return;
        }
        float ghostDistance = _ghost.DistanceAtTime(_runTime);
        gap = Distance() - ghostDistance;
        bool on = player.settings.ghosts;
        // The ghost's run ended there: it is gone from the road, and the gap is to where it stopped.
        bool driving = _runTime <= _ghost.duration;
        if (ghostCar != null)
        {
            ghostCar.sceneObject.SetActive(on && driving);
            if (on && driving) ghostCar.Place(player.startPos.Z + ghostDistance, _ghost.PoseAtDistance(ghostDistance));
        }
        gapShown?.Invoke(on);
        if (on) gapChanged?.Invoke(gap);
    }

    private void ShowGhost(bool show)
    {
        ghostCar?.sceneObject.SetActive(show);
        gapShown?.Invoke(show);
    }
}
