using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>Marks a pooled clone whose static meshes are to be merged once; the merging arrives with mesh batching.</summary>
public sealed class CombineMesh : Component
{
}
