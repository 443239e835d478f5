using System.Collections;
using NearMiss.Game.Core;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The daily road's side of the rank service. A daily run that ends at the result screen is posted there as its
/// replay; the service plays it through (at once, or as a job the game polls while the result screen shows) and
/// answers with the verified score and the run's rank on the day's board, which the result screen's daily strip
/// shows. Leaving the result screen stops following the job; the service goes on with it. While the start screen shows, the day's top runs are
/// fetched for its board (again each <see cref="RefreshSeconds"/>, on showing it again after
/// <see cref="ShowAgainSeconds"/>, after a verified run and when the day changes), and with them the top run's
/// replay for the ghost. The replay is packed, the requests sent and the answers read off the game's thread;
/// each failure is one "error:" line and the game goes on (no board, the player's own ghost). Nothing here
/// touches the run itself: no random draw, no game state.
/// </summary>
public sealed class DailyOnline : Component
{
    /// <summary>How many of the day's runs the start screen lists.</summary>
    public const int BoardSize = 10;
    /// <summary>Seconds of real play between fetches of the board while the start screen stays up.</summary>
    public const float RefreshSeconds = 60f;
    /// <summary>Back at the start screen, the board is fetched again when the last fetch is at least this old.</summary>
    public const float ShowAgainSeconds = 10f;
    public const string ReplayMediaType = RankWire.ReplayMediaType;

    /// <summary>Seconds before a posted run's job is first read again; each later wait doubles, up to <see cref="jobMaxPollSeconds"/>.</summary>
    public float jobFirstPollSeconds = 0.5f;
    public float jobMaxPollSeconds = 2f;
    /// <summary>The most seconds a posted run may take to be verified, post and polls together (a POST's own timeout).</summary>
    public float verifyLimitSeconds = EngineServices.PostTimeoutSeconds;

    public PlayerController player = null!;
    public DailyRoad daily = null!;
    public OnlineGhostSource ghosts = null!;
    /// <summary>The rank service's base address (the result screen's rank setting); none: nothing is fetched, and a daily run is not sent.</summary>
    public string? rankBaseUrl;

    private string? _ownTag;
    private bool _fetching, _startWasShown, _refusalTold;
    private float _nextFetch, _lastFetch = float.NegativeInfinity;
    private DateOnly _boardDay;
    private BoardEntry? _ghostOf;
    private readonly List<RunPost> _sending = new();

    /// <summary>The last board fetched for the day shown, or none.</summary>
    public DailyBoard? board { get; private set; }
    /// <summary>The last answer to a posted run, or none.</summary>
    public VerifiedRun? lastVerified { get; private set; }
    /// <summary>Daily runs posted, boards asked for and ghost replays asked for (for reports and tests).</summary>
    public int postsSent { get; private set; }
    public int boardRequests { get; private set; }
    public int ghostRequests { get; private set; }
    /// <summary>A request is on its way (the board, then the ghost).</summary>
    public bool fetching => _fetching;
    /// <summary>This install's tag on the service's boards.</summary>
    public string ownTag => _ownTag ??= BoardTag.Of(engine.device.uniqueIdentifier);

    private bool serviceSet => !string.IsNullOrWhiteSpace(rankBaseUrl);

    /// <summary>A posted run (its number) is being verified.</summary>
    public event Action<int>? verifying;
    /// <summary>A posted run (its number) was answered: its rank on the day's board, 0 when it was not verified.</summary>
    public event Action<int, int>? verified;
    /// <summary>The day's board to show, and this install's tag on it.</summary>
    public event Action<DailyBoard, string>? boardShown;
    /// <summary>No board to show.</summary>
    public event Action? boardHidden;

    protected override void Update()
    {
        FollowPosts();
        bool shown = engine.game.screens.startShown;
        if (shown && !_startWasShown) _nextFetch = Math.Min(_nextFetch, _lastFetch + ShowAgainSeconds);
        _startWasShown = shown;
        if (!shown || _fetching || !serviceSet) return;
        var day = daily.today;
        if (day != _boardDay || time.unscaledTime >= _nextFetch) FetchBoard(day);
    }

    /// <summary>
    /// A run of the launch ended and its replay was made (the recorder's hand-over): a daily run that ended at the
    /// result screen is posted; any other run (classic, or left from the pause panel) is not.
    /// </summary>
    public void RunRecorded(Replay replay)
    {
        if (replay.runDaily is not DateOnly day || !replay.runFinished || !engine.game.screens.resultShown) return;
        string device = engine.device.uniqueIdentifier;
        var url = DailyServiceUrls.Runs(rankBaseUrl, device, out var refused);
        if (url == null)
        {
            engine.log.Info("error: daily run not sent: " + refused);
            return;
        }
        var timing = new RunPost.Timing(jobFirstPollSeconds, jobMaxPollSeconds, verifyLimitSeconds);
        var sending = RunPost.Start(++postsSent, engine.http, url, rankBaseUrl!, replay, device, day, timing);
        verifying?.Invoke(sending.post);
        _sending.RemoveAll(static s => s.told);
        _sending.Add(sending);
        StartRoutine(AwaitVerified(sending));
    }

    /// <summary>
    /// At exit: gives runs still on their way to the rank service, or whose job is still being read, up to
    /// <paramref name="limit"/> to be answered (a request dropped half-way would be lost) and tells their answers;
    /// the polling of those that were not is stopped, and false after one line each.
    /// </summary>
    public bool FinishSending(TimeSpan limit)
    {
        _sending.RemoveAll(static s => s.told);
        if (_sending.Count == 0) return true;
        var tasks = new Task[_sending.Count];
        for (int i = 0; i < tasks.Length; i++) tasks[i] = _sending[i].task;
        bool done = Task.WaitAll(tasks, limit);
        foreach (var s in _sending)
        {
            if (s.task.IsCompleted)
            {
                Tell(s);
                continue;
            }
            s.Stop();
            s.told = true;
            LogLines(s);
            string seconds = limit.TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            engine.log.Info(s.job is string job
                ? $"error: daily run not verified: job {SafeText.Escape(job)} was still {s.state} {seconds} s after quitting; the rank service goes on with it"
                : $"error: daily run not verified: the rank service had not answered within {seconds} s of quitting");
        }
        return done;
    }

    /// <summary>
    /// Each frame: logs what the posts in flight met on the way, and stops following a run's job once its result
    /// screen is gone (AGAIN, a new run), even if the next run's result shows before the job's answer came.
    /// </summary>
    private void FollowPosts()
    {
        if (_sending.Count == 0) return;
        bool resultShown = engine.game.screens.resultShown;
        for (int i = 0; i < _sending.Count; i++)
        {
            var s = _sending[i];
            if (s.told) continue;
            LogLines(s);
            // Only the polling stops: a post still on its way finishes, and a run answered at once is still told.
            if (!resultShown) s.Stop();
        }
    }

    /// <summary>Gone with its scene: no job is read for a game that is no longer there.</summary>
    protected override void OnDestroy()
    {
        foreach (var s in _sending) s.Stop();
    }

    private void LogLines(RunPost s)
    {
        while (s.TryTakeLine(out var line)) engine.log.Info(line);
    }

    private IEnumerator AwaitVerified(RunPost sending)
    {
        yield return new WaitForTask(sending.task);
        Tell(sending);
    }

    /// <summary>The answer to a posted run: one line, and the rank on the result strip if it still shows that run.</summary>
    private void Tell(RunPost sending)
    {
        if (sending.told) return;
        sending.told = true;
        LogLines(sending);
        var task = sending.task;
        var (run, error, bytes, job, stopped) = Fault(task) is string fault ? new RunPost.Outcome(null, fault, 0) : task.Result;
        string sent = job == null ? $"{bytes} bytes sent" : $"job {SafeText.Escape(job)}, {bytes} bytes sent";
        if (stopped)
        {
            engine.log.Info($"daily run job {SafeText.Escape(job)}: no longer followed, the result screen was left; the rank service goes on with it");
            verified?.Invoke(sending.post, 0);
            return;
        }
        if (run is not VerifiedRun v)
        {
            engine.log.Info("error: daily run not verified: " + SafeText.Escape(error));
            verified?.Invoke(sending.post, 0);
            return;
        }
        lastVerified = v;
        engine.log.Info($"daily run verified: {DailyServiceUrls.Day(v.day)}, score {v.score}, rank {v.rank} ({sent})");
        verified?.Invoke(sending.post, v.rank);
        // The board has changed: the start screen asks for it as soon as it shows.
        _nextFetch = 0;
    }

    private void FetchBoard(DateOnly day)
    {
        _boardDay = day;
        _lastFetch = time.unscaledTime;
        _nextFetch = _lastFetch + RefreshSeconds;
        var url = DailyServiceUrls.Top(rankBaseUrl, day, BoardSize, out var refused);
        if (url == null)
        {
            if (!_refusalTold) engine.log.Info("error: no daily board: " + refused);
            _refusalTold = true;
            return;
        }
        _fetching = true;
        boardRequests++;
        var http = engine.http;
        var fetching = Task.Run<(DailyBoard? board, string? error)>(async () =>
        {
            var answer = await http.Get(url).ConfigureAwait(false);
            var b = DailyBoard.Read(answer, day, BoardSize, out var error);
            return (b, error);
        });
        StartRoutine(AwaitBoard(fetching, day));
    }

    private IEnumerator AwaitBoard(Task<(DailyBoard? board, string? error)> fetching, DateOnly day)
    {
        yield return new WaitForTask(fetching);
        var (b, error) = Fault(fetching) is string fault ? (null, fault) : fetching.Result;
        if (b == null)
        {
            _fetching = false;
            engine.log.Info("error: no daily board: " + SafeText.Escape(error));
            board = null;
            boardHidden?.Invoke();
            yield break;
        }
        board = b;
        boardShown?.Invoke(b, ownTag);
        engine.log.Info($"daily board {DailyServiceUrls.Day(day)}: {b.entries.Count} run(s)" + (b.entries.Count > 0 ? $", top score {b.entries[0].score}" : ""));
        if (b.entries.Count == 0 || (_ghostOf == b.entries[0] && ghosts.day == day))
        {
            _fetching = false;
            yield break;
        }
        var top = b.entries[0];
        var url = DailyServiceUrls.Ghost(rankBaseUrl, day, out _)!;
        ghostRequests++;
        var http = engine.http;
        var ghostFetch = Task.Run<(GhostTrack? track, string? error)>(async () =>
        {
            var answer = await http.GetBytes(url, OnlineGhostSource.MaxReplayBytes).ConfigureAwait(false);
            if (!answer.ok) return (null, ServiceAnswer.Failure(answer));
            var track = OnlineGhostSource.Read(answer.bytes!, day, out var why);
            return (track, why);
        });
        yield return new WaitForTask(ghostFetch);
        _fetching = false;
        var (track, ghostError) = Fault(ghostFetch) is string ghostFault ? (null, ghostFault) : ghostFetch.Result;
        if (track == null)
        {
            // The ghost held before (an earlier top run of the day) stays; none of the day: the player's own best races.
            engine.log.Info("error: no ghost from the rank service: " + SafeText.Escape(ghostError));
            if (ghosts.day != day) ghosts.Drop();
            yield break;
        }
        ghosts.Hold(track);
        _ghostOf = top;
        engine.log.Info($"daily ghost {DailyServiceUrls.Day(day)}: the top run, score {track.score}, {track.duration:0.0} s");
    }

    /// <summary>What a request's task failed with when it threw (it is made not to: this keeps a surprise to one line), else null.</summary>
    private static string? Fault(Task task) => task.IsFaulted ? task.Exception!.GetBaseException().Message : null;
}
