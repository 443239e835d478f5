namespace NearMiss.Platform;

/// <summary>
/// The headless host's stand-in for the window's mesh uploads: the same cache and rules, with nothing sent
/// anywhere. A mesh is "uploaded" when it is first drawn and again after it changes, and one asked to drop its
/// readable copy does so then, as in the window.
/// </summary>
public sealed class HeadlessMeshCache : MeshGpuCache<bool>
{
    protected override bool Upload(Mesh source, ref bool gpu, bool loaded) => gpu = true;

    protected override void Unload(ref bool gpu) => gpu = false;
}
