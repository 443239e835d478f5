/*
 * Holds the fixed table that decides which achievements exist and what earns each one.
 * AchievementBook.Check walks it from first to last, skips ids it already holds and calls the
 * condition of the rest with one AchievementFacts, so newly earned entries are reported in table
 * order. The conditions are lambdas that read only the facts passed in; the table itself keeps no
 * progress, and what has been earned lives in the book under the entry's id.
 */
namespace NearMiss.Game.Career.Achievements;

/// <summary>Every achievement of the game, in the order the screen lists them.</summary>
public static class AchievementList
{
    /// <summary>
    /// These strings are the keys AchievementBook writes to the career, so the value matters, not
    /// the constant's name: FirstWreck is stored as "first_destruction". With a changed value, a
    /// date stored under the old id no longer counts, and the achievement can be earned again.
    /// </summary>
    public const string FirstNearMiss = "first_near_miss", Combo10 = "combo_10", Combo50 = "combo_50", Combo100 = "combo_100",
        Run1Km = "run_1km", Run5Km = "run_5km", Run10Km = "run_10km", Lifetime100Km = "lifetime_100km", Lifetime1000Km = "lifetime_1000km",
        NearMisses100 = "near_misses_100", NearMisses1000 = "near_misses_1000", NearMisses10000 = "near_misses_10000",
        FirstJump = "first_jump", Jumps100 = "jumps_100", FirstShield = "first_shield", Shields50 = "shields_50",
        FirstWreck = "first_destruction", Wrecks100 = "destructions_100", EveryCar = "every_car", LoginWeek = "login_week",
        DailyTop10 = "daily_top10", DailyFirst = "daily_first", Runs10 = "runs_10", Runs100 = "runs_100",
        CleanKm = "clean_km", HourDriven = "hour_driven", Score10000 = "score_10000";

    /// <summary>
    /// Each condition stands alone, so one check can earn several: 5,200 m without a crash meets
    /// Run1Km, Run5Km and CleanKm, but not Run10Km. Distances are in metres and driving time in
    /// seconds. A bestDailyRank of 0 means no rank yet, which is why DailyTop10 needs its lower
    /// bound of 1. Ids must be unique: once one entry is earned, Check skips any other with the
    /// same id.
    /// </summary>
    public static readonly IReadOnlyList<Achievement> all = new Achievement[]
    {
        new(FirstNearMiss, "CLOSE CALL", "Your first near miss", AchievementIcon.nearMiss, f => f.stats.total.nearMisses >= 1),
        new(Combo10, "COMBO x10", "A chain of 10 in one run", AchievementIcon.combo, f => f.runBestCombo >= 10),
        new(Combo50, "COMBO x50", "A chain of 50 in one run", AchievementIcon.combo, f => f.runBestCombo >= 50),
        new(Combo100, "COMBO x100", "A chain of 100 in one run", AchievementIcon.combo, f => f.runBestCombo >= 100, hidden: true),
        new(Run1Km, "FIRST KILOMETRE", "Drive 1 km in one run", AchievementIcon.road, f => f.runMetres >= 1_000),
        new(Run5Km, "CRUISING", "Drive 5 km in one run", AchievementIcon.road, f => f.runMetres >= 5_000),
        new(Run10Km, "LONG HAUL", "Drive 10 km in one run", AchievementIcon.road, f => f.runMetres >= 10_000),
        new(Lifetime100Km, "ROAD TRIP", "100 km in all", AchievementIcon.distance, f => f.stats.total.metres >= 100_000),
        new(Lifetime1000Km, "ODOMETER", "1000 km in all", AchievementIcon.distance, f => f.stats.total.metres >= 1_000_000, hidden: true),
        new(NearMisses100, "THREAD THE NEEDLE", "100 near misses in all", AchievementIcon.nearMiss, f => f.stats.total.nearMisses >= 100),
        new(NearMisses1000, "NERVES OF STEEL", "1000 near misses in all", AchievementIcon.nearMiss, f => f.stats.total.nearMisses >= 1_000),
        new(NearMisses10000, "UNTOUCHABLE", "10000 near misses in all", AchievementIcon.nearMiss, f => f.stats.total.nearMisses >= 10_000, hidden: true),
        new(FirstJump, "LIFT OFF", "Your first jump", AchievementIcon.jump, f => f.stats.total.jumps >= 1),
        new(Jumps100, "FREQUENT FLYER", "100 jumps in all", AchievementIcon.jump, f => f.stats.total.jumps >= 100),
        new(FirstShield, "SHIELDS UP", "Your first shield", AchievementIcon.shield, f => f.stats.total.shields >= 1),
        new(Shields50, "FORCE FIELD", "50 shields in all", AchievementIcon.shield, f => f.stats.total.shields >= 50),
        new(FirstWreck, "WRECKING BALL", "Smash a car under the shield", AchievementIcon.wreck, f => f.stats.total.destructions >= 1),
        new(Wrecks100, "DEMOLITION", "100 cars smashed in all", AchievementIcon.wreck, f => f.stats.total.destructions >= 100),
        new(EveryCar, "FULL GARAGE", "Drive every car", AchievementIcon.garage, f => f.stats.carsDriven >= f.carCount),
        new(LoginWeek, "A WEEK OF REWARDS", "Claim seven daily rewards", AchievementIcon.calendar, f => f.loginDays >= 7),
        new(DailyTop10, "TOP TEN", "A verified daily run in the top 10", AchievementIcon.trophy, f => f.bestDailyRank is >= 1 and <= 10),
        new(DailyFirst, "KING OF THE ROAD", "First on a day's board", AchievementIcon.trophy, f => f.bestDailyRank == 1, hidden: true),
        new(Runs10, "REGULAR", "10 runs", AchievementIcon.flag, f => f.stats.total.runs >= 10),
        new(Runs100, "ROAD VETERAN", "100 runs", AchievementIcon.flag, f => f.stats.total.runs >= 100),
        new(CleanKm, "CLEAN SHEET", "1 km in one run without a crash", AchievementIcon.star, f => f.runMetres >= 1_000 && f.runCrashes == 0, hidden: true),
        new(HourDriven, "HOUR AT THE WHEEL", "One hour of driving in all", AchievementIcon.clock, f => f.stats.total.seconds >= 3_600),
        new(Score10000, "FIVE DIGITS", "Score 10000 in one run", AchievementIcon.star, f => f.runScore >= 10_000),
    };

    /// <summary>
    /// Scans the table in order and compares ids exactly, case included, as the book's ordinal
    /// dictionary does.
    /// </summary>
    public static Achievement? Find(string id)
    {
        foreach (var a in all) if (a.id == id) return a;
        // An id the book kept from a career file may have no entry here, so callers must handle
        // null.
        return null;
    }
}
