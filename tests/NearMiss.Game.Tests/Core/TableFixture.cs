/*
 * Builds the smallest game in which distance tables and random draws can be used. WithConfig does
 * the set-up, and tests then take the tables, the generator or the host from the result.
 */
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Core;

/// <summary>A game holding just a configuration and a player controller that never wakes, so table lookups can be tested alone.</summary>
internal sealed class TableFixture
{
    private TableFixture(HeadlessHost host, PlayerController pc)
    {
        this.host = host;
        this.pc = pc;
    }

    public HeadlessHost host { get; }
    public PlayerController pc { get; }
    public DistanceTables tables => host.engine.game.tables;
    public GameRandom random => host.engine.game.random;

    public void Deconstruct(out HeadlessHost host, out PlayerController pc) => (host, pc) = (this.host, this.pc);

    public static TableFixture WithConfig(GameConfig cfg)
    {
        var host = HeadlessHost.Create();
        GameContextAccess.Attach(host.engine);
        var o = host.engine.CreateObject("pc");
        // Must come before AddComponent: a component added to an active object would wake at once,
        // before gameConfig is set.
        o.SetActive(false);
        var pc = o.AddComponent<PlayerController>();
        pc.gameConfig = cfg;
        return new TableFixture(host, pc);
    }

    /// <summary>
    /// Leaves everything but the distance at its default, enough for lookups that go by distance.
    /// </summary>
    public static T Rec<T>(float distance) where T : DistanceConfig, new() => new() { distance = distance };
}
