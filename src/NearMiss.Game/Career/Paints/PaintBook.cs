using System.Globalization;
using System.Text.Json.Nodes;
using NearMiss.Game.Career.Achievements;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Paints;

/// <summary>
/// The career's "paints" section: the paint chosen for each car. Which paints are unlocked is not stored: it
/// follows from the driver level and the achievements. A chosen paint that is not (or no longer) unlocked, or
/// that this build does not know, is worn as the factory paint and kept as chosen.
/// </summary>
public sealed class PaintBook : ICareerPart
{
    public const string Key = "paints";
    public string key => Key;

    private readonly Dictionary<int, string> _chosen = new();
    private readonly AchievementBook _achievements;
    private readonly IDriverLevel _level;

    public PaintBook(AchievementBook achievements, IDriverLevel level)
    {
        _achievements = achievements;
        _level = level;
    }

    public int level => _level.level;

    public bool Unlocked(PaintJob job) => PaintJobs.Unlocked(job, _level.level, _achievements);

    /// <summary>The paint car <paramref name="car"/> wears now.</summary>
    public PaintJob Worn(int car)
    {
        if (_chosen.TryGetValue(car, out var id) && PaintJobs.Find(id) is { } job && Unlocked(job)) return job;
        return PaintJobs.all[0];
    }

    /// <summary>Chooses a paint for a car; false (and nothing changes) when it is locked.</summary>
    public bool Choose(int car, PaintJob job)
    {
        if (!Unlocked(job)) return false;
        _chosen[car] = job.id;
        return true;
    }

    public void Read(JsonObject? section)
    {
        _chosen.Clear();
        if (section == null) return;
        if (section["chosen"] is not JsonObject chosen)
        {
            if (section["chosen"] == null) return;
            throw new FormatException("paints.chosen is not an object");
        }
        foreach (var (name, node) in chosen)
        {
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int car) || car > 999)
                throw new FormatException($"paints.chosen has \"{name}\", not a car number");
            _chosen[car] = StoredJsonFile.Value<string>(node, "paints.chosen." + name);
        }
    }

    public JsonObject Write()
    {
        var chosen = new JsonObject();
        var cars = new List<int>(_chosen.Keys);
        cars.Sort();
        foreach (var car in cars) chosen[car.ToString(CultureInfo.InvariantCulture)] = _chosen[car];
        return new JsonObject { ["chosen"] = chosen };
    }
}
