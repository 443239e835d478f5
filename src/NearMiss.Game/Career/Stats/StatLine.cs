using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Stats;

/// <summary>One line of lifetime numbers: all cars together, or one car.</summary>
public sealed class StatLine
{
    public int runs;
    public double metres;
    public int nearMisses;
    public int bestCombo;
    public int crashes;
    public int jumps;
    public int destructions;
    public int shields;
    /// <summary>Game time driven, in seconds.</summary>
    public double seconds;

    public double km => metres / 1000.0;

    public void Add(in RunStep step, bool newRun)
    {
        if (newRun) runs++;
        metres += step.metres;
        nearMisses += step.nearMisses;
        crashes += step.crashes;
        jumps += step.jumps;
        destructions += step.destructions;
        shields += step.shields;
        seconds += step.seconds;
        if (step.bestCombo > bestCombo) bestCombo = step.bestCombo;
    }

    public JsonObject Write() => new()
    {
        ["runs"] = runs, ["metres"] = Math.Round(metres, 1), ["nearMisses"] = nearMisses, ["bestCombo"] = bestCombo,
        ["crashes"] = crashes, ["jumps"] = jumps, ["destructions"] = destructions, ["shields"] = shields,
        ["seconds"] = Math.Round(seconds, 2),
    };

    /// <summary>A stored line; a missing number is 0, one of another kind or below 0 is a <see cref="FormatException"/>.</summary>
    public static StatLine Read(JsonObject o, string what) => new()
    {
        runs = Count(o, "runs", what), metres = Amount(o, "metres", what), nearMisses = Count(o, "nearMisses", what),
        bestCombo = Count(o, "bestCombo", what), crashes = Count(o, "crashes", what), jumps = Count(o, "jumps", what),
        destructions = Count(o, "destructions", what), shields = Count(o, "shields", what), seconds = Amount(o, "seconds", what),
    };

    private static int Count(JsonObject o, string key, string what)
    {
        if (o[key] == null) return 0;
        int v = StoredJsonFile.Value<int>(o[key], what + "." + key);
        return v >= 0 ? v : throw new FormatException($"{what}.{key} is {v}, below 0");
    }

    private static double Amount(JsonObject o, string key, string what)
    {
        if (o[key] == null) return 0;
        double v = StoredJsonFile.Value<double>(o[key], what + "." + key);
        return v >= 0 && double.IsFinite(v) ? v : throw new FormatException($"{what}.{key} is {v}, not a distance or time");
    }
}

/// <summary>What a run added since it was last counted (a revived run is counted again only for what came after).</summary>
public struct RunStep
{
    public double metres;
    public int nearMisses, crashes, jumps, destructions, shields, bestCombo;
    public double seconds;
}
