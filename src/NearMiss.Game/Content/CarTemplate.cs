namespace NearMiss.Game.Content;

/// <summary>
/// A car template the configuration's tables name: its name and the values its driving component starts with
/// (speed in units per second, negative for oncoming cars; the damage it deals to the first and second health bar).
/// </summary>
public record CarTemplate(string name, float speed, int damage1, int damage2);

/// <summary>A traffic car template: a <see cref="CarTemplate"/> in a paint of its own (0xRRGGBB).</summary>
public sealed record TrafficTemplate(string name, uint paint, float speed, int damage1, int damage2)
    : CarTemplate(name, speed, damage1, damage2);
