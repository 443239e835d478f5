/*
 * Checks the HUD of a running game against the run's own data: the police gauge and health bars,
 * the combo pop-up, and the layout and memory costs. The tests start a run in a headless fixture,
 * set health or raise combo events on its data, step frames, and read the resulting UI components.
 * HoldHp1 keeps health at a chosen value so that the police gap can settle. The cost tests warm up
 * first and then compare counters taken before and after a loop, so nothing that allocates may be
 * placed between the two readings.
 */
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

/// <summary>The HUD during a run: health bars and police gauge following the run, the combo pop-up, and its cost.</summary>
public sealed class HudTests
{
    /// <summary>Runs frames with hp1 held at a value and no regeneration, hp2 full.</summary>
    private static void HoldHp1(GameFixture g, float hp1, int frames)
    {
        // Switching off regeneration is not enough, since the run itself can change health. Both
        // values are therefore written again before every frame, and a change made by a frame
        // lasts no longer than that frame.
        g.data.incHp1PerSecond = 0;
        g.data.incHp2PerSecond = 0;
        for (int i = 0; i < frames; i++)
        {
            g.data.hp1 = hp1;
            g.data.hp2 = g.data.maxHp2;
            g.Frames(1);
        }
    }

    /// <summary>
    /// The gap follows hp1 linearly: 60 gives 1.8 + 1.4 * 0.6 = 2.64 and 5 gives 1.8 + 0.07 = 1.87.
    /// The warning row flips somewhere between 60 and 30.
    /// </summary>
    [Theory]
    // hp1 held | police gap the chase settles at (1.8 + 1.4 · hp1 / 100) | warning shown
    [InlineData(100f, 3.2f, false)]
    [InlineData(60f, 2.64f, false)]
    [InlineData(30f, 2.22f, true)]
    [InlineData(5f, 1.87f, true)]
    public void The_police_gauge_and_the_health_bars_follow_the_run(float hp1, float gap, bool warned)
    {
        using var g = new GameFixture();
        g.StartRun();
        // Ninety frames give the chase time to reach its gap; read earlier, the distance would
        // still be on its way there.
        HoldHp1(g, hp1, 90);
        var gauge = g.session.uimgr.gameView.GetComponent<UIPoliceGauge>()!;
        var bars = g.session.uimgr.gameView.GetComponent<UIHealthBars>()!;
        float shown = g.player.transform.position.Z - g.player.policeCar.position.Z;

        Assert.Equal(shown, gauge.distance);
        // The settled gap is compared to one decimal only, while the gauge must match the measured
        // distance exactly.
        Assert.Equal(gap, shown, 1);
        Assert.Equal("POLICE " + shown.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m", gauge.txtDistance.text);
        Assert.Equal(warned, gauge.warning!.activeInHierarchy);
        // The icon follows to within a quarter of a reference unit (smaller steps are not worth a layout).
        float iconX = -48f - gauge.trackLength * shown / UIPoliceGauge.GaugeRange;
        Assert.InRange(gauge.policeIcon.anchoredPosition.X, iconX - 0.26f, iconX + 0.26f);
        // Closeness runs against distance: it is 1 when the police touch the player and 0 at the
        // full GaugeRange.
        Assert.Equal(1f - shown / UIPoliceGauge.GaugeRange, gauge.closeness!.fillAmount, 3);

        Assert.Equal(g.data.hp1 / g.data.maxHp1, bars.hp1Fill.fillAmount, 4);
        Assert.Equal(1f, bars.hp2Fill.fillAmount);
        // Health is rounded up, so 0.2 would read as 1 and the label does not show 0 while some
        // health is left.
        Assert.Equal(((int)MathF.Ceiling(g.data.hp1)).ToString(), bars.txtHp1!.text);
        Assert.Equal(((int)g.data.maxHp2).ToString(), bars.txtHp2!.text);
    }

    [Fact]
    public void The_gauge_closes_in_as_hp1_falls_and_the_gap_stays_readable_as_it_changes()
    {
        using var g = new GameFixture();
        g.StartRun();
        HoldHp1(g, 100f, 60);
        var gauge = g.session.uimgr.gameView.GetComponent<UIPoliceGauge>()!;
        float far = gauge.distance, farX = gauge.policeIcon.anchoredPosition.X;
        HoldHp1(g, 10f, 60);
        // The settled gaps are 3.2 at hp1 100 and 1.8 + 0.14 = 1.94 at hp1 10, a difference of
        // 1.26, so a drop of more than 1 leaves room for a chase not quite settled.
        Assert.True(gauge.distance < far - 1f);
        Assert.True(gauge.policeIcon.anchoredPosition.X > farX + 30f, "the police icon should move up to the car");
    }

    [Fact]
    public void Each_combo_replaces_the_popup_and_restarts_its_animation_the_chain_showing_apart_from_the_text()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Frames(5);
        var view = g.session.uimgr.gameView;
        var anim = view.shakeBox.sceneObject.GetComponent<UIAnimator>()!;
        int bonus = g.session.config.奖励分;

        // The award grows with the chain: bonus, then 2 * bonus, then 3 * bonus. The chain badge
        // stays off for the first combo and counts from the second, so the events must follow
        // closely enough to belong to one chain.
        g.data.OnCombleEvent("Near Miss!");
        Assert.Equal("Near Miss!\n+" + bonus, view.txtPopText.text);
        Assert.False(view.chainBadge!.activeSelf);
        g.Frames(20);
        Assert.True(anim.elapsed > 0.3f);

        g.data.OnCombleEvent("SICK JUMP!");
        // The clip had passed 0.3 seconds, so 0 proves a restart. After one more frame it must
        // stand at exactly one time step, which would fail if it were advanced twice.
        Assert.Equal(0f, anim.elapsed);
        Assert.Equal("SICK JUMP!\n+" + 2 * bonus, view.txtPopText.text);
        Assert.True(view.chainBadge.activeSelf);
        Assert.Equal("COMBO x2", view.txtChain!.text);
        g.Frames(1);
        Assert.Equal(g.host.fixedDeltaTime, anim.elapsed, 5);

        g.data.OnCombleEvent("DESTRUCTION!");
        Assert.Equal("DESTRUCTION!\n+" + 3 * bonus, view.txtPopText.text);
        Assert.Equal("COMBO x3", view.txtChain.text);

        // The pop-up leaves by itself: once its clip ends it is drawn fully transparent.
        g.Frames(120);
        Assert.False(anim.isPlaying);
        // Single also demands that the label still has exactly one draw command; the pop-up fades
        // through its alpha and is not removed.
        var text = g.engine.ui.commands.Single(c => c.label == view.txtPopText);
        Assert.Equal(0f, text.color.a);
    }

    [Fact]
    public void Combo_popups_and_hud_values_are_written_without_allocating()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Frames(5);
        var view = g.session.uimgr.gameView;
        // The first pop-up is shown before the measurement, so its one-time setup is not counted.
        view.ShowCombleScore(12345, "Near Miss!");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The chain, the texts and the numbers change on every pass, so a label that skips
            // unchanged values cannot hide an allocation.
            g.data.comble = i;
            view.ShowCombleScore(i * 37, i % 2 == 0 ? "Near Miss!" : "SICK JUMP!");
            view.ShowMeter(i * 11);
            view.SetScoreText(i * 1000);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void With_every_screen_built_a_paused_hud_costs_no_layout_and_a_running_one_little()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.FramesAlive(120);
        var ui = g.engine.ui;

        // Running: only moving parts are laid out; a full rebuild comes only with an element shown or hidden.
        int frames = 300, laidOut = 0, fullBefore = ui.fullLayouts, maxVisited = 0;
        for (int i = 0; i < frames; i++)
        {
            g.FramesAlive(1);
            laidOut += ui.laidOutElements;
            maxVisited = Math.Max(maxVisited, ui.visitedElements);
        }
        int rebuilt = ui.fullLayouts - fullBefore;
        // With 300 frames, fewer than 30 may need a full layout. The next check allows on average
        // less than a quarter of the visible elements per frame: with 200 visible, the total must
        // stay below 300 * 200 / 4 = 15000.
        Assert.True(rebuilt < frames / 10, $"{rebuilt} full layouts in {frames} frames");
        Assert.True(laidOut < frames * maxVisited / 4, $"{laidOut} elements laid out in {frames} frames of up to {maxVisited} visible");

        // Paused: once the panel has come in, nothing is laid out and nothing allocated.
        g.host.feed.KeyDown(Key.P);
        g.host.feed.KeyUp(Key.P);
        g.Frames(150);
        int fullPaused = ui.fullLayouts;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int laidOutPaused = 0;
        for (int i = 0; i < 60; i++) { g.Frames(1); laidOutPaused += ui.laidOutElements; }
        // The bytes are read straight after the loop, before the later checks build their message
        // strings, which would count as allocations.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(fullPaused, ui.fullLayouts);
        // The pulsing police warning is the one thing that may move.
        Assert.True(laidOutPaused <= 60 * 2, $"{laidOutPaused} elements laid out in 60 paused frames");
        // The pause panel may add at most 40 visited elements to the busiest running frame.
        Assert.True(ui.visitedElements <= maxVisited + 40);
    }
}
