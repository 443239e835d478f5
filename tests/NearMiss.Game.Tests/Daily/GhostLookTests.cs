using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Content.Models.Ghost;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Daily;

/// <summary>
/// How the daily ghost looks, on the headless host: a see-through colour of its own that no car is painted in, its
/// paint and the player's car's materials kept apart, and a rim that shimmers, but stands still with reduced motion.
/// </summary>
public sealed class GhostLookTests
{
    /// <summary>A day's first run (ten seconds, then wrecked), then the second one, which races the first as its ghost.</summary>
    private static GhostCar RaceTheGhost(GameFixture g)
    {
        g.TakeLoginReward();
        g.Click("btnDaily");
        g.FramesAlive(600);
        g.Wreck();
        g.session.uimgr.reviveView.Show(false);
        g.session.uimgr.retryView.Show(false);
        g.player.ShowStart();
        g.Click("btnDaily");
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        g.FramesAlive(2);
        var ghost = g.session.daily.ghostCar!;
        Assert.True(ghost.sceneObject.activeSelf);
        return ghost;
    }

    /// <summary>Every paint a car of the game can wear: the player's cars' own and the traffic palette.</summary>
    private static IEnumerable<(string name, Color paint)> Paints()
    {
        foreach (var style in PlayerCarStyles.all) yield return ("player car " + style.name, style.defaultPaint);
        for (int i = 0; i < CarPaint.palette.Count; i++) yield return ("traffic paint " + i, CarPaint.palette[i]);
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Fact]
    public void The_ghosts_colour_is_far_from_every_cars_paint()
    {
        var look = GhostLooks.Daily;
        foreach (var (name, paint) in Paints())
        {
            Assert.True(Distance(look.color, paint) > 0.35f, $"the ghost's colour is close to {name}");
        }
    }

    [Fact]
    public void Every_car_the_ghost_drives_shows_see_through_in_the_ghosts_colour_alone()
    {
        using var g = new GameFixture();
        var ghost = RaceTheGhost(g);
        var look = GhostLooks.Daily;
        var playerMaterials = new HashSet<Material>();
        foreach (var model in g.player.carModelList)
            foreach (var r in model.sceneObject.GetComponentsInChildren<MeshRenderer>(true)) playerMaterials.Add(r.sharedMaterial!);
        Assert.True(g.player.carModelList.Length > 1);
        for (int car = 0; car < g.player.carModelList.Length; car++)
        {
            ghost.Dress(car);
            var renderers = ghost.sceneObject.GetComponentsInChildren<MeshRenderer>(false);
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                var m = r.sharedMaterial!;
                string what = $"car {car}, {m.name}";
                Assert.DoesNotContain(m, playerMaterials);
                Assert.True(m.shader is ShaderKind.Transparent or ShaderKind.Additive, $"{what} is drawn {m.shader}");
                Assert.True(m.opacity <= 0.5f, $"{what}: opacity {m.opacity}");
                // The mesh's own paint (its vertex colours) is not drawn: only the ghost's colour is.
                Assert.Equal(0f, m.vertexColors);
                Assert.Equal((look.color.r, look.color.g, look.color.b), (m.color.r, m.color.g, m.color.b));
                Assert.Equal(look.rimColor, m.rimColor);
                Assert.True(m.rim > 0f, $"{what} has no rim");
            }
            // Drawn a little larger than the car, so on top of the player's car it wraps it.
            var shown = Enumerable.Range(0, ghost.transform.childCount).Select(ghost.transform.GetChild).Single(c => c.sceneObject.activeSelf);
            Assert.Equal(g.player.carModelList[car].sceneObject.name + " (ghost)", shown.sceneObject.name);
            Assert.Equal(g.player.carModelList[car].localScale * look.size, shown.localScale);
        }
        // The player's car keeps its own look.
        foreach (var m in playerMaterials)
        {
            Assert.Equal(0f, m.rim);
            Assert.Equal(1f, m.vertexColors);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rim_shimmers_gently_and_stands_still_with_reduced_motion(bool reducedMotion)
    {
        using var g = new GameFixture();
        g.player.settings.reducedMotion = reducedMotion;
        var ghost = RaceTheGhost(g);
        var look = GhostLooks.Daily;
        float low = float.MaxValue, high = float.MinValue;
        // Three seconds: more than one whole swell and fade.
        for (int i = 0; i < 180; i++)
        {
            g.FramesAlive(1);
            Assert.True(ghost.sceneObject.activeSelf);
            foreach (var m in ghost.materials)
            {
                low = MathF.Min(low, m.rim);
                high = MathF.Max(high, m.rim);
            }
        }
        if (reducedMotion)
        {
            Assert.Equal(look.rim, low);
            Assert.Equal(look.rim, high);
            return;
        }
        Assert.True(high - low > look.rim * look.shimmer, $"the rim only went from {low} to {high}");
        Assert.True(low >= look.rim * (1f - look.shimmer) - 1e-4f && high <= look.rim * (1f + look.shimmer) + 1e-4f,
            $"the rim went from {low} to {high}, beyond its shimmer");
    }

    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(0.5f, false, 1.5f)]
    [InlineData(1.5f, false, 0.5f)]
    [InlineData(2f, false, 1f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(1.5f, true, 1f)]
    public void The_rim_swells_and_fades_over_its_period(float seconds, bool reducedMotion, float rim)
    {
        var look = new GhostLook(Color.white, 0.3f, 0f, Color.white, rim: 1f, shimmer: 0.5f, shimmerSeconds: 2f);
        Assert.Equal(rim, look.RimAt(seconds, reducedMotion), 4);
    }
}
