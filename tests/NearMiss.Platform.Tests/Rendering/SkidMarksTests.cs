/*
 * Drives the ring of tyre marks directly, without a car, and checks which marks are accepted, what
 * geometry and colour they get, and when the drawn mesh changes. AddSkidMark takes the index of
 * the previous mark, or -1 to start a strip, and returns the index to pass next time, so each test
 * chains its calls through that value. Adding only records marks; Rebuild brings the drawn mesh up
 * to date, so checks on changed vertices or drawn colours come after it.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Rendering;

/// <summary>The ring of tyre marks on its own.</summary>
public sealed class SkidMarksBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly SkidMarks _marks;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each one starts with
    /// its own host and an empty ring.
    /// </summary>
    public SkidMarksBuilderTests()
    {
        using var scope = _host.engine.BeginBuild();
        _marks = _host.engine.CreateObject("Marks").AddComponent<SkidMarks>();
    }

    public void Dispose()
    {
        _host.Shutdown();
        _host.engine.log.Dispose();
    }

    [Fact]
    public void A_strip_start_draws_nothing_and_a_joined_mark_draws_a_quad_18cm_wide_lifted_2cm()
    {
        // Passing -1 starts a strip. A start has no earlier mark to join to, so it has no quad to
        // draw.
        int a = _marks.AddSkidMark(new Vector3(0, 0, 0), Vector3.UnitY, 0.2f, -1);
        _marks.Rebuild();
        Assert.Equal(0, _marks.rebuilds);                       // nothing visible changed
        int b = _marks.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.2f, a);
        Assert.NotEqual(a, b);
        var q = _marks.QuadOf(b);
        // Corners 2 and 3 span the width of the mark, and the lift is along the surface normal,
        // here +y.
        Assert.Equal(0.18f, Vector3.Distance(q[2], q[3]), 5);
        Assert.All(q.ToArray(), v => Assert.Equal(0.02f, v.Y, 5));
        // The mark is black and its intensity becomes the alpha.
        Assert.Equal(new Color(0, 0, 0, 0.2f), _marks.ColorOf(b));
        _marks.Rebuild();
        Assert.Equal(1, _marks.rebuilds);
        // Mark b owns the four vertices from b * 4 on, so with b = 1 its corner 2 is vertex 6.
        Assert.Equal(q[2], _marks.mesh.vertices![b * 4 + 2]);
    }

    /// <summary>
    /// The spacing of 0.25 is inclusive. A mark that comes too soon returns the index it was given,
    /// so the caller can keep passing that index and join up once it has moved far enough.
    /// </summary>
    [Theory]
    [InlineData(0.24f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    public void A_mark_closer_than_the_spacing_is_not_added_and_the_strip_stays_open(float step, bool added)
    {
        int a = _marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.2f, -1);
        int b = _marks.AddSkidMark(new Vector3(0, 0, step), Vector3.UnitY, 0.2f, a);
        Assert.Equal(added, b != a);
        Assert.Equal(added ? 2 : 1, _marks.markCount);
    }

    [Theory]
    [InlineData(-0.1f, -1, 0)]
    [InlineData(1.7f, 1, 1f)]
    public void Intensity_below_zero_adds_nothing_and_above_one_counts_as_one(float intensity, int sign, float alpha)
    {
        int a = _marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        int b = _marks.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, intensity, a);
        // A refused mark returns -1, which as the next previous index starts a new strip, so the
        // gap is not bridged.
        if (sign < 0) Assert.Equal(-1, b);
        else Assert.Equal(alpha, _marks.ColorOf(b).a);
    }

    [Fact]
    public void The_ring_holds_128_marks_and_the_next_overwrites_the_oldest()
    {
        int last = -1;
        // i runs from 0 to 128, so the last call is the 129th mark and wraps round to slot 0.
        for (int i = 0; i < 129; i++) last = _marks.AddSkidMark(new Vector3(0, 0, i), Vector3.UnitY, 0.2f, last);
        Assert.Equal(128, _marks.markCount);
        Assert.Equal(0, last);
        // The mesh holds four vertices for each slot, 512 in all, without a rebuild having been
        // asked for.
        Assert.Equal(128 * 4, _marks.mesh.vertexCount);
    }

    [Fact]
    public void Clearing_leaves_the_drawn_mesh_until_a_joined_addition_is_rebuilt()
    {
        // The first strip lies at z 10 to 11 and the later one at 0 to 1, so a stale vertex cannot
        // pass for a new one.
        int a = _marks.AddSkidMark(new Vector3(0, 0, 10), Vector3.UnitY, 0.2f, -1);
        _marks.AddSkidMark(new Vector3(0, 0, 11), Vector3.UnitY, 0.2f, a);
        _marks.Rebuild();
        var before = _marks.mesh.vertices![1 * 4 + 2];
        _marks.Clear();
        _marks.Rebuild();
        Assert.Equal(before, _marks.mesh.vertices![1 * 4 + 2]);
        int c = _marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.2f, -1);
        _marks.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.2f, c);
        _marks.Rebuild();
        // After Clear the slots are handed out from 0 again, so the second new mark is slot 1 and
        // overwrites the same vertices.
        Assert.Equal(Vector3.Zero, _marks.mesh.vertices![1 * 4 + 2] - _marks.QuadOf(1)[2]);
        Assert.NotEqual(before, _marks.mesh.vertices![1 * 4 + 2]);
    }

    [Fact]
    public void With_a_tail_fade_the_newest_half_of_a_full_ring_draws_at_full_strength_and_the_oldest_fades_to_it()
    {
        _marks.Configure(8);
        _marks.tailFade = 0.25f;
        int last = -1;
        for (int k = 0; k < 8; k++) last = _marks.AddSkidMark(new Vector3(0, 0, k), Vector3.UnitY, 0.8f, last);
        _marks.Rebuild();
        // Marks 1..7 were joined (mark 0 started the strip). Index = age order: 7 newest, 1 oldest drawn.
        Assert.Equal(0.8f, _marks.DrawnColorOf(7).a, 5);
        Assert.Equal(0.8f, _marks.DrawnColorOf(4).a, 5);          // the newest half: untouched
        // With eight slots the fade runs over the older four. Mark 3 is one step in: 0.8 * (1 -
        // 0.75 / 4) = 0.65. Mark 1 is three steps in: 0.8 * (1 - 0.75 * 3 / 4) = 0.35. The factor
        // 0.75 is 1 - tailFade.
        Assert.Equal(0.8f * (1f - 0.75f * 1f / 4f), _marks.DrawnColorOf(3).a, 5);
        Assert.Equal(0.8f * (1f - 0.75f * 3f / 4f), _marks.DrawnColorOf(1).a, 5);
        // The marks' own colours are kept: the fade is redone from them at the next rebuild.
        Assert.Equal(0.8f, _marks.ColorOf(1).a, 5);
    }
}
