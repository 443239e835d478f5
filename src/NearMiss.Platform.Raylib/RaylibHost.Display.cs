namespace NearMiss.Platform.Raylib;

public sealed partial class RaylibHost
{
    /// <summary>Gives the engine this window as its display: full screen, size and vsync go to raylib.</summary>
    private void AttachDisplay() => engine.display = new RaylibDisplay(engine.log);
}
