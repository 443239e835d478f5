/*
 * Tests mesh building on the CPU: derived normals and bounds, combining several parts into one
 * mesh, the 65535-vertex limit, and the loss of the readable copy. Quad supplies a shape small
 * enough to check by hand, and Grid supplies meshes of a chosen vertex count for the limit tests.
 */
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Tests.Platform;

public sealed class MeshTests
{
    /// <summary>A unit quad in the xz plane facing +y, corners (0,0,0), (1,0,0), (1,0,1), (0,0,1).</summary>
    private static Mesh Quad(string name = "quad", bool withUv = false, bool withColors = false)
    {
        var m = new Mesh(name);
        // The index order fixes the facing: for 0, 2, 1 the cross product of (1,0,1) and (1,0,0)
        // is (0,1,0), which is +y. Swapping two indices of a triangle would turn its normal down.
        m.Set(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
            new ushort[] { 0, 2, 1, 0, 3, 2 },
            uv: withUv ? new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) } : null,
            colors: withColors ? new[] { Color.red, Color.red, Color.red, Color.red } : null);
        return m;
    }

    private static Mesh Grid(int vertices)
    {
        var m = new Mesh("grid");
        var pos = new Vector3[vertices];
        for (int i = 0; i < vertices; i++) pos[i] = new Vector3(i % 256, 0, i / 256);
        // One triangle is enough, because only the vertex count matters to the limit. It also
        // makes the part's first index the third from the end of its index list.
        m.Set(pos, new ushort[] { 0, 1, 2 }, normals: new Vector3[vertices]);
        return m;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Set_computes_normals_and_bounds()
    {
        var m = Quad();

        Assert.Equal(4, m.vertexCount);
        Assert.Equal(6, m.indexCount);
        Assert.All(m.normals!, n => AssertNear(Vector3.UnitY, n));
        // Extents are half the size, so a quad one unit wide has 0.5 in x and z and 0 in y.
        AssertNear(new Vector3(0.5f, 0, 0.5f), m.boundsCenter);
        AssertNear(new Vector3(0.5f, 0, 0.5f), m.boundsExtents);
    }

    [Fact]
    public void Combine_places_each_part_by_its_matrix_and_offsets_its_indices()
    {
        var a = Quad("a", withUv: true);
        var b = Quad("b", withColors: true);
        // System.Numerics multiplies row vectors, so a product of matrices applies its left factor
        // first: below, scale, then turn, then move.
        var moveUp = Matrix4x4.CreateTranslation(0, 2, 0);
        // Turned a quarter about +y (+z onto +x), doubled, and moved along +x.
        var turn = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var tilt = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 0, 90));

        // Part a is used twice with different matrices, so Combine must leave its source vertices
        // unchanged.
        var c = Mesh.Combine(new[] { new Mesh.CombinePart(a, moveUp), new Mesh.CombinePart(b, turn), new Mesh.CombinePart(a, tilt) });

        Assert.Equal(12, c.vertexCount);
        Assert.Equal(18, c.indexCount);
        AssertNear(new Vector3(1, 2, 1), c.vertices![2]);
        AssertNear(new Vector3(10, 0, 0), c.vertices[4]);
        // Corner (1,0,0) of b is doubled to (2,0,0), turned to (0,0,-2) and moved to (10,0,-2).
        AssertNear(new Vector3(10, 0, -2), c.vertices[5]);
        AssertNear(new Vector3(12, 0, 0), c.vertices[7]);
        // Indices shift by the vertices placed before the part: 0 for the first, 4 for the second,
        // 8 for the third.
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6, 8, 10, 9, 8, 11, 10 }, c.indices);
        // Normals turn with the part but ignore its translation and scale.
        AssertNear(Vector3.UnitY, c.normals![0]);
        AssertNear(Vector3.UnitY, c.normals[4]);
        AssertNear(Vector3.Transform(Vector3.UnitY, MathX.Euler(0, 0, 90)), c.normals[8]);
        // Only some parts have uvs or colours: the others get zero uvs and white.
        Assert.Equal(new Vector2(1, 1), c.uv![2]);
        Assert.Equal(Vector2.Zero, c.uv[6]);
        Assert.Equal(Color.white, c.colors![0]);
        Assert.Equal(Color.red, c.colors[5]);
        // No part has a second uv set, so none is made up, unlike uv and colours, which one part
        // has.
        Assert.Null(c.uv2);
    }

    [Theory]
    [InlineData(new[] { 65535 }, true)]
    [InlineData(new[] { 40000, 25535 }, true)]
    [InlineData(new[] { 40000, 25536 }, false)]
    [InlineData(new[] { 30000, 30000, 30000 }, false)]
    public void Combine_refuses_more_than_65535_vertices(int[] sizes, bool fits)
    {
        var parts = sizes.Select(n => new Mesh.CombinePart(Grid(n), Matrix4x4.Identity)).ToArray();

        if (fits)
        {
            var c = Mesh.Combine(parts);
            Assert.Equal(sizes.Sum(), c.vertexCount);
            // The last part's first index is 0 in its own mesh, so here it equals the vertices
            // before it: 40000 for sizes 40000 and 25535, and 0 for a single part.
            Assert.Equal(sizes.Sum() - sizes[^1], c.indices![^3]);
        }
        else
        {
            var e = Assert.Throws<ArgumentException>(() => Mesh.Combine(parts, "road chunk"));
            Assert.Contains("road chunk", e.Message);
            // The message must give the total asked for, such as 65536 for 40000 and 25536, so the
            // caller sees how far over the limit it is.
            Assert.Contains(sizes.Sum().ToString(), e.Message);
        }
    }

    [Fact]
    public void A_single_mesh_past_the_limit_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Grid(65536));
    }

    [Fact]
    public void A_mesh_whose_readable_copy_was_dropped_cannot_be_combined()
    {
        var m = Quad("dropped");
        m.UploadMeshData(dropReadableCopy: true);
        // The test reports the upload as done itself, then checks that the vertex count outlives
        // the vertex data.
        m.OnUploaded();

        Assert.False(m.isReadable);
        Assert.Equal(4, m.vertexCount);
        var e = Assert.Throws<InvalidOperationException>(() => Mesh.Combine(new[] { new Mesh.CombinePart(m, Matrix4x4.Identity) }));
        Assert.Contains("dropped", e.Message);
    }
}
