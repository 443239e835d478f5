using NearMiss.Game;
using NearMiss.Platform;

namespace NearMiss.Tests.Game;

/// <summary>A player controller that never wakes, holding just a configuration, so table lookups can be tested alone.</summary>
internal static class TableFixture
{
    public static (HeadlessHost host, PlayerController pc) WithConfig(GameConfig cfg)
    {
        var host = HeadlessHost.Create();
        var o = host.engine.CreateObject("pc");
        o.SetActive(false);
        var pc = o.AddComponent<PlayerController>();
        pc.gameConfig = cfg;
        PlayerController.instance = pc;
        Util.ResetStatics();
        return (host, pc);
    }

    public static T Rec<T>(float distance) where T : DistanceConfig, new() => new() { distance = distance };
}
