using System.Diagnostics;

namespace NearMiss.RankServer.Tests;

/// <summary>Starts the service's executable from the tests' folder, in a working folder of the test's, with none of the service's environment variables.</summary>
public static class ServiceProcess
{
    public static Process Start(string folder, params string[] args)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NearMiss.RankServer.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("NEARMISS_RANK_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        return Process.Start(start)!;
    }
}
