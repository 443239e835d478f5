/*
 * Checks paints at two levels. PaintBook decides from the driver level and the earned achievements
 * which paint may be chosen and which is worn, and is tested alone with a settable Level.
 * PaintedBody puts a paint on a car by changing its mesh colours, and is tested on the models of a
 * real game. The last test joins both through the garage's swatches.
 */
using NearMiss.Game.Career;
using NearMiss.Game.Career.Achievements;
using NearMiss.Game.Career.Paints;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Career;

/// <summary>Paints unlock by driver level and achievements; the chosen one is stored and worn, a locked one is worn as the factory paint.</summary>
public sealed class PaintTests
{
    /// <summary>
    /// A driver level the tests can set, in place of one earned through missions.
    /// </summary>
    private sealed class Level(int n) : IDriverLevel
    {
        public int level { get; set; } = n;
    }

    public static TheoryData<string, int, string?, bool> Unlocks => new()
    {
        { PaintJobs.Factory, 1, null, true },
        { "midnight", 1, null, false },
        { "midnight", 2, null, true },
        { "racing_stripe", 9, null, false },
        { "racing_stripe", 1, AchievementList.Combo10, true },
        { "neon", 10, null, false },
        { "neon", 9, AchievementList.NearMisses1000, false },
        { "neon", 10, AchievementList.NearMisses1000, true },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_paint_is_unlocked_by_its_level_and_its_achievement(string id, int level, string? earned, bool unlocked)
    {
        var book = new AchievementBook();
        // The achievement is earned by reading a stored section, so no event has to be played.
        if (earned != null)
            book.Read(new System.Text.Json.Nodes.JsonObject { ["earned"] = new System.Text.Json.Nodes.JsonObject { [earned] = "2027-01-04T10:00:00" } });
        var paints = new PaintBook(book, new Level(level));
        var job = PaintJobs.Find(id)!;
        Assert.Equal(unlocked, paints.Unlocked(job));
        // Choose answers whether the paint was taken. With neon at level 9 and the achievement
        // earned it refuses, since both conditions must hold, and the car stays in the factory
        // paint.
        Assert.Equal(unlocked, paints.Choose(1, job));
        Assert.Same(unlocked ? job : PaintJobs.all[0], paints.Worn(1));
    }

    [Fact]
    public void The_chosen_paint_is_stored_and_worn_only_while_unlocked()
    {
        var level = new Level(2);
        var paints = new PaintBook(new AchievementBook(), level);
        Assert.True(paints.Choose(0, PaintJobs.Find("midnight")!));
        // Both books share the same level object, so lowering it below reaches the book that was
        // read back.
        var back = new PaintBook(new AchievementBook(), level);
        back.Read(paints.Write());
        Assert.Equal("midnight", back.Worn(0).id);
        Assert.Equal(PaintJobs.Factory, back.Worn(1).id);
        // Midnight needs level 2. The worn paint is worked out when asked for, so a choice that
        // was valid when stored gives way to the factory paint at level 1.
        level.level = 1;
        Assert.Equal(PaintJobs.Factory, back.Worn(0).id);
    }

    [Fact]
    public void A_paint_recolours_the_factory_colour_only_and_goes_back()
    {
        using var g = new GameFixture();
        var model = g.player.carModelList[0];
        var body = model.sceneObject.GetComponent<PaintedBody>()!;
        var mesh = model.Find("Body")!.sceneObject.GetComponent<MeshFilter>()!.mesh!;
        // Cloned before painting, so the comparison holds even if Wear changes the colour array in
        // place.
        var factory = (Color[])mesh.colors!.Clone();
        var red = PlayerCarStyles.ForCar(0).defaultPaint;
        // Between a tenth and nine tenths painted means there are vertices of both sorts, so the
        // checks for changed and for unchanged colours both have something to test.
        Assert.InRange(body.paintedShare, 0.1f, 0.9f);

        Assert.True(body.Wear(PaintJobs.Find("two_tone")!));
        var painted = mesh.colors!;
        Assert.DoesNotContain(red, painted);
        for (int i = 0; i < factory.Length; i++)
            if (factory[i] != red) Assert.Equal(factory[i], painted[i]);   // trim, lamps and tyres stay
        Assert.Contains(PaintJobs.Find("two_tone")!.main!.Value, painted);
        Assert.Contains(PaintJobs.Find("two_tone")!.lower!.Value, painted);

        // Putting on the factory paint must restore each vertex exactly, which needs the painted
        // places to be remembered: the factory colour is no longer in the mesh to be searched for.
        Assert.True(body.Wear(PaintJobs.all[0]));
        Assert.Equal(factory, mesh.colors!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_car_shows_a_stripe_and_a_lower_colour(int car)
    {
        using var g = new GameFixture();
        var model = g.player.carModelList[car];
        var colors = model.Find("Body")!.sceneObject.GetComponent<MeshFilter>()!.mesh!.colors!;
        var neon = PaintJobs.Find("neon")!;
        Assert.True(model.sceneObject.GetComponent<PaintedBody>()!.Wear(neon));
        // Vertices are counted by exact colour, so a blended or shaded one would not count. Neon
        // is used because it sets stripe, lower and main colour alike; Value would throw on a
        // missing one.
        int stripe = colors.Count(c => c == neon.stripe!.Value), lower = colors.Count(c => c == neon.lower!.Value), main = colors.Count(c => c == neon.main!.Value);
        Assert.True(stripe >= 12 && lower >= 12 && main >= 12, $"stripe {stripe}, lower {lower}, body {main} vertices");
    }

    [Fact]
    public void The_garage_swatch_chooses_an_unlocked_paint_for_the_run_car_and_refuses_a_locked_one()
    {
        using var g = new GameFixture();
        var career = g.session.careerParts;
        // Level 2 is set before the garage opens: enough for midnight, too low for two-tone at 4.
        career.levelSlot.source = new Level(2);
        g.Click("btnSelectCar");
        g.Frames(2);
        g.Click("paint1");   // midnight, level 2
        Assert.Equal("midnight", career.paints.Worn(0).id);
        // The run's car and the garage's car are separate models, and both must change with one
        // click.
        Assert.Equal("midnight", g.player.carModelList[0].sceneObject.GetComponent<PaintedBody>()!.worn!.id);
        Assert.Equal("midnight", g.session.uimgr.carView.carList[0].sceneObject.GetComponent<PaintedBody>()!.worn!.id);
        g.Click("paint3");   // two-tone, level 4: locked
        // A refused click leaves the earlier choice in place instead of going back to the factory
        // paint.
        Assert.Equal("midnight", career.paints.Worn(0).id);
        Assert.Contains("LOCKED", g.session.uimgr.carView.txtPaint!.text);
        Assert.True(career.store.SaveIfChanged());
    }
}
