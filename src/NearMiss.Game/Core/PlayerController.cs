using System.Collections;
using System.Numerics;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// The player's car and the hub of the game: it owns the run's state machine and data, drives the car and the
/// police car, and reaches the configuration, the road and the main camera for every other component through the
/// game's context (<see cref="GameContext.player"/>). It tells the screens, the sound and the daily road what
/// happens through the context's <see cref="RunEvents"/>; it never names them.
/// </summary>
public sealed partial class PlayerController : Component
{
    /// <summary>The road the car drives on (the world's road manager).</summary>
    public IRoad roadManager = null!;
    /// <summary>The game's configuration (the context's: the distance tables read the same one).</summary>
    public GameConfig gameConfig
    {
        get => engine.game.config!;
        set => engine.game.config = value;
    }
    public Transform policeCar = null!;
    public Transform[] carModelList = Array.Empty<Transform>();
    public SceneObject? effectAirFlow;
    public SceneObject? effectShield;
    public List<SceneObject> effectFires = new();
    public Transform Pivot = null!;
    private float _playerTargetX;
    public Transform PivotUpDown = null!;
    public GameState gameState = GameState.INIT;
    public GameData? gameData;
    public Camera mainCamera = null!;
    private PostProcessProfile? _ppp;
    public CarConfig carCfg { get; set; } = new();
    /// <summary>The player's own settings (read from settings.json when the game is built).</summary>
    public GameSettings settings { get; set; } = new();
    /// <summary>Fair traffic (off unless the setting or the run's mode turns it on: <c>fairnessGuard.forced = true</c>).</summary>
    public IFairTraffic fairnessGuard { get; set; } = new NoFairTraffic();
    private float _lastCheckScoreZ;
    private Vector3 _lastPosition;
    private Vector3 _startPos;
    private Vector3 _startPolicePos;
    public bool isFlying;
    private Vector3 _startFly;
    public bool isGlowing;
    public bool isSpeedUp;
    private Vector3 _startGlow;

    private readonly List<SceneObject> _preloaded = new();
    private readonly List<BoxCollider> _heldColliders = new();
    private readonly List<BoxCollider> _colliderScratch = new();
    private int _loggedBadCar = -1;

    /// <summary>The lateral steering target (world x).</summary>
    public float playerTargetX => _playerTargetX;
    public Vector3 startPos => _startPos;
    /// <summary>Where the jump in progress took off and where the shield started (for the fairness solver).</summary>
    public Vector3 flyStart => _startFly;
    public Vector3 glowStart => _startGlow;
    public Vector3 startPolicePos => _startPolicePos;
    public PostProcessProfile? postProfile => _ppp;
    /// <summary>Number of the car shown and driven now.</summary>
    public int currentCar { get; private set; }
    /// <summary>How the run in play (or the last one) was started: classic, or on a day's road.</summary>
    public RunMode runMode { get; private set; } = RunMode.classic;
    /// <summary>Where the run tells what happens (the game's context's events).</summary>
    private RunEvents events => engine.game.events;

    // ---------------------------------------------------------------- creation and start-up

    protected override void Awake()
    {
        var e = engine;
        e.time.targetFrameRate = 60;
        e.analytics.Init();
        engine.game.player = this;
        fairnessGuard.Attach(this);
        mainCamera = sceneObject.GetComponentInChildren<Camera>(true)!;
        _ppp = mainCamera?.GetComponent<PostProcessLayer>()?.profile;
        e.ads.Init(2);
        e.ads.ShowBanner("car_banner");
    }

    protected override void Start()
    {
        _startPos = transform.position;
        _startPolicePos = policeCar.position;
        StartRoutine(DelayShowStart());
    }

    /// <summary>Warm-up: pool the preload templates, hold them out of sight for one frame, then show the start screen.</summary>
    private IEnumerator DelayShowStart()
    {
        _preloaded.Clear();
        // The simulation that throws crashed cars is made now, not at the first crash of the first run.
        engine.physics.PrepareRigidBodies();
        engine.game.objCache.getObj(gameConfig.preload, _preloaded);
        foreach (var o in _preloaded) o.transform.position = new Vector3(0, 0, -10000);
        HoldPreloadedColliders();
        setPPP(true);
        // Depth of field too (the result screen's backdrop), so its shader is ready before it is first needed.
        setPPPDoF(true);
        yield return WaitForEndOfFrame.Instance;

        foreach (var o in _preloaded) o.SetActive(false);
        ReleasePreloadedColliders();
        engine.game.objCache.backObj(_preloaded);
        _preloaded.Clear();
        setPPP(false);
        setPPPDoF(false);
        ShowStart();
        events.RaiseWarmedUp();
    }

    /// <summary>
    /// The preloaded clones lie on top of one another, out of sight: with their colliders on, the trigger pass
    /// would pair each with every other (about a hundred thousand pairs, a good part of the launch) for nothing.
    /// Their enabled colliders are switched off for the held frame.
    /// </summary>
    private void HoldPreloadedColliders()
    {
        _heldColliders.Clear();
        foreach (var o in _preloaded)
        {
            _colliderScratch.Clear();
            o.GetComponentsInChildren(false, _colliderScratch);
            foreach (var box in _colliderScratch)
            {
                if (!box.enabled) continue;
                box.enabled = false;
                _heldColliders.Add(box);
            }
        }
        _colliderScratch.Clear();
    }

    /// <summary>Once the clones are inactive in the pool, their colliders are on again, as they were made.</summary>
    private void ReleasePreloadedColliders()
    {
        foreach (var box in _heldColliders) box.enabled = true;
        _heldColliders.Clear();
    }

    // ---------------------------------------------------------------- state transitions

    /// <summary>Enters the start state: road reset, weather snapped, chosen car shown.</summary>
    public void ShowStart()
    {
        // What comes from here on draws from generators begun for this entry, not from what earlier runs left.
        engine.game.random.EnterStart();
        events.RaiseStartEntered();
        // Back to the classic road: the shared random source again, and no ghost.
        runMode = RunMode.classic;
        engine.game.random.UseDailyRandom(null);
        fairnessGuard.fromRoad = false;
        events.RaiseRunLeft();
        roadManager.Reset();
        gameState = GameState.START;
        transform.position = _startPos;
        policeCar.position = _startPolicePos;
        effectShield?.SetActive(false);
        effectAirFlow?.SetActive(false);
        foreach (var f in effectFires) f.SetActive(false);
        roadManager.UpdateWeacher(Vector3.Zero, false);
        setPPP(false);
        _playerTargetX = 0;
        _lastPosition = Vector3.Zero;
        _lastCheckScoreZ = 0;
        isGlowing = false;
        mainCamera.enabled = true;
        mainCamera.sceneObject.SetActive(true);

        int stored = engine.prefs.GetInt(PrefKeys.CurrentCar, 0);
        int carNo = ValidCarNumber(stored);
        currentCar = carNo;
        carCfg = gameConfig.car[carNo];
        var box = GetComponent<BoxCollider>();
        if (box != null) box.size = new Vector3(carCfg.车辆碰撞宽度, box.size.Y, box.size.Z);
        for (int i = 0; i < carModelList.Length; i++)
        {
            bool current = i == carNo;
            carModelList[i].sceneObject.SetActive(current);
            if (current)
            {
                events.RaiseCarShown(carModelList[i].sceneObject);
            }
        }
    }

    /// <summary>A stored car number without a configured car or model falls back to car 0 (logged once).</summary>
    private int ValidCarNumber(int stored)
    {
        if (stored >= 0 && stored < gameConfig.car.Length && stored < carModelList.Length) return stored;
        if (_loggedBadCar != stored)
        {
            _loggedBadCar = stored;
            engine.log.Error($"stored current_car {stored} has no configured car or model; using car 0");
        }
        return 0;
    }

    /// <summary>Enters a new classic run.</summary>
    public void StartGame() => StartGame(RunMode.classic);

    /// <summary>
    /// Enters a new run. A daily run is the classic run on the day's road: its traffic, buildings, checkpoint coins
    /// and effects draw from streams seeded by the date, and the road is laid afresh from them, so every player
    /// meets the same road that day, whatever came before in this launch.
    /// </summary>
    public void StartGame(RunMode mode)
    {
        runMode = mode;
        if (mode.isDaily)
        {
            engine.game.random.UseDailyRandom(new DailyRandom(DailySeed.For(mode.date)));
            // The daily road is fair by construction, judged from the road alone so that it stays the same for everyone.
            fairnessGuard.fromRoad = true;
            fairnessGuard.BeginRoad(this, transform.position.Z);
            roadManager.Reset();
        }
        else
        {
            // A classic run with fair traffic turned on (the setting, --fair-traffic) is judged the same way.
            fairnessGuard.fromRoad = fairnessGuard.forced || settings.fairTraffic;
            if (fairnessGuard.fromRoad) fairnessGuard.BeginRoad(this, transform.position.Z);
        }
        gameState = GameState.PLAYING;
        events.RaisePlayStarted(mode);
        gameData = new GameData(this);
        Pivot.localRotation = Quaternion.Identity;
        PivotUpDown.localRotation = Quaternion.Identity;
        _playerTargetX = 0;
        isFlying = false;
        effectAirFlow?.SetActive(true);
        events.RaiseRunReady(mode);
    }

    /// <summary>Back to the run after a granted revive: both bars at 100 and the shield on.</summary>
    public void Revive()
    {
        gameState = GameState.PLAYING;
        gameData!.hp1 = 100;
        gameData.hp2 = 100;
        StartGlow();
        effectAirFlow?.SetActive(true);
    }

    /// <summary>Ends the run: best score stored and saved, then the revive offer or the result screen.</summary>
    public void GameOver()
    {
        gameState = GameState.END;
        counters.gameOvers++;
        effectAirFlow?.SetActive(false);
        var data = gameData!;
        data.AniScale = 1;
        data.HitScale = 1;
        var prefs = engine.prefs;
        int best = prefs.GetInt(PrefKeys.BeatScore, 0);
        events.RaiseBestDecided(best, data.score > best);
        prefs.SetInt(PrefKeys.BeatScore, Math.Max(best, data.score));
        prefs.SaveSoon();
        events.RaiseRunOver(data);
        if (data.reviveLeft >= 1 && engine.ads.IsRewardedVideoReady())
        {
            events.RaiseGameOverOffered(GameOverOffer.revive);
            data.reviveLeft -= 1;
        }
        else if (bonusRevives > 0)
        {
            // No revive of the run's own can be had: a bonus revive saved from the login reward may be spent.
            events.RaiseGameOverOffered(GameOverOffer.bonusRevive);
        }
        else
        {
            events.RaiseGameOverOffered(GameOverOffer.result);
        }
        events.RaiseMarksCleared();
    }

    /// <summary>Bonus revives saved from the login reward (never below 0).</summary>
    public int bonusRevives => Math.Max(0, engine.prefs.GetInt(PrefKeys.ReviveTimes, 0));

    /// <summary>
    /// Leaves the run being played for the start screen (the pause panel's quit). The score so far counts for the
    /// best score as at a game over, but there is no revive offer, result screen or advertising.
    /// </summary>
    public void QuitRun()
    {
        if (gameState != GameState.PLAYING || gameData == null) return;
        gameData.AniScale = 1;
        gameData.HitScale = 1;
        var prefs = engine.prefs;
        if (gameData.score > prefs.GetInt(PrefKeys.BeatScore, 0))
        {
            prefs.SetInt(PrefKeys.BeatScore, gameData.score);
            prefs.SaveSoon();
        }
        events.RaiseRunOver(gameData);
        events.RaiseMarksCleared();
        ShowStart();
    }

    // ---------------------------------------------------------------- post-processing

    public void setPPPDoF(bool enabled)
    {
        if (_ppp != null) _ppp.depthOfField.enabled = enabled;
    }

    private void setPPP(bool enabled)
    {
        if (_ppp == null) return;
        _ppp.bloom.enabled = enabled;
        _ppp.colorGrading.enabled = enabled;
    }

    protected override void OnDestroy()
    {
        if (engine.game.player == this) engine.game.player = null;
    }
}
