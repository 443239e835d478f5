/*
 * Checks the achievement rules by feeding hand-made facts to an AchievementBook and looking at
 * what it then holds. The threshold test takes its rows from Conditions, and From turns each row's
 * short text, such as "combo 9", into facts through Facts and Lifetime. Two further tests cover
 * the first date surviving later checks and a save, and the makeup of the list itself. Every test
 * makes its own book, so none depends on another's order.
 */
using NearMiss.Game.Career.Achievements;
using NearMiss.Game.Career.Stats;

namespace NearMiss.Game.Tests.Career;

/// <summary>Each achievement's condition, read from a small set of facts; an achievement is earned once and keeps its first date.</summary>
public sealed class AchievementTests
{
    /// <summary>
    /// The defaults go in before the callback runs, so it can rely on stats being there and may
    /// overwrite either value. Three cars is the total that the "cars 3" row has to reach.
    /// </summary>
    private static AchievementFacts Facts(Action<AchievementFacts> set)
    {
        var f = new AchievementFacts { stats = new CareerStats(), carCount = 3 };
        set(f);
        return f;
    }

    private static void Lifetime(AchievementFacts f, Action<StatLine> set) => set(f.stats.total);

    /// <summary>
    /// Each row holds the last value that must not earn the achievement and the first that must.
    /// Ranks run the other way, as lower is better: 11 falls short of the top ten and 10 reaches
    /// it. A new achievement needs a row here to have its threshold tested.
    /// </summary>
    public static TheoryData<string, string, string> Conditions => new()
    {
        // achievement, just short of it, just there
        { AchievementList.FirstNearMiss, "nm 0", "nm 1" },
        { AchievementList.Combo10, "combo 9", "combo 10" },
        { AchievementList.Combo50, "combo 49", "combo 50" },
        { AchievementList.Combo100, "combo 99", "combo 100" },
        { AchievementList.Run1Km, "run 999", "run 1000" },
        { AchievementList.Run10Km, "run 9999", "run 10000" },
        { AchievementList.Lifetime100Km, "km 99999", "km 100000" },
        { AchievementList.NearMisses1000, "nm 999", "nm 1000" },
        { AchievementList.FirstJump, "jumps 0", "jumps 1" },
        { AchievementList.FirstShield, "shields 0", "shields 1" },
        { AchievementList.FirstWreck, "wrecks 0", "wrecks 1" },
        { AchievementList.EveryCar, "cars 2", "cars 3" },
        { AchievementList.LoginWeek, "login 6", "login 7" },
        { AchievementList.DailyTop10, "rank 11", "rank 10" },
        { AchievementList.DailyFirst, "rank 2", "rank 1" },
        { AchievementList.Runs10, "runs 9", "runs 10" },
        { AchievementList.CleanKm, "cleankm-crash", "cleankm" },
        { AchievementList.HourDriven, "seconds 3599", "seconds 3600" },
        { AchievementList.Score10000, "score 9999", "score 10000" },
    };

    private static AchievementFacts From(string what) => Facts(f =>
    {
        var parts = what.Split(' ');
        // A word without a number, such as "cleankm", gives 0. A word that matches no case below
        // leaves the facts fresh, so the spelling must agree with the table.
        int n = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        switch (parts[0])
        {
            case "nm": Lifetime(f, t => t.nearMisses = n); break;
            case "combo": f.runBestCombo = n; break;
            case "run": f.runMetres = n; break;
            case "km": Lifetime(f, t => t.metres = n); break;
            case "jumps": Lifetime(f, t => t.jumps = n); break;
            case "shields": Lifetime(f, t => t.shields = n); break;
            case "wrecks": Lifetime(f, t => t.destructions = n); break;
            case "cars":
                // Goes through Record, since this condition depends on which cars have driven and
                // not on a total. "cars 2" records cars 0 and 1, one short of the three; "cars 3"
                // adds car 2.
                for (int car = 0; car < n; car++) f.stats.Record(car, new RunStep { metres = 10 }, newRun: true, runMetres: 10);
                break;
            case "login": f.loginDays = n; break;
            case "rank": f.bestDailyRank = n; break;
            case "runs": Lifetime(f, t => t.runs = n); break;
            // Both clean-kilometre cases drive the same 1500 m, so the single crash is all that
            // separates them.
            case "cleankm-crash": f.runMetres = 1500; f.runCrashes = 1; break;
            case "cleankm": f.runMetres = 1500; f.runCrashes = 0; break;
            case "seconds": Lifetime(f, t => t.seconds = n); break;
            case "score": f.runScore = n; break;
        }
    });

    [Theory]
    [MemberData(nameof(Conditions))]
    public void An_achievement_is_earned_at_its_threshold_and_not_before(string id, string shortOf, string reached)
    {
        var book = new AchievementBook();
        var now = new DateTime(2027, 1, 4, 10, 0, 0);
        book.Check(From(shortOf), now);
        Assert.False(book.Has(id));
        // The same book is checked again, so this also shows that an earlier failed check does not
        // block earning later. Other achievements may be earned along the way; only the row's id
        // is looked at.
        book.Check(From(reached), now);
        Assert.True(book.Has(id));
    }

    [Fact]
    public void An_achievement_is_earned_once_and_keeps_its_first_date_across_a_save()
    {
        var book = new AchievementBook();
        var first = new DateTime(2027, 1, 4, 10, 0, 0);
        var earned = new List<Achievement>();
        Assert.Equal(1, book.Check(From("nm 1"), first, earned));
        Assert.Equal(AchievementList.FirstNearMiss, Assert.Single(earned).id);
        earned.Clear();
        // Five near misses still meet the condition, so the 0 and the empty list come from the
        // book remembering, not from the facts.
        Assert.Equal(0, book.Check(From("nm 5"), first.AddDays(3), earned));
        Assert.Empty(earned);

        var back = new AchievementBook();
        // The new book knows only what Write handed over. A count of 0 shows that the achievement
        // came back as earned, and the date must be the first one, not five days later.
        back.Read(book.Write());
        Assert.Equal(0, back.Check(From("nm 9"), first.AddDays(5)));
        Assert.Equal(first, back.EarnedAt(AchievementList.FirstNearMiss));
    }

    [Fact]
    public void The_list_has_unique_ids_and_titles_and_some_hidden_ones()
    {
        var all = AchievementList.all;
        // Both bounds are inclusive, so growing the list past 40 means changing this range too.
        Assert.InRange(all.Count, 20, 40);
        Assert.Equal(all.Count, all.Select(a => a.id).Distinct().Count());
        Assert.Equal(all.Count, all.Select(a => a.title).Distinct().Count());
        Assert.Contains(all, a => a.hidden);
        // Nothing is earned by a fresh career.
        Assert.Equal(0, new AchievementBook().Check(new AchievementFacts { carCount = 3 }, DateTime.Now));
    }
}
