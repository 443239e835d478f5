/*
 * Checks how a transform derives its world pose from local values and its parents, how setting
 * world values works back to local ones, and how the tree behaves when objects are reparented,
 * reordered or looked up by name. Each test builds a small tree on a fresh engine and reads
 * results straight after the change. No frames are run, so setters and SetParent must take effect
 * at once. Poses are compared through two tolerant helpers because they come from float
 * arithmetic.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Scene;

public sealed class TransformTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so this limit
    /// accepts a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_scale_rotation_and_position_down_the_tree()
    {
        var e = TestHosts.New().engine;
        var car = e.CreateObject("car").transform;
        car.localPosition = new Vector3(10, 0, 0);
        car.localRotation = MathX.Euler(0, 90, 0);
        car.localScale = new Vector3(2, 2, 2);
        var seat = e.CreateObject("seat", car).transform;
        // Traced to world space: (0, 1, 1) scaled by 2 is (0, 2, 2), the 90 degree turn about y
        // makes it (2, 2, 0), and adding the car's (10, 0, 0) gives (12, 2, 0).
        seat.localPosition = new Vector3(0, 1, 1);
        seat.localRotation = MathX.Euler(0, 90, 0);

        // The car's +z is world +x; doubled.
        AssertNear(new Vector3(12, 2, 0), seat.position);
        // Turns about the same axis add up: 90 from the car and 90 from the seat.
        AssertSameRotation(MathX.Euler(0, 180, 0), seat.rotation);
        // A direction keeps length 1 despite the car's scale of 2.
        AssertNear(new Vector3(0, 0, -1), seat.forward);
        AssertNear(new Vector3(12, 2, 0), car.TransformPoint(new Vector3(0, 1, 1)));
        AssertNear(new Vector3(0, 1, 1), car.InverseTransformPoint(seat.position));

        // Moving the parent moves the child.
        int version = seat.version;
        car.localPosition = new Vector3(0, 0, 0);
        AssertNear(new Vector3(2, 2, 0), seat.position);
        // Only the parent was written, yet the child's version differs, so code that compares
        // versions also notices moves higher up the tree.
        Assert.NotEqual(version, seat.version);
    }

    [Fact]
    public void Setting_world_values_on_a_child_solves_for_its_local_values()
    {
        var e = TestHosts.New().engine;
        var road = e.CreateObject("road").transform;
        road.localPosition = new Vector3(0, 0, 100);
        road.localRotation = MathX.Euler(0, -90, 0);
        var car = e.CreateObject("car", road).transform;

        car.position = new Vector3(5, 1, 100);
        car.rotation = MathX.Euler(0, 45, 0);

        AssertNear(new Vector3(5, 1, 100), car.position);
        AssertSameRotation(MathX.Euler(0, 45, 0), car.rotation);
        // The road's turn is taken off: 45 - (-90) = 135.
        AssertSameRotation(MathX.Euler(0, 135, 0), car.localRotation);
        // The offset from the road is (5, 1, 0). Undoing the road's -90 degree turn sends +x to
        // -z, which gives (0, 1, -5).
        AssertNear(new Vector3(0, 1, -5), car.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var e = TestHosts.New().engine;
        var lane = e.CreateObject("lane").transform;
        lane.localPosition = new Vector3(3, 0, 0);
        lane.localRotation = MathX.Euler(0, 90, 0);
        var car = e.CreateObject("car").transform;
        car.localPosition = new Vector3(1, 0, 1);

        car.SetParent(lane, worldPositionStays);

        Assert.Same(lane, car.parent);
        // An object with a parent is no longer listed among the roots.
        Assert.DoesNotContain(car.sceneObject, e.roots);
        if (worldPositionStays)
        {
            AssertNear(new Vector3(1, 0, 1), car.position);
            AssertSameRotation(Quaternion.Identity, car.rotation);
        }
        else
        {
            AssertNear(new Vector3(1, 0, 1), car.localPosition);
            // The local pose is kept, so the car jumps: the lane's 90 degree turn takes (1, 0, 1)
            // to (1, 0, -1), and its position adds (3, 0, 0).
            AssertNear(new Vector3(4, 0, -1), car.position);
        }

        // A null parent makes the car a root again and must also drop it from the lane's children.
        car.SetParent(null);
        Assert.Contains(car.sceneObject, e.roots);
        Assert.Equal(0, lane.childCount);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_itself_or_its_descendants()
    {
        var e = TestHosts.New().engine;
        var a = e.CreateObject("a").transform;
        var b = e.CreateObject("b", a).transform;
        var c = e.CreateObject("c", b).transform;

        // Would close a loop, as c is below a through b; walks up or down the tree would then
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls left the tree as it was.
        Assert.Same(b, c.parent);
        Assert.Null(a.parent);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_moving_out_reactivates()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var hidden = host.engine.CreateObject("hidden");
        hidden.SetActive(false);
        var car = host.engine.CreateObject("car");
        car.AddRecorder(journal, "c");
        journal.Clear();

        car.transform.SetParent(hidden.transform);
        Assert.False(car.activeInHierarchy);
        car.transform.SetParent(null);
        Assert.True(car.activeInHierarchy);

        // Reparenting runs the hooks inside SetParent, with no frame needed. Awake does not run
        // again on the way back, since the component was already created.
        Assert.Equal(new[] { "c:disable@0", "c:enable@0" }, journal.entries);
    }

    [Fact]
    public void Find_walks_paths_of_child_names_and_FindDeep_searches_depth_first()
    {
        var e = TestHosts.New().engine;
        var root = e.CreateObject("ui").transform;
        var menu = e.CreateObject("Menu", root).transform;
        var play = e.CreateObject("Play", menu).transform;
        var results = e.CreateObject("Results", root).transform;
        // A second "Play", so that the lookups must tell the two apart by path or by search order.
        var again = e.CreateObject("Play", results).transform;

        Assert.Same(play, root.Find("Menu/Play"));
        Assert.Same(again, root.Find("Results/Play"));
        // Each path segment matches direct children only, and "Play" is a grandchild of the root.
        Assert.Null(root.Find("Play"));
        Assert.Null(root.Find("Menu/Nope"));
        // Menu was added before Results, so its branch is searched first and its "Play" wins.
        Assert.Same(play, root.FindDeep("Play"));
        Assert.True(again.IsChildOf(root));
        Assert.False(root.IsChildOf(again));
    }

    /// <summary>
    /// The child moved is c, last of a, b, c. Index 1 puts it between a and b; 99 is held to the
    /// last place and -5 to the first instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "c", "a", "b" })]
    [InlineData(1, new[] { "a", "c", "b" })]
    [InlineData(99, new[] { "a", "b", "c" })]
    [InlineData(-5, new[] { "c", "a", "b" })]
    public void SetSiblingIndex_reorders_children(int index, string[] order)
    {
        var e = TestHosts.New().engine;
        var p = e.CreateObject("p").transform;
        foreach (var n in new[] { "a", "b", "c" }) e.CreateObject(n, p);

        p.GetChild(2).SetSiblingIndex(index);

        Assert.Equal(order, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
    }

    [Fact]
    public void Local_Euler_angles_round_trip()
    {
        var t = TestHosts.New().engine.CreateObject("x").transform;

        t.localEulerAngles = new Vector3(10, -35, 20);

        // The angles come back signed as they were set: -35, not 325.
        AssertNear(new Vector3(10, -35, 20), t.localEulerAngles);
        // The setter must build the same rotation as MathX.Euler; a round trip alone would also
        // pass if both accessors shared a different axis order.
        AssertSameRotation(MathX.Euler(10, -35, 20), t.localRotation);
    }
}
