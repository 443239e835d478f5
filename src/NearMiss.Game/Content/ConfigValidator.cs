/*
 * Turns a freshly read GameConfig into either silence or one ContentException. FirstFault chains
 * the section checks with ??, so a section is looked at only when the ones before it gave no
 * fault, and later checks lean on that: Relations indexes the cars without asking whether the list
 * is there. Rows walks a list, Table adds the checks for distance-keyed rows, and Numbers applies
 * the range rules to one record. Each fault carries a path built with Join, and JsonLines must be
 * able to follow that same path through the text to find the line.
 */
using NearMiss.Game.Core;
namespace NearMiss.Game.Content;

/// <summary>One thing wrong with a configuration: the JSON path of the field ("npc[2].npcList") and why.</summary>
internal readonly record struct ConfigFault(string path, string reason);

/// <summary>
/// Checks a freshly read configuration before the game uses any of it: every row, list and text is there (no
/// nulls), every number lies within its range from <see cref="ConfigRanges"/>, every list has a usable length,
/// and the few values that depend on each other agree. The first fault stops start-up with a message naming
/// the file, the line and the field.
/// </summary>
internal static class ConfigValidator
{
    /// <summary>
    /// The json must be the very text that cfg was read from, because the line is found by walking
    /// that text along the fault's path. Nothing in cfg is changed.
    /// </summary>
    public static void Validate(GameConfig cfg, string json, string source)
    {
        if (FirstFault(cfg) is not { } f) return;
        throw new ContentException($"{source}: line {JsonLines.LineOf(json, f.path)}: field \"{f.path}\": {f.reason}");
    }

    /// <summary>The first fault in the order of the shipped file, then the checks between fields; none: usable.</summary>
    public static ConfigFault? FirstFault(GameConfig cfg) =>
        Numbers(cfg, "", ConfigRanges.game)
        ?? Object(cfg.adSetting, nameof(GameConfig.adSetting)) ?? Numbers(cfg.adSetting, nameof(GameConfig.adSetting), ConfigRanges.ad)
        ?? Cars(cfg.car)
        ?? Table(cfg.building, nameof(GameConfig.building), null, Buildings)
        ?? Table(cfg.stage, nameof(GameConfig.stage), null, null)
        ?? Table(cfg.npc, nameof(GameConfig.npc), ConfigRanges.npc, Traffic)
        ?? Table(cfg.weather, nameof(GameConfig.weather), ConfigRanges.weather, null)
        ?? Table(cfg.road, nameof(GameConfig.road), ConfigRanges.road, null)
        ?? Rewards(cfg.七日登陆奖励)
        ?? Templates(cfg.preload, nameof(GameConfig.preload), ConfigRanges.preload)
        ?? Missions(cfg.missions)
        ?? Relations(cfg);

    // ---------------------------------------------------------------- numbers

    private static ConfigFault? Numbers<T>(T record, string prefix, NumberRule<T>[] rules)
    {
        // The rules run in array order and the first broken one ends the walk, so a record with
        // two bad numbers reports only the earlier rule's field.
        foreach (var rule in rules)
        {
            double v = rule.read(record);
            if (rule.limits.Allows(v)) continue;
            string range = $"(allowed range {rule.limits})";
            // NaN and infinity are worded apart from an ordinary miss of the range. A float holds
            // nothing beyond about 3.4e38, so a figure such as 1e39 becomes infinity and printing
            // it would not show what was written.
            string reason = double.IsNaN(v) ? $"the {rule.what} is not a number {range}"
                : double.IsInfinity(v) ? $"the {rule.what} is too large to hold as a 32-bit number {range}"
                : $"the {rule.what} is {Limits.Number(v)}, out of range {range}";
            return new ConfigFault(Join(prefix, rule.field), reason);
        }
        return null;
    }

    // ---------------------------------------------------------------- rows, lists and texts

    private static ConfigFault? Object(object? value, string path) =>
        value == null ? new ConfigFault(path, "null where an object is needed") : null;

    /// <summary>
    /// Both bounds are inclusive. A missing list arrives as a null count through the callers'
    /// "rows?.Count".
    /// </summary>
    private static ConfigFault? Count(int? count, string path, CountRule rule)
    {
        string range = $"(allowed range {rule.min} to {rule.max} {rule.what})";
        // The null test has to come first: comparing a null int? with < or > gives false, so a
        // missing list would otherwise pass both bounds.
        if (count == null) return new ConfigFault(path, $"null where a list of {rule.what} is needed {range}");
        if (count < rule.min) return new ConfigFault(path, $"{count} {rule.what}, too few: {rule.whyNotFewer} {range}");
        if (count > rule.max) return new ConfigFault(path, $"{count} {rule.what}, too many: {rule.whyNotMore} {range}");
        return null;
    }

    private static ConfigFault? Text(string? text, string path)
    {
        if (text == null) return new ConfigFault(path, "null where a text is needed");
        // Length counts UTF-16 units, and exactly MaxText of them still pass. An empty text passes
        // too; only null is refused.
        if (text.Length > ConfigRanges.MaxText)
            return new ConfigFault(path, $"the text is {text.Length} characters long (allowed up to {ConfigRanges.MaxText})");
        return null;
    }

    /// <summary>
    /// Checks the length, then each row in order, and stops at the first fault. The row callback
    /// gets a non-null record and its path, such as "car[1]". Once this returns null, callers may
    /// use the list and its rows without further null checks.
    /// </summary>
    private static ConfigFault? Rows<T>(IReadOnlyList<T?>? rows, string field, CountRule rule, Func<T, string, ConfigFault?> row)
        where T : class
    {
        if (Count(rows?.Count, field, rule) is { } f) return f;
        for (int i = 0; i < rows!.Count; i++)
        {
            string path = $"{field}[{i}]";
            var r = rows[i];
            if (r == null) return new ConfigFault(path, "null where a record is needed");
            if (row(r, path) is { } g) return g;
        }
        return null;
    }

    /// <summary>A list of template references: none of them null.</summary>
    private static ConfigFault? Templates<T>(IReadOnlyList<T?>? list, string field, CountRule rule) where T : class
    {
        if (Count(list?.Count, field, rule) is { } f) return f;
        for (int i = 0; i < list!.Count; i++)
            if (list[i] == null) return new ConfigFault($"{field}[{i}]", "null where a template name is needed");
        return null;
    }

    /// <summary>
    /// The text is checked before the numbers here and after them in Rewards; for a record with
    /// both faults, that order decides which one is reported.
    /// </summary>
    private static ConfigFault? Cars(CarConfig[]? cars) =>
        Rows(cars, nameof(GameConfig.car), ConfigRanges.cars, (c, path) =>
            Text(c.info, Join(path, nameof(CarConfig.info))) ?? Numbers(c, path, ConfigRanges.car));

    private static ConfigFault? Rewards(LoginRewardConfig[]? days) =>
        Rows(days, nameof(GameConfig.七日登陆奖励), ConfigRanges.rewards, (d, path) =>
            Numbers(d, path, ConfigRanges.reward) ?? Text(d.desc, Join(path, nameof(LoginRewardConfig.desc))));

    /// <summary>
    /// The mission table: each entry a kind the game has, its numbers in range, its level range in order; and at
    /// every driver level either none applies to no level at all (an empty table) or at least three do, since three
    /// different missions are always active.
    /// </summary>
    private static ConfigFault? Missions(MissionConfig[]? missions)
    {
        // Checks that concern one entry alone. They run from the kind onwards, since the burst
        // checks at the end need the parsed kind and numbers already known to be in range.
        var fault = Rows(missions, nameof(GameConfig.missions), ConfigRanges.missionCount, (m, path) =>
        {
            if (m.kind == null) return new ConfigFault(Join(path, nameof(MissionConfig.kind)), "null where a text is needed");
            if (!m.TryKind(out var kind))
                return new ConfigFault(Join(path, nameof(MissionConfig.kind)),
                    $"\"{m.kind}\" is not a mission kind (one of {string.Join(", ", Enum.GetNames<MissionKind>())})");
            if (Numbers(m, path, ConfigRanges.mission) is { } f) return f;
            // A last level of 0 leaves the range open. First 5 with last 5 is a range of one level
            // and passes; first 5 with last 3 fails.
            if (m.maxLevel != 0 && m.maxLevel < m.minLevel)
                return new ConfigFault(Join(path, nameof(MissionConfig.maxLevel)),
                    $"the last level {m.maxLevel} is below the first level {m.minLevel} (0 means no last level)");
            if (kind == MissionKind.nearMissBurst && m.within <= 0)
                return new ConfigFault(Join(path, nameof(MissionConfig.within)), "a near-miss burst needs a time window above 0 seconds");
            // The target is probed at the highest mission level only, which speaks for the lower
            // levels as long as TargetAt does not fall when the level rises.
            if (kind == MissionKind.nearMissBurst && m.TargetAt(ConfigRanges.MaxMissionLevel) > ConfigRanges.MaxBurst)
                return new ConfigFault(Join(path, nameof(MissionConfig.perLevel)),
                    $"a near-miss burst may ask at most {ConfigRanges.MaxBurst} near misses at any level (its target grows by perLevel up to level {ConfigRanges.MaxMissionLevel})");
            return null;
        });
        // Rows has already refused a null table, so the "!" holds. An empty table that met the
        // count rule ends here without a fault and skips the three-per-level check.
        if (fault != null || missions!.Length == 0) return fault;
        // The set of entries changes only at a first level or just past a last one.
        var levels = new SortedSet<int> { 1 };
        // Collects the levels worth testing instead of trying every one. With two open entries
        // from level 1 and a third for levels 1 to 4, the set is {1, 5}: three apply at 1, but
        // only two at 5, which is the fault reported.
        foreach (var m in missions) { levels.Add(m.minLevel); if (m.maxLevel != 0) levels.Add(m.maxLevel + 1); }
        foreach (int level in levels)
        {
            int n = 0;
            foreach (var m in missions) if (m.AppliesAt(level)) n++;
            if (n < 3)
                return new ConfigFault(nameof(GameConfig.missions),
                    $"only {n} entries apply at driver level {level}; three missions are active at a time, so every level needs at least three");
        }
        return null;
    }

    private static ConfigFault? Traffic(NpcConfig n, string path)
    {
        // The full path, such as "npc[2].npcList", serves both to look up the count rule and to
        // name the fault.
        string field = Join(path, nameof(NpcConfig.npcList));
        return Templates(n.npcList, field, ConfigRanges.Templates(field));
    }

    private static ConfigFault? Buildings(BuildingSectionConfig b, string path)
    {
        string field = Join(path, nameof(BuildingSectionConfig.buildingList));
        return Templates(b.buildingList, field, ConfigRanges.Templates(field));
    }

    /// <summary>A distance-keyed table: its length, each record's distance and own fields, and no distance twice.</summary>
    private static ConfigFault? Table<T>(T[]? rows, string field, NumberRule<T>[]? numbers, Func<T, string, ConfigFault?>? more)
        where T : DistanceConfig
    {
        // The type argument is spelled out so that the rules for the shared DistanceConfig fields
        // run on the derived row. The table's own number rules follow, then its extra check, and
        // either may be null.
        var fault = Rows(rows, field, ConfigRanges.Table(field), (r, path) =>
            Numbers<DistanceConfig>(r, path, ConfigRanges.record)
            ?? (numbers != null ? Numbers(r, path, numbers) : null)
            ?? more?.Invoke(r, path));
        if (fault != null) return fault;
        // Maps each distance to the first row that has it, so the message can name both rows. Only
        // equality matters; rows in no rising order pass. Equality is that of floats: 16777216 and
        // 16777217 are the same float and count as a duplicate.
        var seen = new Dictionary<float, int>();
        for (int i = 0; i < rows!.Length; i++)
        {
            float d = rows[i].distance;
            if (seen.TryGetValue(d, out int first))
                return new ConfigFault($"{field}[{i}].{nameof(DistanceConfig.distance)}",
                    $"{Limits.Number(d)} is also the distance of {field}[{first}]; a record governs the stretch up to its distance, so one of the two would never be used");
            seen.Add(d, i);
        }
        return null;
    }

    // ---------------------------------------------------------------- values that depend on each other

    private static ConfigFault? Relations(GameConfig cfg)
    {
        // Must run last: it reads cfg.car and its rows without null checks. Equal widths pass
        // here, whereas a car exactly as wide as the road is refused below.
        if (cfg.路面含减速带宽度 < cfg.路面宽度)
            return new ConfigFault(nameof(GameConfig.路面含减速带宽度),
                $"the road width with rumble strips {Limits.Number(cfg.路面含减速带宽度)} is less than the paved road width {Limits.Number(cfg.路面宽度)} (it must be at least \"{nameof(GameConfig.路面宽度)}\")");
        for (int i = 0; i < cfg.car.Length; i++)
        {
            float w = cfg.car[i].车辆碰撞宽度;
            if (w >= cfg.路面宽度)
                return new ConfigFault($"{nameof(GameConfig.car)}[{i}].{nameof(CarConfig.车辆碰撞宽度)}",
                    $"the collision width {Limits.Number(w)} is not narrower than the paved road width {Limits.Number(cfg.路面宽度)} (it must be less than \"{nameof(GameConfig.路面宽度)}\")");
        }
        // Equality is refused as well: with an interval of 1000, a spawn distance of 1000 fails
        // and 999 passes.
        if (cfg.在多远的地方刷检查站 >= cfg.每跑多少米出一次检查站)
            return new ConfigFault(nameof(GameConfig.在多远的地方刷检查站),
                $"the checkpoint spawn distance {Limits.Number(cfg.在多远的地方刷检查站)} is not shorter than the checkpoint interval {Limits.Number(cfg.每跑多少米出一次检查站)}: a layout is given back when the next one is placed, so it would vanish ahead of the car (it must be less than \"{nameof(GameConfig.每跑多少米出一次检查站)}\")");
        return null;
    }

    private static string Join(string prefix, string field) => prefix.Length == 0 ? field : prefix + "." + field;
}
