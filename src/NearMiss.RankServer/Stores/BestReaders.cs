using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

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

    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _select;
        private readonly SqliteParameter _device;

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            _select = _connection.CreateCommand();
            _select.CommandText = "SELECT score FROM best WHERE device = $device";
            _device = _select.Parameters.Add("$device", SqliteType.Text);
            _select.Prepare();
        }

        public long? Read(string device)
        {
            _device.Value = device;
            return _select.ExecuteScalar() as long?;
        }

        public void Dispose()
        {
            _select.Dispose();
            _connection.Dispose();
        }
    }
}
