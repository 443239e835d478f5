using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>An empty marker component carried by some templates.</summary>
public sealed class Config : Component
{
}
