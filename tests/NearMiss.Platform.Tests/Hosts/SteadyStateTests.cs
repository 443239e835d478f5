/*
 * Runs a small but busy scene and demands that its frames allocate no managed memory once warmed
 * up. The scene mixes moving parents and children, a following camera, a label rewritten every
 * frame, immediate-mode GUI, a looping animation and two routines, so that the engine paths a game
 * uses each frame are all at work. Spinner, Follower and Score are its game code, and they must
 * not allocate per frame themselves, or the test would blame the engine for it.
 */
using System.Collections;
using System.Numerics;

namespace NearMiss.Platform.Tests.Hosts;

public sealed class SteadyStateTests
{
    public sealed class Spinner : Component
    {
        protected internal override void Update()
        {
            transform.localRotation = MathX.Euler(0, time.time * 90f, 0) ;
            transform.localPosition += new Vector3(0, 0, 10f * time.deltaTime);
        }
    }

    public sealed class Follower : Component
    {
        public Transform? target;
        /// <summary>
        /// Running in LateUpdate lets the camera follow where the target has got to in this frame,
        /// after the Update steps have moved it.
        /// </summary>
        protected internal override void LateUpdate()
        {
            if (target == null) return;
            var wanted = target.position - target.forward * 6f + new Vector3(0, 3, 0);
            transform.position = Vector3.Lerp(transform.position, wanted, 0.2f);
            transform.localRotation = MathX.LookRotation(target.position - transform.position);
        }
    }

    public sealed class Score : Component
    {
        public UILabel? label;
        public int ticks, endOfFrames;

        protected internal override void Start()
        {
            StartRoutine(Tick());
            StartRoutine(AtEnd());
        }

        protected internal override void Update()
        {
            // SetChars takes the number and the text around it separately; building a string here
            // would allocate in every frame.
            label!.SetChars(time.frameCount, "Score ", "");
            if (input.GetKeyDown(Key.P)) label.SetNumber(0);
        }

        protected internal override void OnGUI(Gui gui)
        {
            gui.Label(new RectF(10, 10, 100, 20), "steady", new GuiStyle());
            gui.Label(new RectF(10, 30, 100, 20), label!.chars, new GuiStyle { fontSize = 18 });
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        private IEnumerator AtEnd()
        {
            while (true)
            {
                // The shared instance is yielded each time, as a new wait object per frame would
                // show up in the count.
                yield return WaitForEndOfFrame.Instance;
                endOfFrames++;
            }
        }
    }

    [Fact]
    public void A_running_scene_allocates_nothing_per_frame_after_warm_up()
    {
        var host = TestHosts.New();
        var e = host.engine;
        Score score;
        using (e.BeginBuild())
        {
            var car = e.CreateObject("car");
            car.AddComponent<Spinner>();
            var cam = e.CreateObject("camera");
            cam.AddComponent<Follower>().target = car.transform;
            var wheel = e.CreateObject("wheel", car.transform);
            wheel.AddComponent<Spinner>();

            var canvas = UiScene.Canvas(e);
            var label = UiScene.Element(canvas, "score", new Vector2(640, 40), new Vector2(300, 60)).AddComponent<UILabel>();
            UiScene.Button(canvas, "Pause", new Vector2(1200, 40), primary: true);
            var anim = UiScene.Image(canvas, "pulse", new Vector2(640, 680), new Vector2(100, 20)).sceneObject.AddComponent<UIAnimator>();
            anim.clip = UIClip.Pulse;
            anim.loop = true;
            score = e.CreateObject("score").AddComponent<Score>();
            // The label must be set before the first frame, because Update and OnGUI use it
            // without a null check.
            score.label = label;
        }

        // One-time costs such as first calls and growing buffers fall into these frames, ahead of
        // the measurement.
        host.RunFrames(300);
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0.0, host.stats.allocatedBytesPerFrame);
        Assert.Equal(1300, host.stats.frames);
        // 300 + 1000 frames: each routine must have advanced once in every frame, the first
        // included, which shows the scene was really running while nothing was allocated.
        Assert.Equal(1300, score.ticks);
        Assert.Equal(1300, score.endOfFrames);
        Assert.Equal("Score 1300", score.label!.chars.ToString());
    }
}
