/*
 * Checks what Engine.Instantiate copies, redirects, shares or drops. Build makes a small car with
 * a Rig whose fields cover the kinds of value and reference that need different handling, plus a
 * road object outside the tree. The tests clone the car and compare the clone with the handles
 * Build returned: references into the tree must lead to the clone's own objects, those to the road
 * stay as they are, and listeners are left behind. The last tests watch when the clone's
 * components are created and started.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Scene;

public sealed class InstantiateTests
{
    /// <summary>
    /// The smallest component that can be told apart by value, used as the target of references.
    /// </summary>
    public sealed class Marker : Component
    {
        public int id;
    }

    /// <summary>Holds every kind of field the cloner treats differently.</summary>
    public sealed class Rig : Component
    {
        public int speed;
        public string label = "";
        public Vector3 offset;
        public SceneObject? body;
        public Transform? wheel;
        /// <summary>
        /// A reference to the component that holds it, which must end up at the clone's own Rig.
        /// </summary>
        public Rig? self;
        public Marker? marker;
        public List<Transform> wheels = new();
        public Transform[] points = Array.Empty<Transform>();
        public List<Marker> markers = new();
        /// <summary>
        /// Holds a null on purpose: an empty slot has to survive without shifting the elements
        /// after it.
        /// </summary>
        public Marker?[] sparseMarkers = Array.Empty<Marker?>();
        public SceneObject? outside;
        public Transform? outsideTransform;
        public Marker? outsideMarker;
        public List<Transform> mixed = new();
        public readonly List<Action> listeners = new();
        public Action? callback;
        public event Action? changed;
        public List<int> numbers = new();
        public int[] values = Array.Empty<int>();
        /// <summary>
        /// Private, to show that cloning reaches fields other code cannot see; the property below
        /// lets the test set and read it.
        /// </summary>
        private Marker? _hidden;

        public Marker? hidden { get => _hidden; set => _hidden = value; }
        /// <summary>
        /// An event can be compared with null only inside the class that declares it, so the tests
        /// ask through this.
        /// </summary>
        public bool hasChangedListeners => changed != null;
        public void RaiseChanged() => changed?.Invoke();

        /// <summary>
        /// Tells whether body already pointed into this object's own tree when Awake ran. Build
        /// sets body only after adding the Rig, so the template's flag stays false; the clone gets
        /// true only if its references were redirected before its Awake.
        /// </summary>
        public bool bodyWasInTreeAtAwake;
        protected internal override void Awake() =>
            bodyWasInTreeAtAwake = body != null && body.transform.IsChildOf(transform);
    }

    /// <summary>
    /// Handles to the parts of the template, so tests can compare by identity without searching the
    /// tree.
    /// </summary>
    private sealed class Template
    {
        public required SceneObject root, body, wheelL, wheelR, hub, outside;
        public required Rig rig;
        public required Marker bodyMarker, hubMarker, outsideMarker;
    }

    /// <summary>
    /// Builds Car with Body, WheelL and WheelR, and Hub under WheelR, and fills the Rig last, once
    /// the objects it refers to exist. Transforms differ from the default in position, rotation or
    /// scale, so a value that is not copied shows up.
    /// </summary>
    private static Template Build(Engine e)
    {
        var outside = e.CreateObject("road");
        var outsideMarker = outside.AddComponent<Marker>();
        outsideMarker.id = 99;

        var root = e.CreateObject("Car");
        root.transform.localPosition = new Vector3(1, 2, 3);
        root.transform.localRotation = MathX.Euler(0, 30, 0);
        root.transform.localScale = new Vector3(2, 2, 2);
        var body = e.CreateObject("Body", root.transform);
        body.transform.localPosition = new Vector3(0, 0.5f, 0);
        // One inactive child shows that the flag is copied for each object and not just for the
        // root.
        body.SetActive(false);
        var wheelL = e.CreateObject("WheelL", root.transform);
        wheelL.transform.localPosition = new Vector3(-1, 0, 1);
        var wheelR = e.CreateObject("WheelR", root.transform);
        wheelR.transform.localPosition = new Vector3(1, 0, 1);
        wheelR.transform.localRotation = MathX.Euler(0, 0, 90);
        var hub = e.CreateObject("Hub", wheelR.transform);
        hub.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);

        var bodyMarker = body.AddComponent<Marker>();
        bodyMarker.id = 1;
        var hubMarker = hub.AddComponent<Marker>();
        hubMarker.id = 2;

        var rig = root.AddComponent<Rig>();
        rig.speed = 42;
        rig.label = "police";
        rig.offset = new Vector3(4, 5, 6);
        rig.body = body;
        rig.wheel = wheelR.transform;
        rig.self = rig;
        rig.marker = hubMarker;
        rig.wheels.Add(wheelL.transform);
        rig.wheels.Add(wheelR.transform);
        // Listed in a different order from the tree, so the clone must follow the array's order
        // and not that of the hierarchy.
        rig.points = new[] { hub.transform, wheelL.transform };
        rig.markers.Add(bodyMarker);
        rig.markers.Add(hubMarker);
        rig.sparseMarkers = new Marker?[] { null, hubMarker };
        rig.outside = outside;
        rig.outsideTransform = outside.transform;
        rig.outsideMarker = outsideMarker;
        // One target outside the tree and one inside, so the choice has to be made for each
        // element and not for the list as a whole.
        rig.mixed.Add(outside.transform);
        rig.mixed.Add(hub.transform);
        rig.listeners.Add(() => { });
        rig.callback = () => { };
        rig.changed += () => { };
        rig.numbers.AddRange(new[] { 1, 2, 3 });
        rig.values = new[] { 7, 8 };
        rig.hidden = bodyMarker;
        return new Template
        {
            root = root, body = body, wheelL = wheelL, wheelR = wheelR, hub = hub, outside = outside, rig = rig,
            bodyMarker = bodyMarker, hubMarker = hubMarker, outsideMarker = outsideMarker,
        };
    }

    /// <summary>
    /// Looks up a descendant by its slash-separated path from the object; a wrong path fails the
    /// test here.
    /// </summary>
    private static SceneObject Child(SceneObject o, string path) => o.transform.Find(path)!.sceneObject;

    [Fact]
    public void The_clone_is_named_after_the_template_and_copies_the_tree_with_local_transforms_and_active_flags()
    {
        var host = TestHosts.New();
        var t = Build(host.engine);

        var clone = host.engine.Instantiate(t.root);

        Assert.Equal("Car(Clone)", clone.name);
        Assert.Equal("Car", t.root.name);
        Assert.NotSame(t.root, clone);
        // Without a parent argument the clone stands on its own and is listed among the engine's
        // roots.
        Assert.Null(clone.transform.parent);
        Assert.Contains(clone, host.engine.roots);
        // Children have to keep their order, since code may reach them by index.
        Assert.Equal(new[] { "Body", "WheelL", "WheelR" },
            Enumerable.Range(0, clone.transform.childCount).Select(i => clone.transform.GetChild(i).name));

        foreach (var path in new[] { "Body", "WheelL", "WheelR", "WheelR/Hub" })
        {
            var src = t.root.transform.Find(path)!;
            var dst = clone.transform.Find(path)!;
            Assert.NotSame(src, dst);
            Assert.Equal(src.localPosition, dst.localPosition);
            Assert.Equal(src.localRotation, dst.localRotation);
            Assert.Equal(src.localScale, dst.localScale);
            Assert.Equal(src.sceneObject.activeSelf, dst.sceneObject.activeSelf);
        }
        Assert.Equal(t.root.transform.localPosition, clone.transform.localPosition);
        Assert.Equal(t.root.transform.localScale, clone.transform.localScale);
        Assert.False(Child(clone, "Body").activeSelf);
        // Both roots have no parent and equal local transforms, so a nested object comes out at
        // the same world position too.
        Assert.True(MathX.Approximately(t.hub.transform.position, clone.transform.Find("WheelR/Hub")!.position));
    }

    [Fact]
    public void Under_a_parent_the_clone_keeps_its_local_transform()
    {
        var host = TestHosts.New();
        var t = Build(host.engine);
        var lane = host.engine.CreateObject("lane");
        lane.transform.localPosition = new Vector3(10, 0, 0);

        var clone = host.engine.Instantiate(t.root, lane.transform);

        Assert.Same(lane.transform, clone.transform.parent);
        Assert.DoesNotContain(clone, host.engine.roots);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.localPosition);
        // The lane is only moved, not turned or scaled, so the world position is the sum (10,0,0)
        // + (1,2,3).
        Assert.True(MathX.Approximately(new Vector3(11, 2, 3), clone.transform.position));
    }

    [Fact]
    public void Field_values_are_copied_and_references_inside_the_tree_point_into_the_clone()
    {
        var host = TestHosts.New();
        var t = Build(host.engine);

        var clone = host.engine.Instantiate(t.root);
        var rig = clone.GetComponent<Rig>()!;
        var body = Child(clone, "Body");
        var wheelL = Child(clone, "WheelL");
        var wheelR = Child(clone, "WheelR");
        var hub = Child(clone, "WheelR/Hub");
        var bodyMarker = body.GetComponent<Marker>()!;
        var hubMarker = hub.GetComponent<Marker>()!;

        Assert.NotSame(t.rig, rig);
        Assert.Equal(42, rig.speed);
        Assert.Equal("police", rig.label);
        Assert.Equal(new Vector3(4, 5, 6), rig.offset);
        Assert.Equal(1, bodyMarker.id);
        Assert.Equal(2, hubMarker.id);
        // Equal ids alone would also hold if both trees shared one marker, so identity is checked
        // as well.
        Assert.NotSame(t.hubMarker, hubMarker);

        Assert.Same(body, rig.body);
        Assert.Same(wheelR.transform, rig.wheel);
        Assert.Same(rig, rig.self);
        Assert.Same(hubMarker, rig.marker);
        Assert.Same(bodyMarker, rig.hidden);
        // References have to be in place before Awake runs, as components may use them there.
        Assert.True(rig.bodyWasInTreeAtAwake);

        // A new list object is as necessary as new elements: with a shared one, a change to the
        // clone's list would alter the template.
        Assert.NotSame(t.rig.wheels, rig.wheels);
        Assert.Equal(new[] { wheelL.transform, wheelR.transform }, rig.wheels);
        Assert.NotSame(t.rig.points, rig.points);
        Assert.Equal(new[] { hub.transform, wheelL.transform }, rig.points);
        Assert.Equal(new[] { bodyMarker, hubMarker }, rig.markers);
        Assert.Equal(new Marker?[] { null, hubMarker }, rig.sparseMarkers);

        // The template is untouched.
        Assert.Same(t.body, t.rig.body);
        // Redirecting must write to the clone's collections only, so the template's still lead to
        // its own wheels and hub.
        Assert.Equal(new[] { t.wheelL.transform, t.wheelR.transform }, t.rig.wheels);
        Assert.Equal(new[] { t.hub.transform, t.wheelL.transform }, t.rig.points);
    }

    [Fact]
    public void References_outside_the_tree_are_kept()
    {
        var host = TestHosts.New();
        var t = Build(host.engine);

        var rig = host.engine.Instantiate(t.root).GetComponent<Rig>()!;

        Assert.Same(t.outside, rig.outside);
        Assert.Same(t.outside.transform, rig.outsideTransform);
        Assert.Same(t.outsideMarker, rig.outsideMarker);
        Assert.Equal(2, rig.mixed.Count);
        // The same list keeps its outside element and has its inside element redirected.
        Assert.Same(t.outside.transform, rig.mixed[0]);
        Assert.Same(rig.sceneObject.transform.Find("WheelR/Hub"), rig.mixed[1]);
    }

    [Fact]
    public void Listeners_are_not_carried_over_and_value_collections_are_copies()
    {
        var host = TestHosts.New();
        var t = Build(host.engine);

        var rig = host.engine.Instantiate(t.root).GetComponent<Rig>()!;

        // A list of delegates arrives empty rather than null, so the clone can add listeners at
        // once; single delegates and events arrive as null.
        Assert.Empty(rig.listeners);
        Assert.Single(t.rig.listeners);
        Assert.Null(rig.callback);
        Assert.False(rig.hasChangedListeners);
        Assert.True(t.rig.hasChangedListeners);

        Assert.Equal(new[] { 1, 2, 3 }, rig.numbers);
        Assert.NotSame(t.rig.numbers, rig.numbers);
        // Changes the clone's collections and looks at the template's, which shows that the
        // storage is separate and not merely equal.
        rig.numbers.Add(4);
        Assert.Equal(3, t.rig.numbers.Count);
        Assert.Equal(new[] { 7, 8 }, rig.values);
        rig.values[0] = 0;
        Assert.Equal(7, t.rig.values[0]);
    }

    [Fact]
    public void A_button_clone_has_its_own_empty_click_list()
    {
        var host = TestHosts.New();
        var o = host.engine.CreateObject("Play");
        var button = o.AddComponent<UIButton>();
        int templateClicks = 0;
        button.AddListener(() => templateClicks++);

        var copy = host.engine.Instantiate(o).GetComponent<UIButton>()!;
        int copyClicks = 0;
        copy.AddListener(() => copyClicks++);
        // Clicks only the copy. If the two shared a click list, the template's handler would run
        // too and its count would become 1.
        copy.Click();

        Assert.Equal(1, copyClicks);
        Assert.Equal(0, templateClicks);
        // One entry left shows that the listener added to the copy did not reach the template's
        // list.
        Assert.Single(button.onClick);
    }

    [Fact]
    public void Clone_components_are_created_parents_first_when_Instantiate_returns_and_start_next_frame()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var template = host.engine.CreateObject("T");
        // The child's recorder is added before the root's, so the parents-first order expected of
        // the clone cannot come from the order of adding.
        host.engine.CreateObject("Kid", template.transform).AddRecorder(journal, "kid");
        template.AddRecorder(journal, "root");
        host.RunFrames(1);
        // The clone's recorders write to the same journal with the same tags, so the template's
        // own entries have to go first.
        journal.Clear();

        var clone = host.engine.Instantiate(template);

        Assert.Equal(new[] { "root:awake@1", "root:enable@1", "kid:awake@1", "kid:enable@1" }, journal.entries);
        // Instantiate leaves the clone awake and enabled but not yet started; the start hook
        // belongs to the next frame.
        Assert.Equal(ComponentStage.Created, clone.GetComponent<Recorder>()!.stage);
        host.RunFrames(1);
        Assert.Equal(ComponentStage.Started, clone.GetComponent<Recorder>()!.stage);
        // The template started in frame 1, so the single start in frame 2 is the clone's.
        Assert.Equal(1, journal.Count("root:start@2"));
    }

    [Fact]
    public void The_clone_of_an_inactive_template_is_inactive_and_is_created_only_when_activated()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var template = host.engine.CreateObject("Pickup");
        template.AddRecorder(journal, "p");
        // The recorder was added while the object was active, so the template's own component has
        // already been created. The clone still begins at the Added stage instead of taking over
        // the template's.
        template.SetActive(false);
        journal.Clear();

        var clone = host.engine.Instantiate(template);
        host.RunFrames(2);

        Assert.False(clone.activeSelf);
        Assert.Empty(journal.entries);
        Assert.Equal(ComponentStage.Added, clone.GetComponent<Recorder>()!.stage);

        clone.SetActive(true);
        // Activation runs awake and enable within the call, so they carry the number of the last
        // frame run, 2, and start follows in frame 3.
        Assert.Equal(new[] { "p:awake@2", "p:enable@2" }, journal.entries);
        host.RunFrames(1);
        Assert.Equal("p:start@3", journal.entries[2]);
        Assert.False(template.activeSelf);
    }
}
