namespace NearMiss.Platform.Tests.Scene;

public sealed class LifecycleTests
{
    [Fact]
    public void A_component_is_created_at_once_started_in_the_next_frame_then_runs_the_frame_steps_in_order()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        host.engine.CreateObject("car").AddRecorder(journal, "a");

        // Both hooks ran inside AddRecorder, before any frame; start is still pending.
        Assert.Equal(new[] { "a:awake@0", "a:enable@0" }, journal.entries);

        host.RunFrames(2);

        Assert.Equal(new[]
        {
            "a:awake@0", "a:enable@0",
            "a:start@1", "a:update@1", "a:late@1", "a:gui@1",
            "a:update@2", "a:late@2", "a:gui@2",
        }, journal.entries);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("gui")]
    [InlineData("endOfFrame")]
    public void A_component_added_during_a_frame_is_created_then_and_starts_in_the_next_frame(string when)
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var spawner = host.engine.CreateObject("spawner").AddComponent<Hook>();
        // The spawner's own start falls in frame 1, so frame 2 is an ordinary frame for it.
        spawner.frame = 2;
        spawner.when = when;
        spawner.action = h => h.engine.CreateObject("spawned").AddRecorder(journal, "s");
        // Only this case needs to be armed before the frames run; the others rely on frame and
        // when alone.
        if (when == "endOfFrame") spawner.RunAtEndOfFrame();

        host.RunFrames(3);

        // Only the spawned object has a recorder, so its first three hooks sit at fixed positions
        // in the journal.
        Assert.Equal("s:awake@2", journal.entries[0]);
        Assert.Equal("s:enable@2", journal.entries[1]);
        Assert.Equal("s:start@3", journal.entries[2]);
        // When the spawn happens in update, the late and gui steps of frame 2 are still to come.
        // Their absence shows that a component not yet started is kept out of the rest of the
        // frame.
        Assert.DoesNotContain("s:update@2", journal.entries);
        Assert.DoesNotContain("s:late@2", journal.entries);
        Assert.DoesNotContain("s:gui@2", journal.entries);
        Assert.Contains("s:update@3", journal.entries);
    }

    [Fact]
    public void Components_update_in_the_order_they_were_added_within_each_step()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        host.engine.CreateObject("one").AddRecorder(journal, "a");
        host.engine.CreateObject("two").AddRecorder(journal, "b");
        journal.Clear();

        host.RunFrames(1);

        // Entries are grouped by step, not by component: b starts before a updates.
        Assert.Equal(new[]
        {
            "a:start@1", "b:start@1", "a:update@1", "b:update@1", "a:late@1", "b:late@1", "a:gui@1", "b:gui@1",
        }, journal.entries);
    }

    [Fact]
    public void A_disabled_component_skips_the_frame_steps_and_gets_enable_and_disable_hooks()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var r = host.engine.CreateObject("car").AddRecorder(journal, "a");
        host.RunFrames(1);
        journal.Clear();

        r.enabled = false;
        r.enabled = false; // no second hook for the same value
        host.RunFrames(2);
        Assert.Equal(new[] { "a:disable@1" }, journal.entries);
        Assert.False(r.isActiveAndEnabled);

        journal.Clear();
        r.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "a:enable@3", "a:update@4", "a:late@4", "a:gui@4" }, journal.entries);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var r = host.engine.CreateObject("car").AddRecorder(journal, "a");
        r.enabled = false;
        host.RunFrames(3);
        // Only start is ruled out here: awake, enable and disable were all journaled at frame 0.
        Assert.DoesNotContain(journal.entries, e => e.StartsWith("a:start", StringComparison.Ordinal));

        r.enabled = true;
        host.RunFrames(1);
        Assert.Equal(1, journal.Count("a:start@4"));
        Assert.Contains("a:update@4", journal.entries);
        Assert.Equal(ComponentStage.Started, r.stage);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var parent = host.engine.CreateObject("parent");
        var child = host.engine.CreateObject("child", parent.transform);
        var offChild = host.engine.CreateObject("offChild", parent.transform);
        parent.AddRecorder(journal, "p");
        child.AddRecorder(journal, "c");
        // Switched off by its own flag, so the parent's activation must neither disable it again
        // nor enable it later.
        offChild.AddRecorder(journal, "o").enabled = false;
        host.RunFrames(1);
        journal.Clear();

        parent.SetActive(false);
        // The parent's hook precedes the child's. There is no "o" entry because that recorder was
        // already disabled.
        Assert.Equal(new[] { "p:disable@1", "c:disable@1" }, journal.entries);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own switch and stays true; activeInHierarchy also depends on
        // the ancestors.
        Assert.True(child.activeSelf);

        journal.Clear();
        host.RunFrames(2);
        Assert.Empty(journal.entries);

        parent.SetActive(true);
        Assert.Equal(new[] { "p:enable@3", "c:enable@3" }, journal.entries);
        host.RunFrames(1);
        Assert.Contains("c:update@4", journal.entries);
        Assert.DoesNotContain(journal.entries, e => e.StartsWith("o:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_and_started_only_when_the_object_is_activated()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var o = host.engine.CreateObject("hidden");
        // Must come before AddRecorder, since adding to an active object would run awake at once.
        o.SetActive(false);
        var r = o.AddRecorder(journal, "h");
        host.RunFrames(2);
        Assert.Empty(journal.entries);
        Assert.Equal(ComponentStage.Added, r.stage);

        o.SetActive(true);
        // Activation runs the postponed awake and enable inside SetActive, stamped with frame 2,
        // the last one run; start still waits for the next frame.
        Assert.Equal(new[] { "h:awake@2", "h:enable@2" }, journal.entries);
        host.RunFrames(1);
        Assert.Equal("h:start@3", journal.entries[2]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_runs_the_destroyed_hook_once()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var parent = host.engine.CreateObject("parent");
        var child = host.engine.CreateObject("child", parent.transform);
        parent.AddRecorder(journal, "p");
        child.AddRecorder(journal, "c");
        var killer = host.engine.CreateObject("killer").AddComponent<Hook>();
        killer.frame = 2;
        killer.action = h =>
        {
            h.engine.Destroy(parent);
            // The repeated request must not run the hooks twice; the counts of 1 below check that.
            h.engine.Destroy(parent);
        };
        host.RunFrames(1);
        journal.Clear();

        host.RunFrames(1);
        // The rest of frame 2 still runs for the doomed object.
        Assert.Contains("p:late@2", journal.entries);
        Assert.Contains("p:gui@2", journal.entries);
        Assert.Equal(1, journal.Count("p:destroy@2"));
        Assert.Equal(1, journal.Count("c:destroy@2"));
        Assert.True(journal.IndexOf("c:disable@2") < journal.IndexOf("c:destroy@2"));
        Assert.True(parent.isDestroyed);
        Assert.True(child.isDestroyed);
        // Only the parent is looked for, as the child was never a root.
        Assert.DoesNotContain(parent, host.engine.roots);

        journal.Clear();
        // Both calls on a destroyed object must do nothing. Two frames are run so that a wrongly
        // queued destruction would have time to show up.
        host.engine.DestroyImmediate(parent);
        host.engine.Destroy(parent);
        host.RunFrames(2);
        Assert.Empty(journal.entries);
    }

    [Fact]
    public void DestroyImmediate_destroys_at_once_and_a_later_Destroy_of_the_same_object_does_nothing()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var o = host.engine.CreateObject("car");
        var r = o.AddRecorder(journal, "a");
        host.RunFrames(1);
        journal.Clear();

        host.engine.Destroy(o);
        // Overtakes the destruction queued on the line above, which would otherwise wait for the
        // end of the next frame.
        host.engine.DestroyImmediate(o);
        Assert.Equal(new[] { "a:disable@1", "a:destroy@1" }, journal.entries);
        Assert.True(r.isDestroyed);
        Assert.Null(o.GetComponent<Recorder>());

        host.RunFrames(2);
        // Still the same two entries after the queued request has come due, so it did not destroy
        // the object again.
        Assert.Equal(2, journal.entries.Count);
    }

    [Fact]
    public void A_component_destroyed_before_it_was_created_never_gets_its_hooks()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var o = host.engine.CreateObject("hidden");
        o.SetActive(false);
        o.AddRecorder(journal, "h");
        // The recorder never reached awake, so it gets no disable or destroy hook either: hooks
        // that undo creation run only for components that were created.
        host.engine.DestroyImmediate(o);
        host.RunFrames(1);
        Assert.Empty(journal.entries);
    }

    [Fact]
    public void RemoveComponent_destroys_only_that_component()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var o = host.engine.CreateObject("car");
        var a = o.AddRecorder(journal, "a");
        o.AddRecorder(journal, "b");
        host.RunFrames(1);
        journal.Clear();

        o.RemoveComponent(a);
        o.RemoveComponent(a);
        host.RunFrames(1);

        Assert.Equal(new[] { "a:disable@1", "a:destroy@1", "b:update@2", "b:late@2", "b:gui@2" }, journal.entries);
        Assert.Single(o.components);
    }

    /// <summary>
    /// A move is allowed one stage forward, or from a live stage straight to Destroyed. Skipping a
    /// stage (Added to Started), staying put, going back and leaving Destroyed must all throw.
    /// </summary>
    [Theory]
    [InlineData(ComponentStage.Added, ComponentStage.Created, true)]
    [InlineData(ComponentStage.Created, ComponentStage.Started, true)]
    [InlineData(ComponentStage.Added, ComponentStage.Destroyed, true)]
    [InlineData(ComponentStage.Created, ComponentStage.Destroyed, true)]
    [InlineData(ComponentStage.Started, ComponentStage.Destroyed, true)]
    [InlineData(ComponentStage.Added, ComponentStage.Added, false)]
    [InlineData(ComponentStage.Added, ComponentStage.Started, false)]
    [InlineData(ComponentStage.Created, ComponentStage.Created, false)]
    [InlineData(ComponentStage.Created, ComponentStage.Added, false)]
    [InlineData(ComponentStage.Started, ComponentStage.Created, false)]
    [InlineData(ComponentStage.Started, ComponentStage.Started, false)]
    [InlineData(ComponentStage.Destroyed, ComponentStage.Destroyed, false)]
    [InlineData(ComponentStage.Destroyed, ComponentStage.Created, false)]
    [InlineData(ComponentStage.Destroyed, ComponentStage.Started, false)]
    public void Stages_only_move_forward(ComponentStage from, ComponentStage to, bool allowed)
    {
        var host = TestHosts.New();
        var o = host.engine.CreateObject("x");
        o.SetActive(false); // keeps the component in Added until the test moves it
        var c = o.AddComponent<Recorder>();
        // Writes the field directly to reach the starting stage without MoveTo's check, which is
        // the thing under test.
        c._stage = from;

        if (allowed)
        {
            c.MoveTo(to);
            Assert.Equal(to, c.stage);
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(() => c.MoveTo(to));
            // The message must quote the object's name, so that a failure can be traced to its
            // object.
            Assert.Contains("'x'", e.Message);
            // A refused move leaves the stage as it was.
            Assert.Equal(from, c.stage);
        }
    }

    // ---------------------------------------------------------------- build scopes

    /// <summary>Notes, in its created hook, whether the reference set after it was added is already there.</summary>
    public sealed class NeedsTarget : Recorder
    {
        public Transform? target;
        /// <summary>
        /// Does not call the base hook, so the journal shows this note in place of the plain
        /// "awake".
        /// </summary>
        protected internal override void Awake() => Note(target == null ? "awake-without-target" : "awake-with-target");
    }

    [Fact]
    public void Created_hooks_wait_for_the_outermost_build_scope_then_run_in_the_order_added()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var e = host.engine;

        using (e.BeginBuild())
        {
            var car = e.CreateObject("car");
            var needs = new NeedsTarget { journal = journal, tag = "n" };
            car.AddComponent(needs);
            // Closing this inner scope must not release the hooks; the empty journal after it
            // proves that nesting is tracked.
            using (e.BeginBuild())
            {
                e.CreateObject("wheel", car.transform).AddRecorder(journal, "w");
            }
            Assert.Empty(journal.entries);
            car.AddRecorder(journal, "c");
            // Set after the component was added, and visible to its awake only because the outer
            // scope is still open.
            needs.target = e.CreateObject("road").transform;
            Assert.Empty(journal.entries);
        }

        // Each component gets awake and enable as a pair before the next one is created. The order
        // is that of adding, so the wheel comes before "c" even though "c" sits on its parent
        // object.
        Assert.Equal(new[] { "n:awake-with-target@0", "n:enable@0", "w:awake@0", "w:enable@0", "c:awake@0", "c:enable@0" },
            journal.entries);
        host.RunFrames(1);
        // The scope left six entries, at indexes 0 to 5, so the starts of frame 1 begin at index 6
        // and keep the same order.
        Assert.Equal(new[] { "n:start@1", "w:start@1", "c:start@1" }, journal.entries.GetRange(6, 3));
    }

    [Fact]
    public void A_component_built_on_an_inactive_object_waits_for_activation_after_the_scope_ends()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var e = host.engine;
        SceneObject panel;
        using (e.BeginBuild())
        {
            panel = e.CreateObject("panel");
            panel.AddRecorder(journal, "p");
            // Comes after the recorder was added but before the scope ends. Activity is therefore
            // judged when the scope closes, not when the component was added.
            panel.SetActive(false);
        }
        Assert.Empty(journal.entries);

        panel.SetActive(true);
        Assert.Equal(new[] { "p:awake@0", "p:enable@0" }, journal.entries);
    }
}
