using System.Globalization;
using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Stats;

/// <summary>
/// The career's "stats" section: lifetime numbers in all and per car, the longest run's distance and the name of
/// its replay in the replays folder (kept from pruning, played from the stats screen).
/// </summary>
public sealed class CareerStats : ICareerPart
{
    public const string Key = "stats";
    public string key => Key;

    public StatLine total { get; private set; } = new();
    private readonly Dictionary<int, StatLine> _cars = new();
    /// <summary>The longest single run, in metres (a revived run as one).</summary>
    public double longestRunMetres { get; private set; }
    /// <summary>The replay file of the longest run (a name in the replays folder), or none yet.</summary>
    public string? longestReplay { get; private set; }
    /// <summary>The longest run was driven this launch and its replay is not saved yet.</summary>
    public bool longestReplayPending { get; private set; }

    /// <summary>The numbers of car <paramref name="car"/> (made empty when asked for the first time).</summary>
    public StatLine Car(int car)
    {
        if (!_cars.TryGetValue(car, out var line)) _cars[car] = line = new StatLine();
        return line;
    }

    /// <summary>Cars with at least one run.</summary>
    public int carsDriven
    {
        get
        {
            int n = 0;
            foreach (var line in _cars.Values) if (line.runs > 0) n++;
            return n;
        }
    }

    public bool HasDriven(int car) => _cars.TryGetValue(car, out var line) && line.runs > 0;

    /// <summary>Adds a step of a run: <paramref name="newRun"/> the first step of that run; <paramref name="runMetres"/> its length so far.</summary>
    public void Record(int car, in RunStep step, bool newRun, double runMetres)
    {
        total.Add(step, newRun);
        Car(car).Add(step, newRun);
        if (runMetres > longestRunMetres)
        {
            longestRunMetres = runMetres;
            longestReplayPending = true;
        }
    }

    /// <summary>A run's replay was saved as <paramref name="fileName"/>: it is the longest run's when that run is the one waiting for it.</summary>
    public bool ReplaySaved(string fileName)
    {
        if (!longestReplayPending) return false;
        longestReplayPending = false;
        longestReplay = fileName;
        return true;
    }

    public void Read(JsonObject? section)
    {
        total = new StatLine();
        _cars.Clear();
        longestRunMetres = 0;
        longestReplay = null;
        longestReplayPending = false;
        if (section == null) return;
        if (section["total"] is JsonObject t) total = StatLine.Read(t, "stats.total");
        else if (section["total"] != null) throw new FormatException("stats.total is not an object");
        if (section["cars"] is JsonObject cars)
        {
            foreach (var (name, node) in cars)
            {
                if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int car) || car > 999)
                    throw new FormatException($"stats.cars has \"{name}\", not a car number");
                if (node is not JsonObject line) throw new FormatException($"stats.cars.{name} is not an object");
                _cars[car] = StatLine.Read(line, "stats.cars." + name);
            }
        }
        else if (section["cars"] != null) throw new FormatException("stats.cars is not an object");
        if (section["longestRunMetres"] != null)
        {
            longestRunMetres = StoredJsonFile.Value<double>(section["longestRunMetres"], "stats.longestRunMetres");
            if (!(longestRunMetres >= 0) || !double.IsFinite(longestRunMetres)) throw new FormatException("stats.longestRunMetres is not a distance");
        }
        if (section["longestReplay"] != null)
        {
            var name = StoredJsonFile.Value<string>(section["longestReplay"], "stats.longestReplay");
            // Only a bare file name: the stats never point outside the replays folder.
            if (name.Length == 0 || name != Path.GetFileName(name) || name.Contains('\\') || name.Contains(".."))
                throw new FormatException("stats.longestReplay is not a replay's file name");
            longestReplay = name;
        }
    }

    public JsonObject Write()
    {
        var cars = new JsonObject();
        var keys = new List<int>(_cars.Keys);
        keys.Sort();
        foreach (var car in keys) cars[car.ToString(CultureInfo.InvariantCulture)] = _cars[car].Write();
        var o = new JsonObject { ["total"] = total.Write(), ["cars"] = cars, ["longestRunMetres"] = Math.Round(longestRunMetres, 1) };
        if (longestReplay != null) o["longestReplay"] = longestReplay;
        return o;
    }
}
