using NearMiss.Game.Career;
using NearMiss.Game.Career.Stats;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Puts the career's stats, achievements and paints into a built game: the tally on the player's car listening to
/// the run's events, the paints on the run's and the garage's car models, and the career screen bound to them.
/// </summary>
public static class CareerSetup
{
    public static PlayerCareer Attach(PlayerController player, UIMgr ui, CareerStore store, DailyRoad? daily)
    {
        var career = new PlayerCareer(store);
        var tally = player.sceneObject.AddComponent<RunTally>();
        tally.player = player;
        tally.career = career;
        career.tally = tally;
        var events = player.engine.game.events;
        events.runReady += _ => tally.RunReady();
        events.comboScored += (_, _) => tally.ComboScored();
        events.runOver += tally.RunOver;
        events.warmedUp += tally.StartShown;
        if (daily?.online is { } online) online.verified += (_, rank) => tally.DailyVerified(rank);

        // Each car model of the run and of the garage wears its car's chosen paint.
        var bodies = new List<(int car, PaintedBody body)>();
        AddBodies(player.carModelList, bodies);
        AddBodies(ui.carView.carList, bodies);
        foreach (var (car, body) in bodies) body.Wear(career.paints.Worn(car));
        career.paintChanged += (car, job) =>
        {
            foreach (var (c, body) in bodies) if (c == car) body.Wear(job);
        };
        // A paint unlocked by an achievement just earned is worn if it was chosen before (it was worn as the factory paint).
        career.achievementEarned += _ =>
        {
            foreach (var (c, body) in bodies) body.Wear(career.paints.Worn(c));
        };
        ui.carView.Bind(career);
        // The day's board marks the player's own row with a swatch of the paint the car wears.
        if (ui.dailyBoard != null)
            ui.dailyBoard.ownPaint = () => career.paints.Worn(player.currentCar).MainOn(PlayerCarStyles.ForCar(player.currentCar).defaultPaint);
        ui.statsView?.Bind(career);
        return career;
    }

    private static void AddBodies(Transform[] models, List<(int, PaintedBody)> into)
    {
        for (int i = 0; i < models.Length; i++)
        {
            var body = models[i].sceneObject.GetComponent<PaintedBody>() ?? models[i].sceneObject.AddComponent<PaintedBody>();
            if (body.Bind(PlayerCarStyles.ForCar(i))) into.Add((i, body));
        }
    }
}
