using System.Collections.Concurrent;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace NearMiss.RankServer.Stores;

/// <summary>
/// Reads a device's best on the all-time board from a set of reading connections, each with its statement
/// compiled once. Most rank requests only read (a device resending its best), side by side in WAL mode;
/// opening a pooled connection and compiling the query for each of them cost a few kB of garbage and a
/// statement compile per request. A connection is made when every one is busy and kept for the next read, so
/// there are as many as reads have ever run at once. One that failed is closed rather than kept.
/// </summary>
internal sealed class BestReaders(string connectionString) : IDisposable
{
    private readonly ConcurrentBag<Reader> _idle = [];
    private bool _disposed;

    /// <summary>The device's best, or null when it has none.</summary>
    public long? Read(string device)
    {
        if (!_idle.TryTake(out var reader)) reader = new Reader(connectionString);
        long? best;
        try { best = reader.Read(device); }
        catch
        {
            reader.Dispose();
            throw;
        }
        if (Volatile.Read(ref _disposed)) reader.Dispose();
        else _idle.Add(reader);
        return best;
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, true);
        while (_idle.TryTake(out var reader)) reader.Dispose();
    }

    /// <summary>
    /// One reading connection and its statement, stepped through SQLite's own calls: the statement is compiled
    /// once and reset after each read, the device id is bound from the stack, so a read makes no garbage (the
    /// command and data reader of Microsoft.Data.Sqlite made about a kilobyte per read).
    /// </summary>
    private sealed class Reader : IDisposable
    {
        private const int MostBytesOnStack = 256;
        private readonly SqliteConnection _connection;
        private readonly sqlite3_stmt _select;

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            using (var busy = _connection.CreateCommand())
            {
                busy.CommandText = "PRAGMA busy_timeout=5000";
                busy.ExecuteNonQuery();
            }
            int rc = raw.sqlite3_prepare_v2(_connection.Handle, "SELECT score FROM best WHERE device = ?1", out _select);
            if (rc != raw.SQLITE_OK)
            {
                _connection.Dispose();
                SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
            }
        }

        public long? Read(string device)
        {
            var db = _connection.Handle;
            try
            {
                int rc;
                if (Encoding.UTF8.GetMaxByteCount(device.Length) <= MostBytesOnStack)
                {
                    Span<byte> utf8 = stackalloc byte[MostBytesOnStack];
                    int length = Encoding.UTF8.GetBytes(device, utf8);
                    rc = raw.sqlite3_bind_text(_select, 1, utf8[..length]);
                }
                else rc = raw.sqlite3_bind_text(_select, 1, device);
                SqliteException.ThrowExceptionForRC(rc, db);
                rc = raw.sqlite3_step(_select);
                if (rc == raw.SQLITE_ROW) return raw.sqlite3_column_int64(_select, 0);
                if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
                return null;
            }
            finally { raw.sqlite3_reset(_select); }
        }

        public void Dispose()
        {
            _select.Dispose();
            _connection.Dispose();
        }
    }
}
