namespace NearMiss.Game;

/// <summary>Puts the daily road into a built game: its component on the player's car, the ghost car on the road, and the screens' pieces wired to it.</summary>
public static class DailyRoadSetup
{
    public static DailyRoad Attach(GameSession session, DailyBestStore store, DateOnly? day)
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
        daily.ghostSource = new LocalGhostSource(store);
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
