using System.Diagnostics;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// One process of the real service binary (dotnet NearMiss.RankServer.dll …) that the scaled day starts: it
/// waits for the line that says the process is up, keeps the last lines of its output for a failure's message,
/// reads the CPU time the process has spent, and stops it (its own process only) when disposed.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource _up = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Queue<string> _lastLines = new();
    private readonly string _readyText;
    private int _errorLines;

    public string name { get; }

    /// <summary>Lines the process wrote to stderr (its errors and warnings).</summary>
    public int errorLines => Volatile.Read(ref _errorLines);

    private ServiceProcess(string name, Process process, string readyText)
    {
        this.name = name;
        _process = process;
        _readyText = readyText;
    }

    /// <summary>Starts <paramref name="dll"/> with <paramref name="args"/>; it is up once a line of its output contains <paramref name="readyText"/>.</summary>
    public static ServiceProcess Start(string name, string dll, IEnumerable<string> args, string readyText)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start " + dll);
        var service = new ServiceProcess(name, process, readyText);
        process.OutputDataReceived += (_, e) => service.Line(e.Data, error: false);
        process.ErrorDataReceived += (_, e) => service.Line(e.Data, error: true);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => service._up.TrySetException(new InvalidOperationException($"{name} exited: {service.LastLines()}"));
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return service;
    }

    private void Line(string? line, bool error)
    {
        if (line == null) return;
        if (error) Interlocked.Increment(ref _errorLines);
        lock (_lastLines)
        {
            _lastLines.Enqueue(line);
            if (_lastLines.Count > 10) _lastLines.Dequeue();
        }
        if (line.Contains(_readyText, StringComparison.Ordinal)) _up.TrySetResult();
    }

    public string LastLines()
    {
        lock (_lastLines) return string.Join(" | ", _lastLines);
    }

    public async Task WaitUp(TimeSpan within)
    {
        var done = await Task.WhenAny(_up.Task, Task.Delay(within)).ConfigureAwait(false);
        if (done != _up.Task) throw new TimeoutException($"{name} did not start within {within.TotalSeconds:0} s: {LastLines()}");
        await _up.Task.ConfigureAwait(false);
    }

    /// <summary>CPU seconds the process has spent so far, every thread.</summary>
    public double CpuSeconds()
    {
        _process.Refresh();
        return _process.TotalProcessorTime.TotalSeconds;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); _process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
