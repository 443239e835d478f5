using System.Globalization;
using NearMiss.Game.Career.Missions;
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Career.Missions;

/// <summary>
/// Each mission kind judged from the run's events, on game time and metres: a script of events per case, and whether
/// the mission is done after it (and its progress). The edges: a burst of exactly the window against one a hundredth
/// over, what a new run forgets, surviving against the run's last frame.
/// </summary>
public sealed class MissionRuleTests
{
    /// <summary>The mission, the events ("nm T" near miss at game time T, "touch D", "frame D RUMBLE SCORE" a driven
    /// frame's end, "last D RUMBLE SCORE" the frame the run ends, "jump", "coin", "smash", "shieldoff", "begin" a new
    /// run, "over" / "quit" the end of a run on the classic road, "dailyover", "dailyquit"), done, progress.</summary>
    public static TheoryData<string, string, bool, int> Cases => new()
    {
        { "nearMissBurst 3 2", "nm 10 | nm 11 | nm 12", true, 3 },
        { "nearMissBurst 3 2", "nm 10 | nm 11 | nm 12.01", false, 2 },
        { "nearMissBurst 3 2", "nm 10 | nm 30 | nm 31 | nm 31.5", true, 3 },
        { "nearMissBurst 3 2", "nm 10 | nm 11 | begin | nm 11.5", false, 2 },
        { "nearMissBurst 3 0.5", "nm 100.25 | nm 100.5 | nm 100.75", true, 3 },
        { "cleanDistance 1000", "frame 999.9 0 0", false, 999 },
        { "cleanDistance 1000", "frame 1000 0 0", true, 1000 },
        { "cleanDistance 1000", "frame 600 0 0 | touch 600 | frame 1500 0 0", false, 900 },
        { "cleanDistance 1000", "touch 600 | frame 1600 0 0", true, 1000 },
        { "cleanDistance 1000", "touch 600 | begin | frame 1000 0 0", true, 1000 },
        { "jumps 2", "jump | jump", true, 2 },
        { "jumps 2", "jump | begin | jump", false, 1 },
        { "rumble 100", "frame 500 99 0 | frame 501 100 0", true, 100 },
        { "rumble 100", "frame 500 99 0 | last 501 100 0", false, 99 },
        { "shieldSmash 3", "coin | smash | smash | smash", true, 3 },
        { "shieldSmash 3", "coin | smash | smash | shieldoff | coin | smash", false, 2 },
        { "shieldSmash 3", "coin | smash | smash | coin | smash", false, 2 },
        { "night 1", "frame 4799.9 0 0", false, 0 },
        { "night 1", "frame 4800 0 0", true, 1 },
        { "daily 1", "dailyover", true, 1 },
        { "daily 1", "dailyquit", false, 0 },
        { "daily 1", "over", false, 0 },
        { "daily 2", "dailyover | dailyover", false, 1 },
        { "daily 2", "dailyover | begin | dailyover", true, 2 },
        { "score 1500", "frame 100 0 1499", false, 1499 },
        { "score 1500", "last 100 0 1500", true, 1500 },
        { "coins 3", "coin | coin | coin", true, 3 },
        { "coins 3", "coin | coin | begin | coin", false, 2 },
        // Nothing counts outside a run (the start screen, the result).
        { "jumps 1", "quit | jump", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mission_is_done_by_its_own_events_only(string mission, string script, bool done, int progress)
    {
        var book = MissionFixture.Book(MissionFixture.Section(1, mission));
        var judge = new MissionJudge(book, nightStart: 4800);
        int told = 0;
        judge.done += _ => told++;
        judge.BeginRun();
        foreach (var step in script.Split('|', StringSplitOptions.TrimEntries)) Do(judge, step);
        var m = book.active[0]!;
        Assert.Equal((done, progress), (m.done, m.progress));
        Assert.Equal(done ? 1 : 0, told);
        Assert.Equal(done ? 1 : 0, book.missionsDone);
    }

    private static void Do(MissionJudge judge, string step)
    {
        var p = step.Split(' ');
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
        switch (p[0])
        {
            case "nm": judge.NearMiss(F(1)); break;
            case "touch": judge.Touched(F(1)); break;
            case "frame": judge.Frame(F(1), I(2), I(3), driving: true); break;
            case "last": judge.Frame(F(1), I(2), I(3), driving: false); judge.RunOver(gameOver: true, daily: false); break;
            case "jump": judge.Jumped(); break;
            case "coin": judge.ShieldStarted(); break;
            case "smash": judge.Smashed(); break;
            case "shieldoff": judge.ShieldEnded(); break;
            case "begin": judge.BeginRun(); break;
            case "over": judge.RunOver(gameOver: true, daily: false); break;
            case "quit": judge.RunOver(gameOver: false, daily: false); break;
            case "dailyover": judge.RunOver(gameOver: true, daily: true); break;
            case "dailyquit": judge.RunOver(gameOver: false, daily: true); break;
            default: throw new ArgumentException(step);
        }
    }

    [Fact]
    public void A_done_mission_is_told_once_and_other_missions_go_on()
    {
        var book = MissionFixture.Book(MissionFixture.Section(1, "jumps 1", "jumps 3", "score 10"));
        var judge = new MissionJudge(book, null);
        var told = new List<string>();
        judge.done += m => told.Add(m.text);
        judge.BeginRun();
        judge.Jumped();
        judge.Jumped();
        judge.Frame(1e6f, 0, 5, true);
        Assert.Equal(new[] { "JUMP A RAMP" }, told);
        Assert.Equal((true, 1), (book.active[0]!.done, book.active[0]!.progress));
        Assert.Equal((false, 2), (book.active[1]!.done, book.active[1]!.progress));
        Assert.Equal(5, book.active[2]!.progress);
    }

    [Theory]
    [InlineData("0:day 2400:dusk 4800:night 7200:dawn", 2400f)]
    [InlineData("100:night 200:day", 0f)]
    [InlineData("300:dawn 100:day 200:dusk", null)]
    [InlineData("2400:day 4800:dusk 7200:night", 4800f)]
    public void The_night_sky_begins_where_the_record_before_the_first_night_record_ends(string table, float? start)
    {
        var offsets = new Dictionary<string, float> { ["day"] = 0f, ["dusk"] = 0.25f, ["night"] = 1.5f, ["dawn"] = 0.75f };
        var weather = table.Split(' ').Select(r => r.Split(':'))
            .Select(r => new WeatherConfig { distance = float.Parse(r[0], CultureInfo.InvariantCulture), skyOffset = offsets[r[1]] }).ToArray();
        Assert.Equal(start, NightSky.StartDistance(weather));
    }
}
