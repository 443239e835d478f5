using NearMiss.Game.Core;

namespace NearMiss.Game.Career.Missions;

/// <summary>
/// Judges the active missions from what happens in one run, in game time and metres only (never the wall clock),
/// so a replay reaches each mission in the frame its recording did. The tracker feeds it the run's events as they
/// happen and the run's numbers at each frame's end; a mission that reaches its target is marked done on the spot
/// and <see cref="done"/> is told. Everything is kept in fixed room: judging allocates nothing.
/// </summary>
public sealed class MissionJudge
{
    /// <summary>Most near misses a burst mission may ask for (the times of that many are kept).</summary>
    public const int MaxBurst = 20;
    /// <summary>Leeway of the burst window, far below a frame: game time is a float summed frame by frame.</summary>
    public const float WindowLeeway = 1e-3f;

    private readonly MissionBook _book;
    private readonly float? _nightStart;
    private readonly float[] _nearMisses = new float[MaxBurst];
    private int _nearMissCount, _nearMissHead;
    private float _cleanFrom;
    private int _jumps, _smashes, _coins;
    private bool _inRun, _dailyCounted;

    /// <param name="nightStart">Where the night sky begins (<see cref="NightSky"/>); none: no run reaches it.</param>
    public MissionJudge(MissionBook book, float? nightStart)
    {
        _book = book;
        _nightStart = nightStart;
    }

    /// <summary>Told of each mission the moment it is done.</summary>
    public event Action<ActiveMission>? done;

    public bool inRun => _inRun;

    /// <summary>A run begins at distance 0: nothing of the last run counts.</summary>
    public void BeginRun()
    {
        _inRun = true;
        _nearMissCount = _nearMissHead = 0;
        _cleanFrom = 0;
        _jumps = _smashes = _coins = 0;
        _dailyCounted = false;
    }

    /// <summary>A near miss at game time <paramref name="time"/>.</summary>
    public void NearMiss(float time)
    {
        if (!_inRun) return;
        _nearMisses[_nearMissHead] = time;
        _nearMissHead = (_nearMissHead + 1) % MaxBurst;
        if (_nearMissCount < MaxBurst) _nearMissCount++;
        foreach (var m in _book.slots)
        {
            if (m == null || m.done || m.kind != MissionKind.nearMissBurst) continue;
            Reach(m, Burst(time, m.within));
        }
    }

    /// <summary>The near misses of the last <paramref name="within"/> seconds up to <paramref name="now"/>, this one included.</summary>
    private int Burst(float now, float within)
    {
        int n = 0;
        for (int i = 1; i <= _nearMissCount; i++)
        {
            float t = _nearMisses[(_nearMissHead - i + MaxBurst) % MaxBurst];
            if (now - t > within + WindowLeeway) break;
            n++;
        }
        return n;
    }

    /// <summary>The car touched a traffic car at <paramref name="distance"/>: a clean stretch begins again there.</summary>
    public void Touched(float distance)
    {
        if (_inRun) _cleanFrom = distance;
    }

    public void Jumped()
    {
        if (!_inRun) return;
        _jumps++;
        Each(MissionKind.jumps, _jumps);
    }

    /// <summary>A shield begins (a coin was taken): smashes count from none again.</summary>
    public void ShieldStarted()
    {
        if (!_inRun) return;
        _smashes = 0;
        _coins++;
        Each(MissionKind.coins, _coins);
    }

    /// <summary>The shield is off: the next smash needs a new one.</summary>
    public void ShieldEnded() => _smashes = 0;

    /// <summary>A car smashed under the shield.</summary>
    public void Smashed()
    {
        if (!_inRun) return;
        _smashes++;
        Each(MissionKind.shieldSmash, _smashes);
    }

    /// <summary>
    /// The run's numbers at the end of a frame: metres from the start, metres on the rumble strip and the score.
    /// <paramref name="driving"/> is false in the frame the run ends, where a mission to survive is not reached.
    /// </summary>
    public void Frame(float distance, int rumbleMetres, int score, bool driving)
    {
        if (!_inRun) return;
        foreach (var m in _book.slots)
        {
            if (m == null || m.done) continue;
            switch (m.kind)
            {
                case MissionKind.cleanDistance: Reach(m, (int)MathF.Floor(distance - _cleanFrom)); break;
                case MissionKind.rumble:
                    if (driving) Reach(m, rumbleMetres);
                    else m.Note(Math.Min(rumbleMetres, m.target - 1));
                    break;
                case MissionKind.score: Reach(m, score); break;
                case MissionKind.night: if (_nightStart is float night && distance >= night) Reach(m, 1); break;
            }
        }
    }

    /// <summary>
    /// The run is over (after its last <see cref="Frame"/>): a game over on a daily road finishes a daily run.
    /// A revive goes on with the same run; a quit to the start screen finishes nothing.
    /// </summary>
    public void RunOver(bool gameOver, bool daily)
    {
        if (!_inRun) return;
        if (gameOver && daily && !_dailyCounted)
        {
            // A revive and a second game over are still the one daily run.
            _dailyCounted = true;
            foreach (var m in _book.slots)
                if (m != null && !m.done && m.kind == MissionKind.daily) Reach(m, m.progress + 1);
        }
        if (!gameOver) _inRun = false;
    }

    /// <summary>The run's end is final (the result or the start screen): events no longer count.</summary>
    public void EndRun() => _inRun = false;

    private void Each(MissionKind kind, int reached)
    {
        foreach (var m in _book.slots)
            if (m != null && !m.done && m.kind == kind) Reach(m, reached);
    }

    private void Reach(ActiveMission m, int reached)
    {
        int before = m.progress;
        m.Note(reached);
        if (m.progress >= m.target)
        {
            _book.MarkDone(m);
            done?.Invoke(m);
        }
        else if (m.progress != before) _book.Changed();
    }
}
