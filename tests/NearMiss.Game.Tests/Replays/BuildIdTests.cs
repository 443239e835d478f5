using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using NearMiss.Game.Replays;

namespace NearMiss.Game.Tests.Replays;

/// <summary>
/// The build id: made of every module id it covers, and the same for the same sources wherever they are built,
/// so a rank service built from a clean checkout accepts the runs of a game built in another folder.
/// </summary>
public sealed class BuildIdTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_module_id_is_part_of_the_id(int which)
    {
        var ids = BuildId.Assemblies().Select(a => a.ManifestModule.ModuleVersionId).ToArray();
        Assert.Equal(BuildId.current, BuildId.Of(ids));

        var changed = (Guid[])ids.Clone();
        var bytes = changed[which].ToByteArray();
        bytes[15] ^= 1;
        changed[which] = new Guid(bytes);
        Assert.NotEqual(BuildId.current, BuildId.Of(changed));

        var swapped = (Guid[])ids.Clone();
        (swapped[0], swapped[which == 0 ? 1 : which]) = (swapped[which == 0 ? 1 : which], swapped[0]);
        Assert.NotEqual(BuildId.current, BuildId.Of(swapped));
    }

    /// <summary>
    /// The assemblies built from this repository keep no path of the folder they were built in: the PDB's path in the
    /// assembly and the source files' paths in the PDB (whose id the assembly keeps, so whose paths move the module id)
    /// all start with the mapped root.
    /// </summary>
    [SkippableTheory]
    [InlineData("NearMiss.Game")]
    [InlineData("NearMiss.Platform")]
    public void The_assemblies_name_no_build_folder(string name)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        using var pe = new PEReader(File.OpenRead(dll));
        var codeView = pe.ReadDebugDirectory().Single(e => e.Type == DebugDirectoryEntryType.CodeView);
        Assert.StartsWith("/_/", pe.ReadCodeViewDebugDirectoryData(codeView).Path);

        var pdb = Path.ChangeExtension(dll, ".pdb");
        Skip.IfNot(File.Exists(pdb), $"no {Path.GetFileName(pdb)} beside the test's assemblies");
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
        var reader = provider.GetMetadataReader();
        var documents = reader.Documents.Select(d => reader.GetString(reader.GetDocument(d).Name)).ToList();
        Assert.NotEmpty(documents);
        Assert.All(documents, d => Assert.StartsWith("/_/", d));
    }

    /// <summary>
    /// The game's executable built in one folder and the rank service built in another, from this checkout's files, in
    /// the configuration these tests were built in, give the build id of the game under test. Slow: two builds.
    /// </summary>
    [SkippableFact]
    public void The_game_and_a_rank_service_built_in_other_folders_have_this_build_id()
    {
        var root = RepoRoot();
        Skip.If(root == null, "the tests do not run from a checkout of the repository (no NearMiss.sln above them)");
        var files = Run(root!, mustSucceed: false, "git", "ls-files", "-z", "--cached", "--others", "--exclude-standard");
        Skip.If(files == null, $"git is not available to list the files of the checkout at {root}, or it is no git checkout");
        var dotnet = Run(root!, mustSucceed: false, "dotnet", "--version");
        Skip.If(dotnet == null, "dotnet is not available to build the game");
        var configuration = typeof(BuildId).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;

        using var temp = new TempDir();
        // Folders of other names and lengths: a path's length moves what follows it in an assembly as well.
        var gameFolder = Path.Combine(temp.path, "g");
        var serviceFolder = Path.Combine(temp.path, "a-rank-service-checkout", "in-a-deeper-folder");
        foreach (var relative in files!.Split('\0', StringSplitOptions.RemoveEmptyEntries))
        {
            var from = Path.Combine(root!, relative);
            if (!File.Exists(from)) continue; // deleted in the working tree, not yet in the index
            foreach (var to in new[] { gameFolder, serviceFolder })
            {
                var target = Path.Combine(to, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(from, target, overwrite: true);
            }
        }

        var builds = new[] { (gameFolder, "src/NearMiss"), (serviceFolder, "src/NearMiss.RankServer") }
            .Select(b => Task.Run(() => Build(b.Item1, b.Item2, configuration)))
            .ToArray();
        Task.WaitAll(builds);

        var gameId = IdOf(Path.Combine(gameFolder, "src/NearMiss/bin", configuration, "net10.0"));
        var serviceId = IdOf(Path.Combine(serviceFolder, "src/NearMiss.RankServer/bin", configuration, "net10.0"));
        Assert.Equal(gameId, serviceId);
        Assert.Equal(BuildId.current, gameId);
    }

    /// <summary>The build id of the assemblies in a build's output folder, read from their files.</summary>
    private static string IdOf(string output) => BuildId.Of(BuildId.Assemblies().Select(a =>
    {
        using var pe = new PEReader(File.OpenRead(Path.Combine(output, a.GetName().Name + ".dll")));
        var reader = pe.GetMetadataReader();
        return reader.GetGuid(reader.GetModuleDefinition().Mvid);
    }).ToArray());

    private static void Build(string folder, string project, string configuration)
    {
        var output = Run(folder, mustSucceed: true, "dotnet", "build", project, "-c", configuration, "-nologo", "-v", "q", "-clp:ErrorsOnly");
        Assert.True(output != null, $"dotnet build {project} in {folder} failed to start");
    }

    /// <summary>
    /// Runs a program to its end and returns its output; null when it cannot be started, or when it fails and need not
    /// succeed. A failure of one that must succeed fails the test with its output.
    /// </summary>
    private static string? Run(string folder, bool mustSucceed, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The test host may run under MSBuild's or the test platform's environment; a build of its own starts clean.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        Process process;
        try { process = Process.Start(start)!; }
        catch (Win32Exception) { return null; }
        using (process)
        {
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 && !mustSucceed) return null;
            Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} in {folder} exited with {process.ExitCode}:\n{output}\n{error.Result}");
            return output;
        }
    }

    private static string? RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "NearMiss.sln"))) dir = dir.Parent;
        return dir?.FullName;
    }
}
