namespace NearMiss.Platform;

/// <summary>
/// Writes one file's newest contents on a thread of its own, so a save costs the frame only the copy of its
/// bytes. Each write is whole or not at all (<see cref="AtomicFile"/>: a temporary file synced to disk, then
/// renamed over the old one); contents handed over while a write is under way replace any not yet started, so
/// the file always ends as the last contents given. <see cref="WaitForWrites"/> returns once that last write is
/// done (at exit). The copy reuses its buffers: nothing is allocated per save once they are large enough.
/// </summary>
public sealed class BackgroundFileWriter
{
    private readonly string _path;
    private readonly object _gate = new();
    private byte[] _pending = new byte[16 * 1024], _writing = new byte[16 * 1024];
    private int _pendingLength = -1;
    private bool _busy;
    private Thread? _thread;
    private string? _failure;
    private long _written;

    public BackgroundFileWriter(string path) { _path = path; }

    /// <summary>How many writes have reached the disk.</summary>
    public long writesDone => Interlocked.Read(ref _written);

    /// <summary>Hands over the file's new contents; the call returns at once (the bytes are copied).</summary>
    public void Write(ReadOnlySpan<byte> contents)
    {
        lock (_gate)
        {
            if (_pending.Length < contents.Length) _pending = new byte[Math.Max(contents.Length, _pending.Length * 2)];
            contents.CopyTo(_pending);
            _pendingLength = contents.Length;
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "save " + Path.GetFileName(_path) };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every contents handed over is on disk (or failed); the last failure's message, or null.</summary>
    public string? WaitForWrites()
    {
        lock (_gate)
        {
            while (_pendingLength >= 0 || _busy) Monitor.Wait(_gate);
            return TakeFailureLocked();
        }
    }

    /// <summary>The message of a write that failed since the last call, or null.</summary>
    public string? TakeFailure()
    {
        lock (_gate) return TakeFailureLocked();
    }

    private string? TakeFailureLocked()
    {
        var f = _failure;
        _failure = null;
        return f;
    }

    private void Loop()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                while (_pendingLength < 0) Monitor.Wait(_gate);
                (_pending, _writing) = (_writing, _pending);
                length = _pendingLength;
                _pendingLength = -1;
                _busy = true;
            }
            string? failure = null;
            try { AtomicFile.WriteAllBytes(_path, _writing, length); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }
            lock (_gate)
            {
                _busy = false;
                if (failure != null) _failure = failure;
                else _written++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
