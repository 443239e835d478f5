using NearMiss.Game.Content.Models.Ghost;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.UI;

namespace NearMiss.Game.Content;

/// <summary>
/// Puts the daily road into a built game: its component and its rank service's on the player's car, the ghost car
/// on the road, the daily road listening to the run's events, and the screens' pieces listening to the daily road.
/// </summary>
public static class DailyRoadSetup
{
    /// <param name="player">The player's car, which the daily road follows.</param>
    /// <param name="ui">The screens whose daily pieces (the start button, the board, the result strip, the gap) show it.</param>
    /// <param name="store">The player's daily bests and ghost tracks.</param>
    /// <param name="day">The day the daily road drives (--daily), started at launch; none: today's, on the button.</param>
    /// <param name="rankUrl">The rank service's base address: daily runs are posted there, and the start screen's board and the ghost come from it.</param>
    public static DailyRoad Attach(PlayerController player, UIMgr ui, DailyBestStore store, DateOnly? day, string? rankUrl = null)
    {
        var engine = player.engine;
        var ghostObject = engine.CreateObject("GhostCar");
        var ghost = ghostObject.AddComponent<GhostCar>();
        ghost.carModels = player.carModelList;
        ghost.look = GhostLooks.Daily;
        ghostObject.SetActive(false);

        var daily = player.sceneObject.AddComponent<DailyRoad>();
        daily.player = player;
        daily.store = store;
        var online = player.sceneObject.AddComponent<DailyOnline>();
        online.player = player;
        online.daily = daily;
        online.ghosts = new OnlineGhostSource(new LocalGhostSource(store));
        online.rankBaseUrl = rankUrl;
        daily.online = online;
        daily.ghostSource = online.ghosts;
        daily.ghostCar = ghost;
        daily.fixedDay = day;
        daily.startAtLaunch = day != null;

        // The daily road follows the run: it records a daily run, races its ghost and keeps the day's best.
        var events = engine.game.events;
        events.runReady += daily.RunStarted;
        events.runOver += daily.RunOver;
        events.runLeft += daily.RunLeft;

        // The screens' daily pieces show what the daily road and its rank service tell.
        if (ui.ghostGap is { } gap)
        {
            daily.gapShown += gap.Show;
            daily.gapChanged += gap.SetGap;
        }
        if (ui.dailyResult is { } result)
        {
            daily.resultShown += result.Show;
            daily.resultHidden += result.Hide;
            online.verifying += result.ShowVerifying;
            online.verified += result.ShowVerified;
        }
        if (ui.dailyBoard is { } board)
        {
            online.boardShown += board.Show;
            online.boardHidden += board.Hide;
        }
        if (ui.dailyStart != null) ui.dailyStart.daily = daily;
        return daily;
    }
}
