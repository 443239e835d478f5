/*
 * Pins down when a routine runs within a frame and when it ends. A Stepper component starts one
 * routine, either as it is created or in its Update of a chosen frame, and writes each step to a
 * journal as tag, event and frame number. Run builds the host and the component, the test then
 * advances whole frames, and the order of the journal entries is compared. The rest covers each
 * kind of wait, nested routines, stopping and destruction, and that finished routines are let go.
 */
using System.Collections;

namespace NearMiss.Platform.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>A recorder that starts a routine from its created hook or from its update of one frame.</summary>
    public sealed class Stepper : Recorder
    {
        /// <summary>
        /// Has to be set before the component is added to an object when startInAwake is on,
        /// because Awake calls it during the add.
        /// </summary>
        public Func<Stepper, IEnumerator>? body;
        public bool startInAwake;
        public int startFrame = 1;
        public Routine? routine;

        public void Mark(string what) => Note(what);
        /// <summary>
        /// Counts from 0 before the first frame has run; the first frame is 1.
        /// </summary>
        public int frame => engine.time.frameCount;

        protected internal override void Awake()
        {
            base.Awake();
            // The base hook runs first, so the journal shows the awake entry before anything the
            // routine marks.
            if (startInAwake) routine = StartRoutine(body!(this));
        }

        protected internal override void Update()
        {
            base.Update();
            // The test for equality with startFrame makes this start happen once; without it a new
            // routine would begin in each frame.
            if (!startInAwake && frame == startFrame) routine = StartRoutine(body!(this));
        }
    }

    /// <summary>
    /// Sets up a host with one Stepper and returns without running a frame. The fields are filled
    /// before AddComponent, since Awake runs inside that call and may start the routine at once.
    /// </summary>
    private static (HeadlessHost host, Journal journal, Stepper stepper) Run(Func<Stepper, IEnumerator> body,
        bool startInAwake = false, float frameTime = 1f / 60f)
    {
        var host = TestHosts.New(frameTime);
        var journal = new Journal();
        var s = new Stepper { journal = journal, tag = "s", body = body, startInAwake = startInAwake };
        host.engine.CreateObject("stepper").AddComponent(s);
        return (host, journal, s);
    }

    /// <summary>The journal from frame 1 on, without the start hook, so expectations read as frame steps.</summary>
    private static List<string> Steps(Journal j) =>
        j.entries.Where(e => !e.EndsWith("@0", StringComparison.Ordinal) && !e.StartsWith("s:start", StringComparison.Ordinal)
                             && !e.StartsWith("s:awake", StringComparison.Ordinal) && !e.StartsWith("s:enable", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_in_the_next_frames_routine_step()
    {
        // The routine starts inside Update, so its first mark falls between the update and late
        // entries of frame 1. Later steps fall in the same gap, after Update and before
        // LateUpdate, which is the routine step.
        var (host, journal, _) = Run(Body);
        static IEnumerator Body(Stepper s)
        {
            s.Mark("r0"); yield return null;
            s.Mark("r1"); yield return null;
            s.Mark("r2");
        }

        host.RunFrames(3);

        Assert.Equal(new[]
        {
            "s:update@1", "s:r0@1", "s:late@1", "s:gui@1",
            "s:update@2", "s:r1@2", "s:late@2", "s:gui@2",
            "s:update@3", "s:r2@3", "s:late@3", "s:gui@3",
        }, Steps(journal));
        // The routine ends in frame 3 and is dropped from the engine's list in that same frame.
        Assert.Equal(0, host.engine.routines.count);
    }

    [Fact]
    public void A_routine_started_before_the_first_frame_resumes_in_the_first_frame()
    {
        var (host, journal, _) = Run(Body, startInAwake: true);
        static IEnumerator Body(Stepper s)
        {
            s.Mark("r0"); yield return null;
            s.Mark("r1");
        }

        // The part up to the first yield ran while the component was being added, before any
        // frame, hence frame 0.
        Assert.Contains("s:r0@0", journal.entries);
        host.RunFrames(1);
        Assert.Equal(new[] { "s:update@1", "s:r1@1", "s:late@1", "s:gui@1" }, Steps(journal));
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_the_GUI_pass_of_the_same_frame()
    {
        var (host, journal, _) = Run(Body);
        static IEnumerator Body(Stepper s)
        {
            // Mixes both kinds of wait. A null yield made at the end of a frame resumes in the
            // next frame's routine step, and an end-of-frame wait made at the end of a frame waits
            // for the next frame's end, which is why frame 3 has no mark before its late entry.
            s.Mark("r0"); yield return WaitForEndOfFrame.Instance;
            s.Mark("eof"); yield return null;
            s.Mark("next"); yield return WaitForEndOfFrame.Instance;
            s.Mark("eof2"); yield return WaitForEndOfFrame.Instance;
            s.Mark("eof3");
        }

        host.RunFrames(3);

        Assert.Equal(new[]
        {
            "s:update@1", "s:r0@1", "s:late@1", "s:gui@1", "s:eof@1",
            "s:update@2", "s:next@2", "s:late@2", "s:gui@2", "s:eof2@2",
            "s:update@3", "s:late@3", "s:gui@3", "s:eof3@3",
        }, Steps(journal));
    }

    [Theory]
    [InlineData("result")]
    [InlineData("fault")]
    [InlineData("cancel")]
    public void WaitForTask_resumes_in_the_routine_step_after_the_task_finishes(string outcome)
    {
        // The option keeps continuations from running inside SetResult and its siblings, so the
        // routine cannot be resumed from within the test's own call.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var (host, journal, _) = Run(Body);
        IEnumerator Body(Stepper s)
        {
            s.Mark("wait"); yield return new WaitForTask(tcs.Task);
            s.Mark("done");
        }

        // Five frames with the task still open show that the wait really holds; the first frame
        // after completion is then number 6.
        host.RunFrames(5);
        Assert.Contains("s:wait@1", journal.entries);
        Assert.DoesNotContain(journal.entries, e => e.StartsWith("s:done", StringComparison.Ordinal));

        // A fault or a cancellation ends the wait just as a result does. The exception is not
        // thrown into the routine, which goes on to mark done.
        switch (outcome)
        {
            case "result": tcs.SetResult(); break;
            case "fault": tcs.SetException(new InvalidOperationException("no network")); break;
            default: tcs.SetCanceled(); break;
        }
        host.RunFrames(2);

        var steps = Steps(journal);
        Assert.Equal(1, journal.Count("s:done@6"));
        // Being the entry right after the update shows that the routine resumed in the routine
        // step, not at the moment the task finished.
        Assert.Equal(steps.IndexOf("s:update@6") + 1, steps.IndexOf("s:done@6"));
    }

    [Fact]
    public void A_task_finished_on_another_thread_resumes_the_routine_on_the_frame_thread()
    {
        // Holds the worker back until two frames have passed, so the routine is sure to be waiting
        // when the task completes.
        var gate = new ManualResetEventSlim();
        var work = Task.Run(() => { gate.Wait(); return 5; });
        int frameThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var (host, _, _) = Run(Body);
        IEnumerator Body(Stepper s)
        {
            yield return new WaitForTask(work);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        host.RunFrames(2);
        gate.Set();
        // The single frame that follows must find the task already completed, or the routine would
        // still be waiting and resumedOn would stay -1. The time limit turns a hang into a
        // failure.
        Assert.True(SpinWait.SpinUntil(() => work.IsCompleted, TimeSpan.FromSeconds(10)));
        host.RunFrames(1);

        Assert.Equal(frameThread, resumedOn);
    }

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_routine_goes_on()
    {
        // Entering and leaving a nested enumerator costs no frame: o0 and a0 share frame 1, and in
        // frame 3 the innermost ends (a2), the outer goes on (o1) and the next inner begins (b0).
        // Only the null yields take a frame each.
        var (host, journal, _) = Run(Outer);
        static IEnumerator Outer(Stepper s)
        {
            s.Mark("o0"); yield return Inner(s, "a");
            s.Mark("o1"); yield return Inner(s, "b");
            s.Mark("o2");
        }
        static IEnumerator Inner(Stepper s, string name)
        {
            s.Mark(name + "0"); yield return null;
            s.Mark(name + "1"); yield return Innermost(s, name);
        }
        static IEnumerator Innermost(Stepper s, string name)
        {
            yield return null;
            s.Mark(name + "2");
        }

        host.RunFrames(6);

        // Leaves only the routine's own marks by dropping the entries of the component hooks.
        var marks = journal.entries.Where(e => !e.Contains(":update@") && !e.Contains(":late@") && !e.Contains(":gui@")
                                                && !e.Contains(":awake@") && !e.Contains(":enable@") && !e.Contains(":start@"));
        Assert.Equal(new[] { "s:o0@1", "s:a0@1", "s:a1@2", "s:a2@3", "s:o1@3", "s:b0@3", "s:b1@4", "s:b2@5", "s:o2@5" }, marks);
    }

    [Theory]
    // Frames of 1/16 s: a wait counts from the game time of the frame it was asked in.
    [InlineData(false, 0.25f, 1f, 5)]
    [InlineData(true, 0.25f, 1f, 4)]
    [InlineData(false, 0.25f, 0.5f, 9)]
    [InlineData(false, 0f, 1f, 2)]
    [InlineData(false, 0.0625f, 1f, 2)]
    public void WaitForSeconds_counts_scaled_game_time_from_the_frame_it_was_asked_in(bool startInAwake, float seconds,
        float timeScale, int resumeFrame)
    {
        // The frame lasts 1/16 s, which a float holds exactly, so no rounding shifts the resume
        // frame. A wait of 0.25 s is four frames: asked in frame 1 it ends in frame 5, asked at
        // creation in frame 4. At half speed it takes eight frames and ends in frame 9. A wait of
        // 0 still gives up the rest of the frame and ends in frame 2.
        int resumedAt = -1;
        float askedAt = -1, resumedTime = -1;
        var (host, _, _) = Run(Body, startInAwake, frameTime: 1f / 16f);
        IEnumerator Body(Stepper s)
        {
            askedAt = s.engine.time.time;
            yield return new WaitForSeconds(seconds);
            resumedAt = s.frame;
            resumedTime = s.engine.time.time;
        }
        // Set before the first frame, so each frame that runs already advances game time at this
        // rate.
        host.engine.time.timeScale = timeScale;

        host.RunFrames(12);

        Assert.Equal(resumeFrame, resumedAt);
        // Beyond the frame number, a wait may end late but not early.
        Assert.True(resumedTime - askedAt >= seconds, $"resumed {resumedTime - askedAt} s after asking to wait {seconds} s");
    }

    [Fact]
    public void Consecutive_waits_each_count_from_their_own_resumption()
    {
        var frames = new List<int>();
        var (host, _, _) = Run(Body, frameTime: 1f / 16f);
        IEnumerator Body(Stepper s)
        {
            for (int i = 0; i < 3; i++)
            {
                // Two frames of 1/16 s for each wait. The first is asked in frame 1, and each
                // later one in the frame where the one before it ended, so the resumptions are 3,
                // 5 and 7.
                yield return new WaitForSeconds(0.125f);
                frames.Add(s.frame);
            }
        }

        host.RunFrames(10);

        Assert.Equal(new[] { 3, 5, 7 }, frames);
    }

    [Fact]
    public void A_routine_keeps_running_while_its_object_is_inactive()
    {
        int ticks = 0;
        var (host, _, s) = Run(Body);
        IEnumerator Body(Stepper _)
        {
            while (true) { ticks++; yield return null; }
        }
        host.RunFrames(2);
        Assert.Equal(2, ticks);

        // Switching the object off stops neither the routine nor its count: two ticks before, and
        // one for each of the three frames after.
        s.sceneObject.SetActive(false);
        host.RunFrames(3);

        Assert.Equal(5, ticks);
        Assert.False(s.routine!.isDone);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroyImmediate")]
    [InlineData("removeComponent")]
    [InlineData("stopRoutine")]
    [InlineData("stopAll")]
    public void A_routine_stops_with_its_component_or_when_stopped(string how)
    {
        // Counts one tick when the routine starts in frame 1 and one for each resumption, so three
        // frames give 3.
        int ticks = 0;
        var (host, _, s) = Run(Body);
        IEnumerator Body(Stepper _)
        {
            while (true) { ticks++; yield return null; }
        }
        host.RunFrames(3);
        Assert.Equal(3, ticks);

        switch (how)
        {
            case "destroy": host.engine.Destroy(s.sceneObject); break;
            case "destroyImmediate": host.engine.DestroyImmediate(s.sceneObject); break;
            case "removeComponent": s.sceneObject.RemoveComponent(s); break;
            case "stopRoutine": s.StopRoutine(s.routine!); break;
            default: s.StopAllRoutines(); break;
        }
        host.RunFrames(3);

        // Destroy waits for the end of the frame, so the routine still takes its step in the next frame.
        Assert.Equal(how == "destroy" ? 4 : 3, ticks);
        // Whichever way it was stopped, the handle reports done and the engine holds no routine
        // any more.
        Assert.True(s.routine!.isDone);
        Assert.Equal(0, host.engine.routines.count);
    }

    [Fact]
    public void A_routine_that_destroys_its_own_object_ends_there()
    {
        int after = 0;
        var (host, _, s) = Run(Body);
        IEnumerator Body(Stepper me)
        {
            yield return null;
            // The code is running inside the routine that is being destroyed. It gets as far as
            // its next yield and is not resumed from there.
            me.engine.DestroyImmediate(me.sceneObject);
            yield return null;
            after++;
        }

        host.RunFrames(4);

        Assert.True(s.isDestroyed);
        Assert.Equal(0, after);
        Assert.Equal(0, host.engine.routines.count);
    }

    [Fact]
    public void A_routine_on_a_destroyed_component_is_not_resumed_at_the_end_of_the_frame()
    {
        int after = 0;
        var (host, _, s) = Run(Body);
        IEnumerator Body(Stepper me)
        {
            // The routine destroys its object during Update, before the end-of-frame waits of the
            // same frame are served, so the wait it then yields is not answered.
            me.engine.DestroyImmediate(me.sceneObject);
            yield return WaitForEndOfFrame.Instance;
            after++;
        }

        host.RunFrames(2);

        Assert.Equal(0, after);
    }

    /// <summary>Starts a short routine every frame, as effects do on every near miss.</summary>
    public sealed class Flasher : Component
    {
        protected internal override void Update() => StartRoutine(Flash());
        private static IEnumerator Flash() { yield return null; }
    }

    [Fact]
    public void A_component_does_not_keep_its_finished_routines()
    {
        var host = TestHosts.New();
        var f = host.engine.CreateObject("fx").AddComponent<Flasher>();

        host.RunFrames(500);

        // A routine started in one frame ends in the next frame's routine step, so two can overlap
        // for a moment. Without clean-up the list would hold about 500 entries by now.
        Assert.True(f._routines!.Count <= 2, $"{f._routines.Count} routines kept");
        Assert.True(host.engine.routines.count <= 2);
    }
}
