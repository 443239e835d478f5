using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace NearMiss.Tests;

/// <summary>
/// The game's executable as a separate process (<c>dotnet NearMiss.dll …</c>), with its standard output and
/// error collected, for what only a real process shows: exit codes, signals, two launches at once.
/// <code>
/// using var game = GameProcess.Start(new[] { "--headless", "--frames", "10" });
/// Assert.Equal(0, game.WaitForExit());
/// </code>
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    private readonly System.Diagnostics.Process _process;
    private readonly StringBuilder _stdout = new(), _stderr = new();

    private GameProcess(System.Diagnostics.Process process)
    {
        _process = process;
    }

    public int id => _process.Id;
    public bool hasExited => _process.HasExited;

    /// <summary>
    /// Starts the game; <paramref name="environment"/> sets variables (null removes one); it runs in
    /// <paramref name="workingDir"/>, or beside the executable.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDir = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NearMiss.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        var process = new System.Diagnostics.Process { StartInfo = info };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Append(game._stdout, e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(game._stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    private void Append(StringBuilder to, string? line)
    {
        if (line == null) return;
        lock (to) to.Append(line).Append('\n');
    }

    public string stdout { get { lock (_stdout) return _stdout.ToString(); } }
    public string stderr { get { lock (_stderr) return _stderr.ToString(); } }
    public string[] stderrLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Waits for the process to end (killing it after the time-out, which fails the test) and returns its exit code.</summary>
    public int WaitForExit(int seconds = 120)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {seconds} s; stderr:\n{stderr}");
        }
        _process.WaitForExit(); // the output streams are read to their end
        return _process.ExitCode;
    }

    /// <summary>Waits until <paramref name="path"/> exists while the game runs; fails if the game ends first.</summary>
    public void WaitForFile(string path, int seconds = 120)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!File.Exists(path))
        {
            if (_process.HasExited) Assert.Fail($"the game ended (exit {_process.ExitCode}) before {path} appeared; stderr:\n{stderr}");
            if (DateTime.UtcNow > until) Assert.Fail($"{path} did not appear within {seconds} s; stderr:\n{stderr}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Whether the process ignores the signal (inherited: a launch from a background job ignores SIGINT).</summary>
    public bool Ignores(int signal)
    {
        foreach (var line in File.ReadLines($"/proc/{id}/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (ulong.Parse(line[7..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
        return false;
    }

    public void Signal(int signal)
    {
        if (kill(id, signal) != 0) Assert.Fail($"kill({id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Runs the game to its end and returns it (for its exit code and output).</summary>
    public static GameProcess Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int seconds = 120)
    {
        var game = Start(args, environment);
        game.exitCode = game.WaitForExit(seconds);
        return game;
    }

    public int exitCode { get; private set; } = -1;

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
