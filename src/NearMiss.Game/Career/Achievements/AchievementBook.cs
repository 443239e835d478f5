using System.Globalization;
using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Achievements;

/// <summary>
/// The career's "achievements" section: each earned achievement's id and the local date and time it was earned
/// (the game's clock). An achievement is earned once; later checks leave its date as it is. Ids this build does
/// not know are kept.
/// </summary>
public sealed class AchievementBook : ICareerPart
{
    public const string Key = "achievements";
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";
    public string key => Key;

    private readonly Dictionary<string, DateTime> _earned = new(StringComparer.Ordinal);

    public int earnedCount => _earned.Count;
    public bool Has(string id) => _earned.ContainsKey(id);
    public DateTime? EarnedAt(string id) => _earned.TryGetValue(id, out var at) ? at : null;

    /// <summary>Tests every achievement not earned yet; those now earned are dated <paramref name="now"/> and added to <paramref name="newlyEarned"/>.</summary>
    public int Check(AchievementFacts facts, DateTime now, List<Achievement>? newlyEarned = null)
    {
        int n = 0;
        var all = AchievementList.all;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (_earned.ContainsKey(a.id) || !a.earned(facts)) continue;
            _earned[a.id] = now;
            newlyEarned?.Add(a);
            n++;
        }
        return n;
    }

    public void Read(JsonObject? section)
    {
        _earned.Clear();
        if (section == null) return;
        if (section["earned"] is not JsonObject earned)
        {
            if (section["earned"] == null) return;
            throw new FormatException("achievements.earned is not an object");
        }
        foreach (var (id, node) in earned)
        {
            var text = StoredJsonFile.Value<string>(node, "achievements.earned." + id);
            if (!DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                throw new FormatException($"achievements.earned.{id} is \"{text}\", not a date");
            _earned[id] = at;
        }
    }

    public JsonObject Write()
    {
        var earned = new JsonObject();
        var ids = new List<string>(_earned.Keys);
        ids.Sort(StringComparer.Ordinal);
        foreach (var id in ids) earned[id] = _earned[id].ToString(DateFormat, CultureInfo.InvariantCulture);
        return new JsonObject { ["earned"] = earned };
    }
}
