using NearMiss.Fuzz.Targets;
using SharpFuzz;

namespace NearMiss.Fuzz;

/// <summary>
/// One fuzzing harness per reader of outside input, chosen by the first argument. Under afl-fuzz the target runs in
/// SharpFuzz's persistent loop (in a child process, so a stack overflow still counts as a crash); given files after
/// the target's name it reads each once and says whether it was taken, cleanly refused or crashed the reader.
/// </summary>
public static class Program
{
    /// <summary>The size of afl's path map, which the instrumented code indexes.</summary>
    private const int MapSize = 1 << 16;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || TargetList.Find(args[0]) is not { } target)
        {
            Console.Error.WriteLine($"usage: NearMiss.Fuzz TARGET [FILE...]   (targets: {string.Join(", ", TargetList.names)})");
            return 2;
        }
        // The instrumented assemblies record their paths from the first call on: the set-up and a run outside
        // afl-fuzz write to a map of their own (under afl-fuzz, SharpFuzz puts afl's shared map in its place).
        unsafe { SharpFuzz.Common.Trace.SharedMem = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(MapSize); }
        var run = target.Prepare();
        if (args.Length == 1)
        {
            Fuzzer.OutOfProcess.Run(stream => run(ReadAll(stream)));
            return 0;
        }
        int crashed = 0;
        foreach (var path in args.Skip(1))
        {
            try
            {
                run(File.ReadAllBytes(path));
                Console.WriteLine($"{path}: ok");
            }
            catch (Exception e)
            {
                crashed++;
                Console.WriteLine($"{path}: CRASH {e.GetType().FullName}: {e.Message}");
                Console.WriteLine(e.StackTrace);
            }
        }
        return crashed == 0 ? 0 : 1;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
