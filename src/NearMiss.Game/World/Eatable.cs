using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>Marks a scene object as something the car collects (a coin).</summary>
public sealed class Eatable : Component, ICoin
{
}
