using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// Pauses a run: Esc, P or the pad's Start, or the window losing the focus, while a run is played. The engine then stands still
/// (game time, motion, timers, physics, sound) and the pause panel shows; resuming goes on from the very frame
/// it stopped at. Quitting leaves the run for the start screen. Sits on the HUD, which is shown for every run.
/// </summary>
[RunsWhilePaused]
public sealed class GamePause : Component
{
    public UIPauseView pauseView = null!;

    /// <summary>Pauses since the game was built (for the report and tests).</summary>
    public int pauses { get; private set; }

    public bool isPaused => engine.paused;

    protected override void Update()
    {
        var pc = engine.game.player;
        // A run ended some other way while paused (nothing can, but never leave the game frozen).
        if (engine.paused && (pc == null || pc.gameState != GameState.PLAYING)) { Resume(); return; }
        // Over the settings screen, Esc is that screen's (back to this panel).
        if (pc != null && UIMgr.Of(engine)?.settingsView is { isShown: true }) return;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetPadButtonDown(PadButton.Start))
        {
            if (engine.paused) Resume(); else Pause();
        }
    }

    /// <summary>Losing the focus pauses the run; regaining it leaves the panel up until the player resumes.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    /// <summary>Pauses the run being played (nothing happens outside a run or when already paused).</summary>
    public void Pause()
    {
        var pc = engine.game.player;
        if (engine.paused || pc == null || pc.gameState != GameState.PLAYING) return;
        engine.paused = true;
        pauses++;
        pauseView.Show(true);
        log.Info("game paused");
    }

    public void Resume()
    {
        if (!engine.paused) return;
        engine.paused = false;
        pauseView.Show(false);
        // A drag held over the pause must not jump the steering when the run goes on.
        engine.game.pointer.ForgetDrag();
        log.Info("game resumed");
    }

    /// <summary>Leaves the run for the start screen, as the result screen's button does (see PlayerController.QuitRun).</summary>
    public void QuitToStart()
    {
        Resume();
        engine.game.player?.QuitRun();
    }
}
