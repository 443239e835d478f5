using Microsoft.Data.Sqlite;

namespace NearMiss.RankServer.Stores;

/// <summary>
/// Copies a WAL database's committed pages back into the database file, on a connection and a thread of its
/// own, at a steady interval. SQLite's automatic checkpoint runs inside the commit that takes the WAL past 1 000
/// pages: that one write waited for the copy and two fsyncs (15–35 ms on this machine, about one in 300
/// writes). With the writer's automatic checkpoint switched off, this passive checkpoint runs beside the writer
/// and the readers and makes neither wait. It has one catch: SQLite starts the WAL over from its beginning only
/// when a write finds every frame already copied, and with writes going on during the copy that never happens,
/// so the WAL would grow without end. Once it holds more than <see cref="RestartAboveBytes"/>, the checkpointer
/// therefore starts it over in the writer's turn; the writes wait for what that copies, so first it runs more
/// passive copies, each taking only the frames written during the one before, until those are few
/// (<see cref="ShortTailBytes"/>) or <see cref="MostPassiveRounds"/> have run, and the writes wait for that
/// short tail alone.
/// In WAL mode with synchronous=NORMAL a commit is written to the WAL file before its answer (the operating
/// system holds it) and reaches the disk at the next checkpoint, which syncs the WAL before copying it: a crash
/// of the service loses nothing, a crash of the machine (power, kernel) loses at most the bests written since
/// the last checkpoint, about one interval's worth; the file is never left inconsistent.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    /// <summary>How often the WAL is copied back when nothing else is said.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(1);

    /// <summary>WAL size past which the WAL is started over: 16 MiB.</summary>
    public const long RestartAboveBytes = 16 << 20;

    /// <summary>
    /// What the WAL file is cut back to when it starts over (the database's journal_size_limit): a burst of writes
    /// between two checkpoints can grow it past <see cref="RestartAboveBytes"/>, and without the limit SQLite
    /// keeps the file at the largest size it ever reached, writing over it from the start.
    /// </summary>
    public const long KeptWalBytes = RestartAboveBytes;

    /// <summary>Frames written during a passive copy few enough for the writes to wait while the restart copies them: 1 MiB.</summary>
    public const long ShortTailBytes = 1 << 20;

    /// <summary>Passive copies at most before a restart, however fast the writes keep coming.</summary>
    public const int MostPassiveRounds = 4;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _checkpoint, _restart;
    private readonly SemaphoreSlim _writeTurn;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _turn = new();
    private readonly Task _loop;
    private readonly ILogger _log;
    private readonly long _shortTail;

    /// <param name="writeTurn">the turn every write of the database takes</param>
    /// <param name="interval">time between checkpoints; <see cref="Timeout.InfiniteTimeSpan"/>: only when <see cref="Checkpoint"/> is called</param>
    /// <param name="log">where a failed checkpoint is reported</param>
    /// <param name="clock">the time the interval is measured in</param>
    public WalCheckpointer(string connectionString, SemaphoreSlim writeTurn, TimeSpan interval, ILogger log, TimeProvider clock)
    {
        _writeTurn = writeTurn;
        _log = log;
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (var busy = _connection.CreateCommand())
        {
            busy.CommandText = "PRAGMA busy_timeout=5000";
            busy.ExecuteNonQuery();
        }
        using (var page = _connection.CreateCommand())
        {
            page.CommandText = "PRAGMA page_size";
            // A WAL frame is a page and its 24-byte header.
            long frameBytes = (long)page.ExecuteScalar()! + 24;
            restartAbove = RestartAboveBytes / frameBytes;
            _shortTail = ShortTailBytes / frameBytes;
        }
        _checkpoint = _connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        _restart = _connection.CreateCommand();
        _restart.CommandText = "PRAGMA wal_checkpoint(RESTART)";
        _loop = interval == Timeout.InfiniteTimeSpan ? Task.CompletedTask : Task.Run(() => Loop(interval, clock));
    }

    /// <summary>Checkpoints that failed (each is also logged as an error); the WAL then keeps the pages until the next one.</summary>
    public int failures { get; private set; }

    /// <summary>WAL frames (each a page of the database and its header) past which the WAL is started over.</summary>
    public long restartAbove { get; }

    /// <summary>
    /// Copies what the WAL holds into the database file now, beside the writes; then, when the WAL has grown past
    /// <see cref="restartAbove"/> frames, copies again beside the writes until the frames written meanwhile are
    /// few, and copies those in the writer's turn, starting the WAL over. Answers the WAL's frames at the first
    /// copy, and whether it was started over.
    /// </summary>
    public async Task<(long walFrames, bool restarted)> Checkpoint()
    {
        long first;
        lock (_turn) first = Run(_checkpoint);
        if (first <= restartAbove) return (first, false);
        long frames = first;
        for (int round = 1; round < MostPassiveRounds; round++)
        {
            long now;
            lock (_turn) now = Run(_checkpoint);
            // now - frames were written while the last copy ran: the next copy (or the restart) takes about as many.
            bool caughtUp = now - frames <= _shortTail;
            frames = now;
            if (caughtUp) break;
        }
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            lock (_turn) Run(_restart);
        }
        finally { _writeTurn.Release(); }
        return (first, true);
    }

    /// <summary>Runs a checkpoint; answers the frames in the WAL.</summary>
    private static long Run(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        reader.Read();
        return reader.GetInt64(1);
    }

    private async Task Loop(TimeSpan interval, TimeProvider clock)
    {
        using var timer = new PeriodicTimer(interval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                try { await Checkpoint().ConfigureAwait(false); }
                catch (SqliteException e)
                {
                    failures++;
                    _log.LogError("checkpoint of the database failed: {Reason}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _loop.GetAwaiter().GetResult();
        _checkpoint.Dispose();
        _restart.Dispose();
        _connection.Dispose();
        _stop.Dispose();
    }
}
