/*
 * Pins down how PostEffectsOverride.Parse reads its comma-separated list: case and spaces around a
 * name do not matter, and "none" does not cancel a name after it. A missing or blank list gives
 * null rather than an override with all effects off, and an unknown name throws.
 */
namespace NearMiss.Platform.Raylib.Tests;

public sealed class PostEffectsOverrideTests
{
    [Theory]
    [InlineData("bloom", true, false, false)]
    [InlineData("bloom,grading", true, true, false)]
    [InlineData(" Grading , DOF ", false, true, true)]
    [InlineData("all", true, true, true)]
    [InlineData("none", false, false, false)]
    [InlineData("none,bloom", true, false, false)]
    public void A_list_forces_the_named_effects_on_and_the_others_off(string list, bool bloom, bool grading, bool dof)
    {
        var o = PostEffectsOverride.Parse(list)!;
        Assert.Equal((bloom, grading, dof), (o.bloom, o.colorGrading, o.depthOfField));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void No_list_leaves_the_effects_to_the_game(string? list) => Assert.Null(PostEffectsOverride.Parse(list));

    [Fact]
    public void An_unknown_effect_is_refused_by_name()
    {
        var e = Assert.Throws<FormatException>(() => PostEffectsOverride.Parse("bloom,blur"));
        Assert.Contains("\"blur\"", e.Message);
    }
}
