namespace NearMiss.Platform;

/// <summary>
/// Marks a component type whose per-frame hooks keep running while the engine is paused: UI animation and
/// whatever listens for the key that ends the pause. Everything else stands still.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhilePausedAttribute : Attribute
{
}
