using System.Text.Json.Nodes;
using NearMiss.Game.Career;
using NearMiss.Game.Career.Missions;
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Game.UI.Missions;

namespace NearMiss.Game.Content;

/// <summary>
/// Puts the missions into a built game: the book as the career's "missions" part (or, for a replay, the section the
/// replay began with), the tracker on the player's car, and the screens' pieces: the toast the moment one is done,
/// the lists on the start and result screens, and the level beside the player's own tag on the daily board.
/// </summary>
public static class MissionSetup
{
    /// <param name="start">The missions a replay began with; none: the career's own.</param>
    public static MissionTracker Attach(PlayerController player, UIMgr ui, CareerStore career, int seed, JsonObject? start)
    {
        var config = player.gameConfig;
        var book = career.Add(new MissionBook(config.missions, seed));
        if (start != null) book.Read(start);
        book.store = career;
        var tracker = player.sceneObject.AddComponent<MissionTracker>();
        tracker.Attach(player, book, NightSky.StartDistance(config.weather));

        var toast = ui.gameView.GetComponentInChildren<UIMissionToast>(true);
        if (toast != null)
        {
            tracker.judge.done += toast.Show;
            player.engine.game.events.startEntered += toast.Hide;
        }
        foreach (var list in ui.startView.GetComponentsInChildren<UIMissionList>(true)) list.book = book;
        foreach (var list in ui.retryView.GetComponentsInChildren<UIMissionList>(true)) list.book = book;
        if (ui.dailyBoard != null) ui.dailyBoard.ownLevel = () => book.level;
        return tracker;
    }
}
