using NearMiss.Game.Content.Models.Sky;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Content;

/// <summary>A game nobody watches leaves out what only drawing needs; a watched one has it all.</summary>
public sealed class UndrawnGameTests
{
    [Theory]
    [InlineData(true, SkyTextureFactory.Width, SkyTextureFactory.Height)]
    [InlineData(false, 1, 1)]
    public void Only_a_drawn_game_paints_its_sky(bool drawn, int width, int height)
    {
        var host = HeadlessHost.Create(seed: 2);
        var session = GameSession.Build(host.engine, new GameOptions { seed = 2, drawn = drawn });
        var sky = session.roadManager.sky!.sharedMaterial!.mainTexture!;
        Assert.Equal((width, height), (sky.width, sky.height));
        host.engine.log.Dispose();
    }
}
