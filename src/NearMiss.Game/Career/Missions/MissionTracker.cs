using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Missions;

/// <summary>
/// Feeds the run's events and, at each frame's end, the car's numbers to the <see cref="MissionJudge"/>, on the
/// player's car: near misses and smashes from the combo events (at the game time the combo chain uses), touches from
/// the touch sound, jumps and coins from their events, distance, rumble metres and score from the car. At each
/// start screen entry the book replaces the missions done. Nothing here allocates once the game is built.
/// </summary>
public sealed class MissionTracker : Component
{
    private PlayerController _player = null!;
    private int _rumbleBase;
    private bool _wasGlowing;

    public MissionBook book { get; private set; } = null!;
    public MissionJudge judge { get; private set; } = null!;

    /// <summary>Listens to the run on <paramref name="player"/>'s events.</summary>
    public void Attach(PlayerController player, MissionBook missions, float? nightStart)
    {
        _player = player;
        book = missions;
        judge = new MissionJudge(missions, nightStart);
        var events = player.engine.game.events;
        events.runReady += RunReady;
        events.comboScored += ComboScored;
        events.carSound += CarSound;
        events.jumped += judge.Jumped;
        events.coinTaken += judge.ShieldStarted;
        events.runOver += RunOver;
        events.startEntered += StartEntered;
        judge.done += Logged;
    }

    /// <summary>One line per mission done (rare: the text is made then, not per frame).</summary>
    private void Logged(ActiveMission m) =>
        log.Info($"mission done: {m.text} (missions done {book.missionsDone}, level {book.level})");

    private float distance => _player.transform.position.Z - _player.startPos.Z;

    private void RunReady(RunMode mode)
    {
        _rumbleBase = _player.counters.rumbleMetres;
        _wasGlowing = false;
        judge.BeginRun();
    }

    private void ComboScored(int points, string title)
    {
        if (title == PlayerController.ComboNearMiss) judge.NearMiss(engine.time.time);
        else if (title == PlayerController.ComboDestruction) judge.Smashed();
    }

    private void CarSound(CarEvent sound)
    {
        if (sound == CarEvent.touch && _player.gameState == GameState.PLAYING) judge.Touched(distance);
    }

    private void RunOver(GameData data)
    {
        // What the run reached in its last frame counts, except surviving it.
        judge.Frame(distance, _player.counters.rumbleMetres - _rumbleBase, data.score, driving: false);
        judge.RunOver(_player.gameState == GameState.END, _player.runMode.isDaily);
    }

    private void StartEntered()
    {
        judge.EndRun();
        int level = book.level;
        if (book.Renew() && book.level > level) log.Info($"driver level {book.level}");
    }

    protected override void LateUpdate()
    {
        if (_player.gameState != GameState.PLAYING || _player.gameData is not { } data) return;
        bool glowing = _player.isGlowing;
        if (_wasGlowing && !glowing) judge.ShieldEnded();
        _wasGlowing = glowing;
        judge.Frame(distance, _player.counters.rumbleMetres - _rumbleBase, data.score, driving: true);
    }
}
