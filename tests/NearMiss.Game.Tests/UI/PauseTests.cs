/*
 * Runs whole games through GameFixture to check pausing, from the input that starts it to the
 * resume or quit that ends it. Inputs go in through the host's feed, a focus change or a named
 * button, and a frame is run for key and pad input to take effect. State turns the run into text,
 * so a test takes it before and after some frames and compares the two strings. ParseCarZ reads
 * the car's position back out of that text.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Objects;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

/// <summary>Pausing a run: the ways in, what stands still, resuming exactly, and quitting to the start screen.</summary>
public sealed class PauseTests
{
    private static void Press(GameFixture g, Key k)
    {
        g.host.feed.KeyDown(k);
        g.host.feed.KeyUp(k);
    }

    /// <summary>
    /// Sends one of the inputs named in the theory's rows and runs the one frame in which the game
    /// reacts. A name without a case sends nothing, so a new row needs a case here too.
    /// </summary>
    private static void PauseBy(GameFixture g, string how)
    {
        switch (how)
        {
            case "Escape": Press(g, Key.Escape); break;
            case "P": Press(g, Key.P); break;
            // The focus stays lost after this, so the caller has to give it back.
            case "focus lost": g.host.SetFocus(false); break;
            case "pause button": g.Click("btnPause"); break;
            case "pad Start": g.host.feed.PadButtonDown(PadButton.Start); g.host.feed.PadButtonUp(PadButton.Start); break;
        }
        g.Frames(1);
    }

    /// <summary>Everything of the run that must stand still, as text, so two states compare in one assertion.</summary>
    private static string State(GameFixture g)
    {
        var p = g.player;
        var d = g.data;
        var npcs = new List<string>();
        foreach (var root in g.engine.roots)
            foreach (var n in root.GetComponentsInChildren<NpcController>())
                npcs.Add($"{n.name}@{n.transform.position}");
        // The list follows the order of roots and children, which is no part of the run's state.
        // Sorting by ordinal keeps a mere reordering from failing the comparison.
        npcs.Sort(StringComparer.Ordinal);
        // ParseCarZ looks for the "car=<" label in this text, so renaming it here breaks that
        // method.
        return $"state={p.gameState} car={p.transform.position} police={p.policeCar.position} target={p.playerTargetX} "
               + $"score={d.score} hp1={d.hp1} hp2={d.hp2} comble={d.comble} combleTime={d.combleTime} hit={d.HitScale} "
               + $"fly={p.isFlying} glow={p.isGlowing} time={g.engine.time.time} scale={g.engine.time.timeScale} "
               + $"pitch={p.GetComponent<GameSound>()!.sourceEngine.pitch} fov={p.mainCamera.fieldOfView} npcs={string.Join(";", npcs)}";
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("focus lost")]
    [InlineData("pause button")]
    [InlineData("pad Start")]
    public void Each_way_in_pauses_the_run_and_nothing_advances_until_it_is_resumed(string how)
    {
        using var g = new GameFixture();
        g.StartRun();
        g.FramesAlive(120);
        var pause = g.session.uimgr.gameView.pause!;
        PauseBy(g, how);
        Assert.True(g.engine.paused);
        Assert.True(g.session.uimgr.gameView.pauseView!.sceneObject.activeInHierarchy);
        Assert.True(g.engine.audio.paused, "the engine sound should fall silent");
        var frozen = State(g);

        // The state includes the engine's time and time scale, so the game clock must stand still
        // as well as the car, police and NPCs.
        g.Frames(240);
        Assert.Equal(frozen, State(g));
        Assert.Equal(1, pause.pauses);
        // A pause is kept apart from the game state, which stays PLAYING behind the panel.
        Assert.Equal(GameState.PLAYING, g.player.gameState);

        if (how == "focus lost")
        {
            // Regaining the focus leaves the panel up: the player resumes when ready.
            g.host.SetFocus(true);
            g.Frames(5);
            Assert.True(g.engine.paused);
        }
        // Escape and P also resume when pressed again, so those rows test the toggle. The other
        // three rows leave through the resume button.
        if (how is "Escape" or "P") Press(g, how == "P" ? Key.P : Key.Escape); else g.Click("btnResume");
        g.Frames(1);
        Assert.False(g.engine.paused);
        Assert.False(g.engine.audio.paused);
        Assert.False(g.session.uimgr.gameView.pauseView!.sceneObject.activeSelf);
        g.Frames(5);
        Assert.True(g.player.transform.position.Z > ParseCarZ(frozen), "the run should go on after resuming");
    }

    private static float ParseCarZ(string state)
    {
        // The label "car=<" is five characters long, so at points to the first character of X.
        // With "car=<0, 0.5, 42.25>" the parts are "0", " 0.5" and " 42.25", and the result is
        // 42.25.
        int at = state.IndexOf("car=<", StringComparison.Ordinal) + 5;
        var parts = state[at..state.IndexOf('>', at)].Split(',');
        return float.Parse(parts[2].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_paused_and_resumed_run_goes_on_exactly_as_one_never_paused()
    {
        // Two games one after the other: the same seed, with and without a pause.
        (string before, string after) Play(bool pause)
        {
            using var g = new GameFixture();
            g.StartRun();
            g.FramesAlive(150);
            var before = State(g);
            // No frame runs between the key press and the shared single frame below. That frame
            // takes the key in one game and is plain play in the other, so both must end with 1 +
            // 300 frames of play after the first 150.
            if (pause) Press(g, Key.P);
            g.FramesAlive(1);
            if (pause)
            {
                g.Frames(200);
                g.Click("btnResume");
                // A click between frames: the next frame runs.
            }
            g.FramesAlive(300);
            Assert.True(g.data.score > 0);
            return (before, State(g));
        }
        var paused = Play(true);
        var straight = Play(false);
        // Equal states before the pause show that the seed makes both games alike. Without that, a
        // difference at the end would say nothing about pausing.
        Assert.Equal(straight.before, paused.before);
        Assert.Equal(straight.after, paused.after);
    }

    [Theory]
    [InlineData("start screen")]
    [InlineData("game over")]
    public void Outside_a_run_neither_keys_nor_a_lost_focus_pause(string where)
    {
        using var g = new GameFixture();
        if (where == "game over") { g.StartRun(); g.Frames(10); g.Wreck(); }
        Press(g, Key.Escape);
        g.Frames(1);
        Press(g, Key.P);
        g.host.feed.PadButtonDown(PadButton.Start);
        g.host.feed.PadButtonUp(PadButton.Start);
        g.host.SetFocus(false);
        g.Frames(2);
        Assert.False(g.engine.paused);
        // activeInHierarchy is also false when a parent is hidden, so this asks whether the panel
        // can be seen, not whether its own flag is off.
        Assert.False(g.session.uimgr.gameView.pauseView!.sceneObject.activeInHierarchy);
    }

    [Theory]
    // stored best | score at quit | best after
    [InlineData(0, 700, 700)]
    [InlineData(900, 700, 900)]
    [InlineData(700, 700, 700)]
    public void Quitting_from_the_pause_panel_returns_to_the_start_screen_and_keeps_the_higher_best(int best, int score, int expected)
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt(PrefKeys.BeatScore, best));
        g.StartRun();
        g.FramesAlive(30);
        Press(g, Key.Escape);
        g.Frames(2);
        // The run stands still here, so no frame can add points between setting the score and
        // quitting.
        g.data.score = score;
        g.Click("btnQuit");
        // No frame runs after the click, so quitting must have done all of this by the time Click
        // returns.
        Assert.False(g.engine.paused);
        Assert.Equal(GameState.START, g.player.gameState);
        Assert.Equal(expected, g.engine.prefs.GetInt(PrefKeys.BeatScore, 0));
        var ui = g.session.uimgr;
        Assert.False(ui.gameView.sceneObject.activeSelf);
        Assert.False(ui.gameView.pauseView!.sceneObject.activeSelf);
        Assert.True(ui.startView.sceneObject.activeSelf);
        Assert.False(ui.retryView.sceneObject.activeSelf);
        Assert.False(ui.reviveView.sceneObject.activeSelf);
        Assert.Equal(1f, g.engine.time.timeScale);
        Assert.Equal(g.player.startPos, g.player.transform.position);
        // Quitting stores the best score without counting as a game over, which is also why
        // neither the revive offer nor the result screen may show.
        Assert.Equal(0, g.player.counters.gameOvers);

        // The next run starts fresh and can be paused again.
        g.Frames(2);
        g.StartRun();
        g.Frames(10);
        Assert.True(g.player.transform.position.Z > g.player.startPos.Z);
        Press(g, Key.P);
        g.Frames(2);
        Assert.True(g.engine.paused);
    }
}
