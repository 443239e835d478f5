/*
 * Holds the fixed table of paints and the rules for finding, unlocking and describing them.
 * PaintBook stores only a paint's id, resolves it through Find and asks Unlocked again whenever it
 * needs the worn paint.
 */
using NearMiss.Game.Career.Achievements;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Paints;

/// <summary>The paint jobs every car can wear, in the garage's order; the first is the factory paint, always unlocked.</summary>
public static class PaintJobs
{
    public const string Factory = "factory";

    /// <summary>
    /// These must stay above the table: static fields are initialised in textual order, and the
    /// table reads them.
    /// </summary>
    private static readonly Color Black = Color.FromHex(0x1C1E23), White = Color.FromHex(0xEEF0F0), Silver = Color.FromHex(0xB5BCC4),
        Cream = Color.FromHex(0xE6D9BA), Navy = Color.FromHex(0x253556), Red = Color.FromHex(0xD42A32), Mint = Color.FromHex(0x3BC9A0),
        Purple = Color.FromHex(0x6C4CC2), Pink = Color.FromHex(0xE45C8E), Gold = Color.FromHex(0xD9A628), Orange = Color.FromHex(0xEE7421);

    /// <summary>
    /// PaintBook falls back to entry 0, so the factory paint must stay first. Ids are saved in the
    /// career: after a rename, a stored choice would no longer be found.
    /// </summary>
    public static readonly IReadOnlyList<PaintJob> all = new PaintJob[]
    {
        new(Factory, "FACTORY", null),
        new("midnight", "MIDNIGHT", Black, level: 2),
        new("racing_stripe", "RACING STRIPE", null, stripe: White, achievement: AchievementList.Combo10),
        new("two_tone", "TWO-TONE", Cream, lower: Navy, level: 4),
        new("silver_arrow", "SILVER ARROW", Silver, stripe: Red, achievement: AchievementList.Lifetime100Km),
        new("sunset", "SUNSET", Orange, lower: Purple, level: 7),
        new("gold_rush", "GOLD RUSH", Gold, stripe: Black, achievement: AchievementList.Combo50),
        new("neon", "NEON", Pink, stripe: Mint, lower: Purple, level: 10, achievement: AchievementList.NearMisses1000),
    };

    /// <summary>
    /// The match is exact and case-sensitive; an unknown id gives null, which PaintBook.Worn turns
    /// into the factory paint.
    /// </summary>
    public static PaintJob? Find(string id)
    {
        foreach (var p in all) if (p.id == id) return p;
        return null;
    }

    /// <summary>Unlocked at <paramref name="level"/> with the achievements of <paramref name="book"/>.</summary>
    public static bool Unlocked(PaintJob job, int level, AchievementBook book) =>
        level >= job.level && (job.achievement == null || book.Has(job.achievement));

    /// <summary>What a locked paint asks for, for the garage.</summary>
    public static string UnlockText(PaintJob job)
    {
        var a = job.achievement == null ? null : AchievementList.Find(job.achievement);
        // A hidden achievement is mentioned without giving away its title.
        string? what = a == null ? null : a.hidden ? "a hidden achievement" : a.title;
        // Level 1 counts as no level condition: neon names level 10 and its achievement, midnight
        // gives "DRIVER LEVEL 2", and factory ends with an empty text.
        if (job.level > 1 && what != null) return $"LEVEL {job.level} + {what}";
        if (job.level > 1) return $"DRIVER LEVEL {job.level}";
        return what ?? "";
    }
}
