using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging.Abstractions;

namespace NearMiss.RankServer.Stores;

/// <summary>
/// The boards in one SQLite database file, in WAL mode so readers never wait for the writer. Writes go through
/// one connection, one at a time (SQLite has one writer anyway; taking turns here avoids busy retries); a rank
/// request reads the device's best through <see cref="BestReaders"/>, board reads open pooled connections of
/// their own. The all-time board's ranks come from a <see cref="ScoreIndex"/>
/// built from the table at start and kept in step by every write, so one database belongs to one service
/// process (several instances share a Redis instead). Every value reaches SQL as a parameter. A
/// <see cref="WalCheckpointer"/> copies the WAL into the database file beside the writer, so no write waits for
/// a checkpoint (see there for what a crash can lose).
/// </summary>
public sealed class SqliteRankStore : IRankStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS best (device TEXT PRIMARY KEY, score INTEGER NOT NULL) WITHOUT ROWID;
        DROP INDEX IF EXISTS best_by_score;
        CREATE TABLE IF NOT EXISTS daily (
            day TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL, distance REAL NOT NULL,
            replay BLOB NOT NULL, PRIMARY KEY (day, device)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS daily_by_score ON daily (day, score, device);
        CREATE TABLE IF NOT EXISTS run_claims (
            day TEXT NOT NULL, fingerprint TEXT NOT NULL, device TEXT NOT NULL, PRIMARY KEY (day, fingerprint)) WITHOUT ROWID;
        """;

    /// <summary>
    /// The page size of a database this store creates (an existing file keeps its own). A new best rewrites one
    /// random leaf page of the all-time table, and the WAL takes the whole page: at a million devices nearly
    /// every best dirties a page of its own, so the WAL written, and the checkpoint's copying, grow with the page.
    /// A 1 KiB page holds about 20 bests; the table's B-tree is one level deeper than with 4 KiB, which costs a
    /// read from the cache.
    /// </summary>
    public const int NewPageSize = 1024;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeTurn = new(1, 1);
    private readonly System.Collections.Concurrent.ConcurrentQueue<PendingBest> _pendingBests = new();
    private readonly SqliteCommand _readBest, _keepBest, _keepRun, _rankRun, _claimRun;
    private readonly ScoreIndex _allTime;
    private readonly WalCheckpointer _checkpointer;
    private readonly BestReaders _bestReaders;

    /// <param name="checkpointEvery">time between checkpoints (default <see cref="WalCheckpointer.DefaultInterval"/>)</param>
    /// <param name="log">where a failed checkpoint is reported (none: nowhere)</param>
    /// <param name="clock">the time the checkpoints are timed by (none: the system's)</param>
    public SqliteRankStore(string folder, long maxScore, TimeSpan? checkpointEvery = null, ILogger? log = null, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(folder);
        path = Path.GetFullPath(Path.Combine(folder, "rank.db"));
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        // Only a file without pages yet takes a page size; on an existing one the pragma does nothing.
        Execute(_writer, "PRAGMA page_size=" + NewPageSize + ";");
        Execute(_writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=" + WalCheckpointer.KeptWalBytes + ";");
        Execute(_writer, Schema);
        _bestReaders = new BestReaders(_connectionString);
        _checkpointer = new WalCheckpointer(_connectionString, _writeTurn, checkpointEvery ?? WalCheckpointer.DefaultInterval,
            log ?? NullLogger.Instance, clock ?? TimeProvider.System);

        _readBest = Prepare("SELECT score FROM best WHERE device = $device", "$device");
        _keepBest = Prepare("""
            INSERT INTO best (device, score) VALUES ($device, $score)
            ON CONFLICT (device) DO UPDATE SET score = excluded.score
            """, "$device", "$score");
        _keepRun = Prepare("""
            INSERT INTO daily (day, device, score, distance, replay) VALUES ($day, $device, $score, $distance, $replay)
            ON CONFLICT (day, device) DO UPDATE SET score = excluded.score, distance = excluded.distance, replay = excluded.replay
            WHERE excluded.score > daily.score
            """, "$day", "$device", "$score", "$distance", "$replay");
        _allTime = LoadIndex(maxScore);
        _claimRun = Prepare("""
            INSERT INTO run_claims (day, fingerprint, device) VALUES ($day, $fingerprint, $device) ON CONFLICT DO NOTHING;
            SELECT device FROM run_claims WHERE day = $day AND fingerprint = $fingerprint
            """, "$day", "$fingerprint", "$device");
        _rankRun = Prepare("SELECT COUNT(*) + 1 FROM daily WHERE day = $day AND score > (SELECT score FROM daily WHERE day = $day AND device = $device)", "$day", "$device");
    }

    /// <summary>The database file.</summary>
    public string path { get; }
    public string description => "sqlite";

    /// <summary>The journal mode the database is in ("wal").</summary>
    public string journalMode()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>The writer's automatic checkpoint limit in pages (0: off, the checkpointer does it).</summary>
    public long autoCheckpoint() => (long)Scalar(_writer, "PRAGMA wal_autocheckpoint")!;

    /// <summary>The store's checkpointer.</summary>
    public WalCheckpointer checkpointer => _checkpointer;

    public async Task<long> SubmitScore(string device, long score)
    {
        // Most requests resend the device's best: those only read, side by side (WAL). A better score (or a new
        // device) joins the queue of bests to write; whoever gets the writer's turn writes every queued one in
        // one transaction (a group commit), so a burst of new devices costs one commit, not one each. Each
        // answer waits for the commit that holds its score.
        // The best read from the file and the ranks counted in memory must belong to one moment: a batch may
        // commit, and move its bests in the index, between the two. Then the count can include this device's new
        // best above the old one read (a rank past the board's end), so the read is made again.
        while (true)
        {
            long moved = Volatile.Read(ref _batchesMoved);
            long? current = _bestReaders.Read(device);
            if (current == null || score > current) break;
            long rank = _allTime.CountAbove(current.Value) + 1;
            if (Volatile.Read(ref _batchesMoved) == moved) return rank;
        }
        var pending = new PendingBest(device, score);
        _pendingBests.Enqueue(pending);
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!pending.Task.IsCompleted) WriteBests();
        }
        finally { _writeTurn.Release(); }
        return await pending.Task.ConfigureAwait(false);
    }

    /// <summary>Batches whose bests have been moved in the index (a reader that saw it change reads again).</summary>
    private long _batchesMoved;

    /// <summary>Most bests one transaction writes: the answers of a batch wait for its commit.</summary>
    private const int MostPerCommit = 512;

    /// <summary>
    /// In the writer's turn: writes the queued bests in one transaction, each only when it beats the device's
    /// best (read again inside it, so a device queued twice keeps the higher), then moves them in the index and
    /// answers each with its rank. A failed transaction writes none of them and fails each of their requests.
    /// </summary>
    private void WriteBests()
    {
        var batch = new List<PendingBest>();
        while (batch.Count < MostPerCommit && _pendingBests.TryDequeue(out var next)) batch.Add(next);
        if (batch.Count == 0) return;
        var moves = new List<(long? from, long to)>(batch.Count);
        var kept = new long[batch.Count];
        try
        {
            using var tx = _writer.BeginTransaction();
            _readBest.Transaction = tx;
            _keepBest.Transaction = tx;
            for (int i = 0; i < batch.Count; i++)
            {
                var (device, score) = (batch[i].device, batch[i].score);
                _readBest.Parameters[0].Value = device;
                long? current = _readBest.ExecuteScalar() as long?;
                if (current == null || score > current)
                {
                    _keepBest.Parameters[0].Value = device;
                    _keepBest.Parameters[1].Value = score;
                    _keepBest.ExecuteNonQuery();
                    moves.Add((current, score));
                    current = score;
                }
                kept[i] = current.Value;
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            foreach (var p in batch) p.TrySetException(e);
            return;
        }
        finally
        {
            _readBest.Transaction = null;
            _keepBest.Transaction = null;
        }
        foreach (var (from, to) in moves) _allTime.Move(from, to);
        if (moves.Count > 0) Interlocked.Increment(ref _batchesMoved);
        for (int i = 0; i < batch.Count; i++) batch[i].TrySetResult(_allTime.CountAbove(kept[i]) + 1);
    }

    /// <summary>A best waiting for the writer; its task is the rank, once the best is committed.</summary>
    private sealed class PendingBest(string device, long score) : TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public readonly string device = device;
        public readonly long score = score;
    }

    /// <summary>
    /// Writing and ranking share one turn, so no other submission slips in between. A run that is
    /// no improvement still gets the rank of the run kept for that day.
    /// </summary>
    public async Task<long> SubmitRun(DateOnly day, string device, long score, double distance, byte[] replay)
    {
        var dayText = Day(day);
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            _keepRun.Parameters[0].Value = dayText;
            _keepRun.Parameters[1].Value = device;
            _keepRun.Parameters[2].Value = score;
            _keepRun.Parameters[3].Value = distance;
            _keepRun.Parameters[4].Value = replay;
            _keepRun.ExecuteNonQuery();
            _rankRun.Parameters[0].Value = dayText;
            _rankRun.Parameters[1].Value = device;
            return (long)_rankRun.ExecuteScalar()!;
        }
        finally { _writeTurn.Release(); }
    }

    /// <summary>
    /// The caller learns whether the claim succeeded by comparing the answer with its own device;
    /// repeating a claim gives the same owner again.
    /// </summary>
    public async Task<string> ClaimRun(DateOnly day, string fingerprint, string device)
    {
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            _claimRun.Parameters[0].Value = Day(day);
            _claimRun.Parameters[1].Value = fingerprint;
            _claimRun.Parameters[2].Value = device;
            return (string)_claimRun.ExecuteScalar()!;
        }
        finally { _writeTurn.Release(); }
    }

    public Task<string?> RunOwner(DateOnly day, string fingerprint)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT device FROM run_claims WHERE day = $day AND fingerprint = $fingerprint", ("$day", Day(day)), ("$fingerprint", fingerprint));
        return Task.FromResult(cmd.ExecuteScalar() as string);
    }

    public Task<IReadOnlyList<BoardEntry>> Top(DateOnly day, int n)
    {
        using var c = Open();
        var rows = Rows(c, "SELECT device, score, distance FROM daily WHERE day = $day ORDER BY score DESC, device DESC LIMIT $n",
            ("$day", Day(day)), ("$n", n));
        return Task.FromResult(Ranking.Ranked(rows, 1, 1));
    }

    /// <summary>
    /// Answers up to n entries on either side of the device plus its own, or an empty list when it
    /// has no run that day.
    /// </summary>
    public Task<IReadOnlyList<BoardEntry>> Around(DateOnly day, string device, int n)
    {
        var dayText = Day(day);
        using var c = Open();
        var own = Rows(c, "SELECT device, score, distance FROM daily WHERE day = $day AND device = $device", ("$day", dayText), ("$device", device));
        if (own.Count == 0) return Task.FromResult<IReadOnlyList<BoardEntry>>([]);
        // Sorted upwards so that LIMIT keeps the n entries nearest the device rather than the top
        // of the board; the Reverse below restores board order.
        long score = own[0].score;
        // Board order is score, then device id, both descending: "above" is everything before the device in it.
        var above = Rows(c, """
            SELECT device, score, distance FROM daily WHERE day = $day AND (score > $score OR (score = $score AND device > $device))
            ORDER BY score ASC, device ASC LIMIT $n
            """, ("$day", dayText), ("$score", score), ("$device", device), ("$n", n));
        var below = Rows(c, """
            SELECT device, score, distance FROM daily WHERE day = $day AND (score < $score OR (score = $score AND device < $device))
            ORDER BY score DESC, device DESC LIMIT $n
            """, ("$day", dayText), ("$score", score), ("$device", device), ("$n", n));
        long before = Count(c, "SELECT COUNT(*) FROM daily WHERE day = $day AND (score > $score OR (score = $score AND device > $device))",
            ("$day", dayText), ("$score", score), ("$device", device));
        above.Reverse();
        // For scores 900, 800, 800 (own), 600 and n = 1, before is 2 and one row is above, so the
        // window starts at position 2. Must be computed before the next lines, because rows is the
        // same list as above and grows.
        long firstPosition = before - above.Count + 1;
        var rows = above;
        rows.Add(own[0]);
        rows.AddRange(below);
        long firstScore = rows[0].score;
        // Differs from the position when the first row ties with entries outside the window: if
        // 900, 800, 800 come before an own 800 and n = 1, the window starts at position 3 but rank
        // 2.
        long firstRank = Count(c, "SELECT COUNT(*) FROM daily WHERE day = $day AND score > $score", ("$day", dayText), ("$score", firstScore)) + 1;
        return Task.FromResult(Ranking.Ranked(rows, firstRank, firstPosition));
    }

    /// <summary>
    /// Takes the first entry in board order, so among equal top scores the highest device id wins,
    /// as in Top. Null when the day has no runs.
    /// </summary>
    public Task<byte[]?> Ghost(DateOnly day)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT replay FROM daily WHERE day = $day ORDER BY score DESC, device DESC LIMIT 1", ("$day", Day(day)));
        return Task.FromResult(cmd.ExecuteScalar() as byte[]);
    }

    public async Task Prune(DateOnly oldestKept)
    {
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            // Days are compared as text, which works because Day writes them year first at fixed
            // width. The day oldestKept itself stays, and the all-time bests are not touched.
            using var cmd = Command(_writer, "DELETE FROM daily WHERE day < $day; DELETE FROM run_claims WHERE day < $day", ("$day", Day(oldestKept)));
            cmd.ExecuteNonQuery();
        }
        finally { _writeTurn.Release(); }
    }

    /// <summary>Healthy when a fresh connection opens the database and reads a page of the all-time board.</summary>
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            using var c = Open();
            Scalar(c, "SELECT 1 FROM best LIMIT 1");
        }
        catch (SqliteException e)
        {
            return Task.FromResult(HealthCheckResult.Unhealthy("the database cannot be read", e));
        }
        return Task.FromResult(HealthCheckResult.Healthy(path));
    }

    /// <summary>Puts many new devices' bests on the all-time board in one transaction (the benchmark's preload).</summary>
    public void Preload(IReadOnlyList<(string device, long score)> entries)
    {
        _writeTurn.Wait();
        try
        {
            using var tx = _writer.BeginTransaction();
            // A plain INSERT: a device already in the table makes it throw, and disposing the
            // uncommitted transaction rolls the whole load back. The initial values are
            // placeholders, replaced for each entry.
            using var cmd = Command(_writer, "INSERT INTO best (device, score) VALUES ($device, $score)", ("$device", ""), ("$score", 0L));
            cmd.Transaction = tx;
            foreach (var (device, score) in entries)
            {
                cmd.Parameters[0].Value = device;
                cmd.Parameters[1].Value = score;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            // Only after the commit, so a load that was rolled back leaves no scores in the index.
            foreach (var (_, score) in entries) _allTime.Add(score);
        }
        finally { _writeTurn.Release(); }
    }

    /// <summary>
    /// The all-time board's index, from one pass over the table: the ranks come only from it, so the table needs
    /// no index by score (files from before kept one, best_by_score: the schema drops it, and with it the second
    /// page every new best used to dirty).
    /// </summary>
    private ScoreIndex LoadIndex(long maxScore)
    {
        var scores = new List<long>();
        long highest = maxScore;
        using (var cmd = _writer.CreateCommand())
        {
            cmd.CommandText = "SELECT score FROM best";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                long score = reader.GetInt64(0);
                scores.Add(score);
                highest = Math.Max(highest, score);
            }
        }
        var index = new ScoreIndex(highest);
        foreach (var score in scores) index.Add(score);
        return index;
    }

    /// <summary>A day as the tables keep it: sortable text, so "older than" is a plain comparison. This is the file's own
    /// format, fixed with the file: it is not the wire's day, which may change without the stored days changing.</summary>
    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes the connection, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// Callers set values by index, so the order of the names here fixes which parameter each index
    /// means.
    /// </summary>
    private SqliteCommand Prepare(string sql, params string[] names)
    {
        var cmd = _writer.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in names) cmd.Parameters.Add(new SqliteParameter(name, null));
        return cmd;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>
    /// The query must select device, score and distance in that order, since columns are read by
    /// position.
    /// </summary>
    private static List<(string device, long score, double distance)> Rows(SqliteConnection c, string sql, params (string name, object value)[] parameters)
    {
        using var cmd = Command(c, sql, parameters);
        using var reader = cmd.ExecuteReader();
        var rows = new List<(string, long, double)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2)));
        return rows;
    }

    private static object? Scalar(SqliteConnection c, string sql, params (string name, object value)[] parameters)
    {
        using var cmd = Command(c, sql, parameters);
        return cmd.ExecuteScalar();
    }

    private static long Count(SqliteConnection c, string sql, params (string name, object value)[] parameters)
    {
        using var cmd = Command(c, sql, parameters);
        return (long)cmd.ExecuteScalar()!;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Goes first because it waits for the checkpoint loop to end, and that loop may still need
        // the write turn, which therefore is disposed last.
        _checkpointer.Dispose();
        _bestReaders.Dispose();
        _readBest.Dispose();
        _keepBest.Dispose();
        _keepRun.Dispose();
        _rankRun.Dispose();
        _claimRun.Dispose();
        // Closes idle pooled connections, which would otherwise keep the database file open after
        // the store is gone.
        SqliteConnection.ClearPool(_writer);
        _writer.Dispose();
        _writeTurn.Dispose();
    }
}
