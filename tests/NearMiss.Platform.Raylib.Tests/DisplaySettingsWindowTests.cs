using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// The window's display settings through raylib: size changes (kept within the monitor), full screen and back to
/// the size asked for meanwhile, and vsync, with frames still running. Skipped without a display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplaySettingsWindowTests
{
    [SkippableFact]
    public void Size_full_screen_and_vsync_reach_the_window()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var engine = new Engine(EngineServices.Create(null, new SystemClock(), 1, logToStderr: false));
        var host = RaylibHost.Open(engine, new RaylibHostOptions { width = 640, height = 360, audio = false });
        try
        {
            var display = engine.display;
            Assert.IsNotType<HeadlessDisplay>(display);
            var monitor = display.monitorSize;
            Assert.True(monitor.width >= 640 && monitor.height >= 360, $"monitor {monitor}");

            display.SetWindowSize(new PixelSize(800, 600));
            host.RunOneFrame();
            Assert.Equal(new PixelSize(800, 600), display.windowSize);
            Assert.Equal((800, 600), (engine.input.screenWidth, engine.input.screenHeight));

            // Larger than the monitor: as large as it.
            display.SetWindowSize(new PixelSize(monitor.width + 500, monitor.height + 500));
            host.RunOneFrame();
            Assert.Equal((monitor.width, monitor.height), (RL.GetScreenWidth(), RL.GetScreenHeight()));

            display.SetWindowSize(new PixelSize(640, 360));
            display.SetFullscreen(true);
            host.RunOneFrame();
            Assert.True(display.fullscreen);
            Assert.Equal((monitor.width, monitor.height), (RL.GetScreenWidth(), RL.GetScreenHeight()));
            // A size asked for while full screen waits for the window to leave it.
            display.SetWindowSize(new PixelSize(800, 450));
            Assert.Equal(new PixelSize(800, 450), display.windowSize);
            host.RunOneFrame();
            Assert.Equal(monitor.width, RL.GetScreenWidth());
            display.SetFullscreen(false);
            host.RunOneFrame();
            Assert.False(display.fullscreen);
            Assert.Equal((800, 450), (RL.GetScreenWidth(), RL.GetScreenHeight()));

            display.SetVsync(true);
            Assert.True(display.vsync);
            for (int i = 0; i < 3; i++) Assert.True(host.RunOneFrame());
            display.SetVsync(false);
            Assert.False(display.vsync);
        }
        finally
        {
            host.Shutdown();
            engine.log.Dispose();
        }
    }
}
