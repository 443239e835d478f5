using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>What a run's end offers the player: a revive of the run's own, a bonus revive saved from the login reward, or the result.</summary>
public enum GameOverOffer { revive, bonusRevive, result }

/// <summary>
/// What the run's rules tell the rest of the game as it happens. The screens, the sound, the camera and the daily
/// road listen here; the rules never call them. Each event is raised at the moment the rule acts, so listeners run
/// at the same point of the rule as a direct call would. Listeners are added once, when the game is built, so
/// raising an event allocates nothing.
/// </summary>
public sealed class RunEvents
{
    // ---------------------------------------------------------------- the run's flow

    /// <summary>The start state is being entered: the start screen comes up (before the road is reset).</summary>
    public event Action? startEntered;
    /// <summary>The warm-up after start-up is over and the start screen is up for the first time.</summary>
    public event Action? warmedUp;
    /// <summary>A run was left for the start screen: the daily road stops recording and hides its ghost.</summary>
    public event Action? runLeft;
    /// <summary>A daily run was chosen on the start screen, just before it starts.</summary>
    public event Action? dailyChosen;
    /// <summary>The run has entered play (state PLAYING); its data is made next.</summary>
    public event Action<RunMode>? playStarted;
    /// <summary>The new run is set up (its data made, the car straight): the last step of starting a run.</summary>
    public event Action<RunMode>? runReady;
    /// <summary>The run ended and the best score was read: the stored best, and whether this run beats it.</summary>
    public event Action<int, bool>? bestDecided;
    /// <summary>The run is over (a game over or quit to the start screen), with its data.</summary>
    public event Action<GameData>? runOver;
    /// <summary>What the game over offers the player.</summary>
    public event Action<GameOverOffer>? gameOverOffered;

    // ---------------------------------------------------------------- the run's numbers

    /// <summary>The score changed to this.</summary>
    public event Action<int>? scoreChanged;
    /// <summary>A combo event scored these points under this title ("Near Miss!", …).</summary>
    public event Action<int, string>? comboScored;
    /// <summary>Progress to the next checkpoint (0 to 1) and the metres driven.</summary>
    public event Action<float, int>? stageProgress;

    // ---------------------------------------------------------------- the car

    /// <summary>This car model is the one shown and driven now.</summary>
    public event Action<SceneObject>? carShown;
    /// <summary>The engine's level this frame.</summary>
    public event Action<EngineLevel>? engineLevel;
    /// <summary>A car event sound (overtake, touch, crash, …).</summary>
    public event Action<CarEvent>? carSound;
    /// <summary>A car event sound caused by this traffic car (a near miss, a touch): the sound follows where it is.</summary>
    public event Action<CarEvent, Transform>? carSoundFrom;
    /// <summary>The car hit a traffic car (the camera shakes).</summary>
    public event Action? crashed;
    /// <summary>The car took off from a ramp.</summary>
    public event Action? jumped;
    /// <summary>The car took a coin.</summary>
    public event Action? coinTaken;
    /// <summary>The skid marks of the run are wiped.</summary>
    public event Action? marksCleared;

    public void RaiseStartEntered() => startEntered?.Invoke();
    public void RaiseWarmedUp() => warmedUp?.Invoke();
    public void RaiseRunLeft() => runLeft?.Invoke();
    public void RaiseDailyChosen() => dailyChosen?.Invoke();
    public void RaisePlayStarted(RunMode mode) => playStarted?.Invoke(mode);
    public void RaiseRunReady(RunMode mode) => runReady?.Invoke(mode);
    public void RaiseBestDecided(int best, bool beaten) => bestDecided?.Invoke(best, beaten);
    public void RaiseRunOver(GameData data) => runOver?.Invoke(data);
    public void RaiseGameOverOffered(GameOverOffer offer) => gameOverOffered?.Invoke(offer);
    public void RaiseScoreChanged(int score) => scoreChanged?.Invoke(score);
    public void RaiseComboScored(int points, string title) => comboScored?.Invoke(points, title);
    public void RaiseStageProgress(float fraction, int metres) => stageProgress?.Invoke(fraction, metres);
    public void RaiseCarShown(SceneObject model) => carShown?.Invoke(model);
    public void RaiseEngineLevel(EngineLevel level) => engineLevel?.Invoke(level);
    public void RaiseCarSound(CarEvent sound) => carSound?.Invoke(sound);
    /// <summary>The event sound, then where it comes from.</summary>
    public void RaiseCarSound(CarEvent sound, Transform from)
    {
        carSound?.Invoke(sound);
        carSoundFrom?.Invoke(sound, from);
    }
    public void RaiseCrashed() => crashed?.Invoke();
    public void RaiseJumped() => jumped?.Invoke();
    public void RaiseCoinTaken() => coinTaken?.Invoke();
    public void RaiseMarksCleared() => marksCleared?.Invoke();
}

/// <summary>What the rules may ask of the screens without knowing them.</summary>
public interface IScreenState
{
    /// <summary>The start screen is showing.</summary>
    bool startShown { get; }
    /// <summary>The start screen is the screen on top (no panel, reward or settings over it).</summary>
    bool startOnTop { get; }
    /// <summary>The result screen is showing.</summary>
    bool resultShown { get; }
}

/// <summary>No screens at all (a game built without them): nothing shows.</summary>
public sealed class NoScreens : IScreenState
{
    public bool startShown => false;
    public bool startOnTop => false;
    public bool resultShown => false;
}
