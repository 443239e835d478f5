using NearMiss.Platform;
using NearMiss.Game.Content.UI;

namespace NearMiss.Game.Tests.Content.UI;

/// <summary>The application icon: a rounded square (clear corners, opaque inside) with the red car on it, at every size.</summary>
public sealed class AppIconArtTests
{
    public static TheoryData<int> Sizes() => [16, 32, 48, 128, 256];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_square_is_opaque_inside_and_its_rounded_corners_are_clear(int size)
    {
        var icon = AppIconArt.Paint(size);
        Assert.Equal((size, size), (icon.width, icon.height));
        Assert.Equal(0, icon.GetPixel(0, 0).a);
        Assert.Equal(0, icon.GetPixel(size - 1, 0).a);
        Assert.Equal(0, icon.GetPixel(0, size - 1).a);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).a);
        // Everything well inside the square is covered: the layers are laid over the sky, never punched through it.
        int from = size / 8, to = size - 1 - size / 8;
        for (int y = from; y <= to; y++)
        for (int x = from; x <= to; x++)
            Assert.Equal(255, icon.GetPixel(x, y).a);
    }

    [Fact]
    public void The_car_body_is_red_and_the_road_dark_below_it()
    {
        var icon = AppIconArt.Paint(256);
        // Design point (30, 40) is on the body, (32, 60) on the road between two dashes; 4 pixels a design unit.
        Color32 body = icon.GetPixel(30 * 4, 40 * 4), road = icon.GetPixel(20 * 4, 60 * 4);
        Assert.True(body.r > 150 && body.g < 90 && body.b < 90, $"body {body.r},{body.g},{body.b}");
        Assert.True(road.r < 60 && road.g < 60 && road.b < 80, $"road {road.r},{road.g},{road.b}");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(2048)]
    public void A_size_no_icon_has_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIconArt.Paint(size));
}
