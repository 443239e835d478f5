using System.Collections;
using System.Numerics;

namespace NearMiss.Platform.Tests.Hosts;

/// <summary>
/// The one frame order both hosts share (<see cref="GameHost.RunFrame"/>), written down by a journal over four
/// frames: input, start, per-frame step, next-frame and finished-task routines, physics (bodies, then trigger
/// enter and leave), late step, UI layout, drawing, GUI, presenting, end-of-frame routines and destruction.
/// Components write their own hooks; the host's drawing and input hooks and two watches (a falling body, the
/// UI's layout count) write the steps that call no component. The platform has no trigger-stay hook: a pair
/// that goes on overlapping is silent until it leaves.
/// </summary>
public sealed class FrameOrderTests
{
    /// <summary>A 40 fps frame, longer than a physics step, so the bodies step in every frame.</summary>
    private const float FrameTime = 0.025f;

    /// <summary>The shared frame order with its host hooks written to the journal.</summary>
    private sealed class JournalHost : GameHost
    {
        private readonly Journal _journal;
        private readonly ManualClock _clock;

        public JournalHost(Engine engine, ManualClock clock, Journal journal) : base(engine)
        {
            _clock = clock;
            _journal = journal;
            feed.ScreenSize(1280, 720);
        }

        private void Note(string what) => _journal.Add($"host:{what}@{engine.time.frameCount}");

        protected override void SampleInput() => Note("input");
        protected override void DrawScene() => Note("draw");
        protected override void DrawGuiAndPresent() => Note("present");
        protected override void AfterFrame() => _clock.Advance(FrameTime);
    }

    /// <summary>Does the scenario's work from its own hooks and runs two routines for the journal.</summary>
    private sealed class Director : Component
    {
        public Journal journal = null!;
        public Transform car = null!;
        public TaskCompletionSource task = null!;
        public SceneObject? spawned;

        private void Note(string what) => journal.Add($"{what}@{engine.time.frameCount}");

        protected internal override void Awake()
        {
            StartRoutine(EveryFrame());
            StartRoutine(WaitForTheTask());
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Note("routine:next");
                yield return WaitForEndOfFrame.Instance;
                Note("routine:endOfFrame");
            }
        }

        private IEnumerator WaitForTheTask()
        {
            yield return new WaitForTask(task.Task);
            Note("routine:task");
        }

        protected internal override void Update()
        {
            switch (engine.time.frameCount)
            {
                case 2:
                    car.position = Vector3.Zero;                    // into the zone (a jump, not swept)
                    spawned = engine.CreateObject("spawned");
                    spawned.AddRecorder(journal, "s");
                    break;
                case 4:
                    car.position = new Vector3(0, 0, 100);          // out of it again
                    break;
            }
        }

        protected internal override void LateUpdate()
        {
            engine.ui.MarkDirty();                                  // so each frame's layout shows
            if (engine.time.frameCount == 3) engine.Destroy(spawned!);
        }
    }

    [Fact]
    public void Each_frame_runs_its_steps_in_the_documented_order()
    {
        var clock = new ManualClock();
        var engine = new Engine(EngineServices.Create(null, clock, seed: 1, logToStderr: false));
        var journal = new Journal();
        var host = new JournalHost(engine, clock, journal);

        var zone = engine.CreateObject("zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector3(2, 2, 2);
        zone.AddRecorder(journal, "a");
        var car = engine.CreateObject("car");
        car.transform.position = new Vector3(0, 0, -100);
        car.AddComponent<BoxCollider>().size = Vector3.One;
        var crate = engine.CreateObject("crate");
        crate.transform.position = new Vector3(50, 20, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        crate.AddComponent<Rigidbody>();
        var button = UiScene.Button(UiScene.Canvas(engine), "Go", new Vector2(640, 360));
        button.AddListener(() => journal.Add($"ui:click@{engine.time.frameCount}"));
        host.script = InputScript.Parse("2 click Go");
        var task = new TaskCompletionSource();
        var director = new Director { journal = journal, car = car.transform, task = task };
        engine.CreateObject("director").AddComponent(director);

        var lastCrate = crate.transform.position;
        journal.watches.Add(() =>
        {
            var p = crate.transform.position;
            if (p == lastCrate) return null;
            lastCrate = p;
            return $"physics:bodies@{engine.time.frameCount}";
        });
        int lastLayouts = engine.ui.fullLayouts;
        journal.watches.Add(() =>
        {
            if (engine.ui.fullLayouts == lastLayouts) return null;
            lastLayouts = engine.ui.fullLayouts;
            return $"ui:layout@{engine.time.frameCount}";
        });
        Assert.Equal(new[] { "a:awake@0", "a:enable@0" }, journal.entries);
        journal.Clear();

        var expected = new Dictionary<int, string[]>
        {
            [1] = new[]
            {
                "host:input", "a:start", "a:update", "routine:next", "physics:bodies", "a:late",
                "ui:layout", "host:draw", "a:gui", "host:present", "routine:endOfFrame",
            },
            // A click lands with the input; an object made in the per-frame step is created there and then.
            [2] = new[]
            {
                "host:input", "ui:click", "a:update", "s:awake", "s:enable", "routine:next", "physics:bodies",
                "a:enter(car)", "a:late", "ui:layout", "host:draw", "a:gui", "host:present", "routine:endOfFrame",
            },
            // It starts before the next per-frame step; marked for destruction, it sees the frame out and goes last.
            [3] = new[]
            {
                "host:input", "s:start", "a:update", "s:update", "routine:next", "routine:task", "physics:bodies",
                "a:late", "s:late", "ui:layout", "host:draw", "a:gui", "s:gui", "host:present", "routine:endOfFrame",
                "s:disable", "s:destroy",
            },
            [4] = new[]
            {
                "host:input", "a:update", "routine:next", "physics:bodies", "a:exit(car)", "a:late",
                "ui:layout", "host:draw", "a:gui", "host:present", "routine:endOfFrame",
            },
        };
        for (int frame = 1; frame <= 4; frame++)
        {
            if (frame == 3) task.SetResult();                      // finished between frames: resumes in the next one
            host.RunFrame(FrameTime);
            string suffix = "@" + frame;
            Assert.All(journal.entries, e => Assert.EndsWith(suffix, e));
            Assert.Equal(expected[frame], journal.entries.Select(e => e[..^suffix.Length]).ToArray());
            journal.Clear();
        }
        Assert.True(director.spawned!.isDestroyed);
    }
}
