/*
 * Checks how a MissionBook draws, replaces and levels up, and that a MissionJudge allocates
 * nothing while judging. Finish completes chosen slots through a judge, as a run would; the book
 * changes its missions only when Renew is called afterwards. The draws depend on the seed and on
 * how many were made before, so tests compare books by these values and by their kinds.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.Career.Missions;
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Career.Missions;

/// <summary>
/// Driver levels and the draw: three missions done raise the level, done ones are replaced at the start screen with
/// draws of the career's own seed (the same career draws the same missions, stored and read back or not), and
/// judging allocates nothing.
/// </summary>
public sealed class MissionLevelTests
{
    /// <summary>
    /// Completes the missions in the given slots within one new run, and fails at once if a mission
    /// isn't done by its own event. It doesn't call Renew, so the done missions stay in their slots
    /// for the caller to check.
    /// </summary>
    private static void Finish(MissionBook book, params int[] slots)
    {
        var judge = new MissionJudge(book, null);
        judge.BeginRun();
        foreach (int s in slots)
        {
            var m = book.active[s]!;
            // Every kind of the fixture's level-1 table, done by its own event.
            switch (m.kind)
            {
                // All near misses get the same game time, so the burst spans 0 seconds and fits
                // any window.
                case MissionKind.nearMissBurst: for (int i = 0; i < m.target; i++) judge.NearMiss(10f); break;
                case MissionKind.jumps: for (int i = 0; i < m.target; i++) judge.Jumped(); break;
                case MissionKind.coins: for (int i = 0; i < m.target; i++) judge.ShieldStarted(); break;
                case MissionKind.score: judge.Frame(0, 0, m.target, true); break;
                case MissionKind.rumble: judge.Frame(0, m.target, 0, true); break;
                default: throw new InvalidOperationException(m.kind.ToString());
            }
            Assert.True(m.done, m.text);
        }
    }

    [Fact]
    public void A_fresh_career_draws_three_different_kinds_and_the_same_seed_draws_the_same()
    {
        var a = new MissionBook(MissionFixture.Table, 11);
        var b = new MissionBook(MissionFixture.Table, 11);
        Assert.Equal(MissionFixture.Kinds(a), MissionFixture.Kinds(b));
        Assert.Equal(3, a.active.Select(m => m!.kind).Distinct().Count());
        Assert.All(a.active, m => Assert.NotEqual(MissionKind.rumble, m!.kind)); // a level-2 entry
        Assert.Equal((1, 3), (a.level, a.draws));
        // Kinds keeps the slot order, so three of the four level-1 kinds can give 4 * 3 * 2 = 24
        // different strings. More than 3 among 40 seeds shows that the seed matters.
        var kinds = Enumerable.Range(0, 40).Select(seed => MissionFixture.Kinds(new MissionBook(MissionFixture.Table, seed))).Distinct().Count();
        Assert.True(kinds > 3, $"40 seeds drew only {kinds} different sets");
    }

    [Fact]
    public void All_three_done_raise_the_level_and_the_new_missions_are_drawn_at_it()
    {
        var book = new MissionBook(MissionFixture.Table, 5);
        Finish(book, 0, 1, 2);
        Assert.Equal(1, book.level);               // ticked on the result screen, still level 1
        Assert.True(book.Renew());
        // Three done at level 1 give level 2 and set doneAtLevel back to 0, while missionsDone
        // keeps the lifetime 3. Three replacements bring the draws from 3 to 6.
        Assert.Equal((2, 0, 3, 6), (book.level, book.doneAtLevel, book.missionsDone, book.draws));
        Assert.All(book.active, m => Assert.False(m!.done));
        Assert.DoesNotContain(book.active, m => m!.kind == MissionKind.coins);   // only up to level 1
        // Targets grow with the level: jumps 2 + 1, score 1000 + 500.
        foreach (var m in book.active)
            Assert.Equal(m!.kind switch { MissionKind.jumps => 3, MissionKind.score => 1500, MissionKind.nearMissBurst => 3, MissionKind.rumble => 100, _ => -1 }, m.target);
        Assert.False(book.Renew());                // nothing done: nothing changes
    }

    [Fact]
    public void One_done_is_replaced_alone_and_three_over_several_runs_raise_the_level()
    {
        var book = new MissionBook(MissionFixture.Table, 9);
        // The objects themselves are kept for Assert.Same: an equal mission drawn anew would have
        // lost the player's progress.
        var kept = (book.active[1], book.active[2]);
        Finish(book, 0);
        Assert.True(book.Renew());
        Assert.Equal((1, 1), (book.level, book.doneAtLevel));
        Assert.Same(kept.Item1, book.active[1]);
        Assert.Same(kept.Item2, book.active[2]);
        Assert.NotNull(book.active[0]);
        // doneAtLevel is 1 here. Slots 1 and 2 bring it to 3 over two more runs, and the last
        // Renew turns that into level 2 and 0.
        Finish(book, 1);
        book.Renew();
        Finish(book, 2);
        book.Renew();
        Assert.Equal((2, 0, 3), (book.level, book.doneAtLevel, book.missionsDone));
    }

    [Fact]
    public void A_career_read_back_draws_what_the_one_kept_in_memory_draws()
    {
        var kept = new MissionBook(MissionFixture.Table, 21);
        Finish(kept, 0, 2);
        var stored = JsonNode.Parse(kept.Write().ToJsonString())!.AsObject();
        // Seed 999 differs from the stored 21, so equal draws after Renew can come only from the
        // seed and draw count in the section.
        var read = new MissionBook(MissionFixture.Table, 999);
        read.Read(stored);
        Assert.Equal(MissionFixture.Kinds(kept), MissionFixture.Kinds(read));
        kept.Renew();
        read.Renew();
        Assert.Equal(MissionFixture.Kinds(kept), MissionFixture.Kinds(read));
        Assert.Equal((kept.level, kept.doneAtLevel, kept.draws, kept.seed), (read.level, read.doneAtLevel, read.draws, read.seed));
    }

    [Fact]
    public void Judging_a_run_allocates_nothing()
    {
        // These targets stay out of reach: near misses come one frame, about 0.017 s, apart, far
        // over the window of 0.001 s, and a pass of 600 frames covers only 900 m.
        var book = MissionFixture.Book(MissionFixture.Section(1, "nearMissBurst 20 0.001", "cleanDistance 1000000", "shieldSmash 1000000"));
        var judge = new MissionJudge(book, 1e9f);
        judge.BeginRun();
        // Time and distance live outside Frames, so they keep rising from one pass to the next as
        // they would in one long run.
        float t = 0, d = 0;
        void Frames()
        {
            for (int i = 0; i < 600; i++)
            {
                t += 1f / 60f;
                d += 1.5f;
                judge.NearMiss(t);
                if (i % 7 == 0) judge.Touched(d);
                if (i % 5 == 0) judge.ShieldStarted();
                judge.Smashed();
                judge.Jumped();
                judge.Frame(d, i, i * 10, true);
            }
        }
        // One pass before measuring keeps first-call allocations out of the result.
        Frames();
        Assert.Equal(0, AllocationMeter.SteadyBytes(Frames));
        // No mission may have been finished, or the judge would have had less left to judge while
        // it was measured.
        Assert.All(book.active, m => Assert.False(m!.done));
    }
}
