using System.Text.Json.Nodes;
using NearMiss.Game.Career;
using NearMiss.Game.UI.Missions;

namespace NearMiss.Game.Tests.Career.Missions;

/// <summary>
/// The missions in a played game: the toast comes in the frame a mission is done, the career file is written at the
/// run's end with the mission done, and the start screen after it lists its replacement.
/// </summary>
public sealed class MissionScreenTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_mission_done_in_a_run_is_toasted_at_once_written_at_the_run_end_and_replaced_at_the_start_screen()
    {
        var start = MissionFixture.Section(1, "score 300", "jumps 500", "cleanDistance 1000000");
        File.WriteAllText(_dir.File(CareerStore.FileName), new JsonObject { ["missions"] = start }.ToJsonString());
        using var g = new GameFixture(prefsDir: _dir.path);
        var book = g.session.missions.book;
        var toast = g.session.uimgr.gameView.GetComponentInChildren<UIMissionToast>(true)!;
        var startList = g.session.uimgr.startView.GetComponentInChildren<UIMissionList>(true)!;
        g.Frames(2);
        Assert.Equal("SCORE 300 IN ONE RUN", startList.rows[0].text.text);
        Assert.Equal("DRIVER LEVEL 1", startList.txtLevel.text);

        g.StartRun();
        var score = book.active[0]!;
        Assert.True(g.RunAliveUntil(() => score.done, 600), "the score mission was never done");
        Assert.True(toast.showing);                               // in the same frame
        Assert.Equal(score.text, toast.txtMission.text);
        Assert.True(g.data.score >= 300);
        g.FramesAlive((int)(UIMissionToast.Seconds * 60) + 2);
        Assert.False(toast.showing);

        g.Wreck();
        var saved = JsonNode.Parse(File.ReadAllText(_dir.File(CareerStore.FileName)))!["missions"]!;
        Assert.True(saved["active"]![0]!["done"]!.GetValue<bool>());
        Assert.Equal(1, saved["done"]!.GetValue<int>());

        g.player.ShowStart();
        g.Frames(2);
        Assert.NotSame(score, book.active[0]);
        Assert.False(book.active[0]!.done);
        Assert.Equal((1, 1), (book.level, book.doneAtLevel));
        Assert.Equal(book.active[0]!.text, startList.rows[0].text.text);
        Assert.False(startList.rows[0].tick.activeSelf);
        Assert.Equal("2 MORE MISSIONS TO LEVEL UP", startList.txtNext!.text);
    }
}
