using NearMiss.Game.Daily;
namespace NearMiss.Game.Content;

/// <summary>Puts the daily road into a built game: its component and its rank service's on the player's car, the ghost car on the road, and the screens' pieces wired to them.</summary>
public static class DailyRoadSetup
{
    /// <param name="rankUrl">The rank service's base address: daily runs are posted there, and the start screen's board and the ghost come from it.</param>
    public static DailyRoad Attach(GameSession session, DailyBestStore store, DateOnly? day, string? rankUrl = null)
    {
        var engine = session.engine;
        var player = session.player;
        var ghostObject = engine.CreateObject("GhostCar");
        var ghost = ghostObject.AddComponent<GhostCar>();
        ghost.carModels = player.carModelList;
        ghostObject.SetActive(false);

        var daily = player.sceneObject.AddComponent<DailyRoad>();
        daily.player = player;
        daily.store = store;
        var online = player.sceneObject.AddComponent<DailyOnline>();
        online.player = player;
        online.daily = daily;
        online.boardView = session.uimgr.dailyBoard;
        online.result = session.uimgr.dailyResult;
        online.ghosts = new OnlineGhostSource(new LocalGhostSource(store));
        online.rankBaseUrl = rankUrl;
        daily.online = online;
        daily.ghostSource = online.ghosts;
        daily.ghostCar = ghost;
        daily.gapHud = session.uimgr.ghostGap;
        daily.result = session.uimgr.dailyResult;
        daily.fixedDay = day;
        daily.startAtLaunch = day != null;
        if (session.uimgr.dailyStart != null) session.uimgr.dailyStart.daily = daily;
        player.dailyRoad = daily;
        return daily;
    }
}
