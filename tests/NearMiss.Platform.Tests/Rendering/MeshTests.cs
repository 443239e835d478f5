/*
 * Checks how meshes are filled, merged and released, on tiny shapes whose results can be worked
 * out by hand. The first class covers merging by matrix: index offsets, filler values for data
 * some parts lack, the vertex limit, and a mesh that can no longer be read. The second covers
 * normals under uneven scale and the lightmap coordinates that CombineMeshes derives from each
 * entry's scale and offset. Each test builds its sources with a small factory, merges them, and
 * compares single vertices of the result with values traced from the source corners.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>A unit quad in the xz plane facing +y, corners (0,0,0), (1,0,0), (1,0,1), (0,0,1).</summary>
    private static Mesh Quad(string name = "quad", bool withUv = false, bool withColors = false)
    {
        // The winding is what makes the quad face up: for the first triangle (0, 2, 1) the cross
        // product of (1,0,1) and (1,0,0) is (0,1,0). Swapping two indices would turn the computed
        // normals to -y and fail the normal checks.
        var m = new Mesh(name);
        m.Set(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
            new ushort[] { 0, 2, 1, 0, 3, 2 },
            uv: withUv ? new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) } : null,
            colors: withColors ? new[] { Color.red, Color.red, Color.red, Color.red } : null);
        return m;
    }

    /// <summary>
    /// Builds a mesh of a chosen vertex count with one triangle, so tests of the limit control the
    /// count directly. It needs at least 3 vertices, because the triangle uses indices 0 to 2. The
    /// normals are passed in as zero vectors, as these tests look only at counts, indices and
    /// errors.
    /// </summary>
    private static Mesh Grid(int vertices)
    {
        var m = new Mesh("grid");
        var pos = new Vector3[vertices];
        // Lays the vertices out in rows of 256, so vertex 257 sits at (1, 0, 1).
        for (int i = 0; i < vertices; i++) pos[i] = new Vector3(i % 256, 0, i / 256);
        m.Set(pos, new ushort[] { 0, 1, 2 }, normals: new Vector3[vertices]);
        return m;
    }

    /// <summary>
    /// Compares by distance, because rotated and scaled positions carry float rounding that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Set_computes_normals_and_bounds()
    {
        var m = Quad();

        Assert.Equal(4, m.vertexCount);
        Assert.Equal(6, m.indexCount);
        // No normals were passed to Set, so these come from the triangles.
        Assert.All(m.normals!, n => AssertNear(Vector3.UnitY, n));
        AssertNear(new Vector3(0.5f, 0, 0.5f), m.boundsCenter);
        // Extents are half sizes: the quad spans 1 in x and z, which gives 0.5, and it is flat in
        // y, which gives 0.
        AssertNear(new Vector3(0.5f, 0, 0.5f), m.boundsExtents);
    }

    [Fact]
    public void Combine_places_each_part_by_its_matrix_and_offsets_its_indices()
    {
        // Only a has uvs and only b has colours, so the merge has to fill the gap for both kinds
        // of data.
        var a = Quad("a", withUv: true);
        var b = Quad("b", withColors: true);
        var moveUp = Matrix4x4.CreateTranslation(0, 2, 0);
        // Turned a quarter about +y (+z onto +x), doubled, and moved along +x.
        var turn = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var tilt = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 0, 90));

        // Part a is used twice, so its corners land at 0 to 3 and again at 8 to 11, with b's at 4
        // to 7 between them.
        var c = Mesh.Combine(new[] { new Mesh.CombinePart(a, moveUp), new Mesh.CombinePart(b, turn), new Mesh.CombinePart(a, tilt) });

        Assert.Equal(12, c.vertexCount);
        Assert.Equal(18, c.indexCount);
        AssertNear(new Vector3(1, 2, 1), c.vertices![2]);
        AssertNear(new Vector3(10, 0, 0), c.vertices[4]);
        // Corner 1 of b traced through turn: (1,0,0) doubles to (2,0,0), the quarter turn takes +x
        // onto -z and gives (0,0,-2), and the move gives (10,0,-2). Another order of the three
        // matrices would land elsewhere.
        AssertNear(new Vector3(10, 0, -2), c.vertices[5]);
        AssertNear(new Vector3(12, 0, 0), c.vertices[7]);
        // Each part's indices are raised by the number of vertices before it: 0, 4 and 8 on the
        // same six-index pattern.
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
        // No part has a second uv set, so none is made up for the result.
        Assert.Null(c.uv2);
    }

    /// <summary>
    /// The rows sit on both sides of the edge: 40000 + 25535 = 65535 still fits, and one vertex
    /// more does not. It is the sum that counts, since each 30000 part is well within the limit
    /// alone.
    /// </summary>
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
            // The last part's triangle begins with its own index 0, so in the result that entry
            // equals the number of vertices before the part: 40000 in the second row, 0 for a
            // single part. A wrapped 16-bit offset would show up here.
            Assert.Equal(sizes.Sum() - sizes[^1], c.indices![^3]);
        }
        else
        {
            // The message has to carry the name given for the result and the total vertex count,
            // so that a failed merge can be traced to its cause.
            var e = Assert.Throws<ArgumentException>(() => Mesh.Combine(parts, "road chunk"));
            Assert.Contains("road chunk", e.Message);
            Assert.Contains(sizes.Sum().ToString(), e.Message);
        }
    }

    [Fact]
    public void A_single_mesh_past_the_limit_is_refused()
    {
        // Here the refusal comes while the grid itself is being filled, before any merge is tried.
        Assert.Throws<ArgumentException>(() => Grid(65536));
    }

    [Fact]
    public void A_mesh_whose_readable_copy_was_dropped_cannot_be_combined()
    {
        var m = Quad("dropped");
        // The readable copy is given up in two steps: this call asks for it and OnUploaded reports
        // the upload as done. The test looks at the mesh only after both.
        m.UploadMeshData(dropReadableCopy: true);
        m.OnUploaded();

        Assert.False(m.isReadable);
        // The count outlives the vertex data, so code that needs only sizes can still ask for it.
        Assert.Equal(4, m.vertexCount);
        var e = Assert.Throws<InvalidOperationException>(() => Mesh.Combine(new[] { new Mesh.CombinePart(m, Matrix4x4.Identity) }));
        Assert.Contains("dropped", e.Message);
    }
}

/// <summary>
/// Covers what a merge derives rather than copies: normals under uneven or mirrored scale, and the
/// second and third uv sets.
/// </summary>
public sealed class MeshCombineTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Uvs run from 0 to 1 here, so the tolerance is ten times tighter than the one for positions.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A triangle in the plane x + y = 0, its normal (1, 1, 0)/√2, with lightmap uvs.</summary>
    private static Mesh Slope(bool withUv2 = true)
    {
        // The texture uvs differ from the lightmap uvs at each corner, so a result shows which of
        // the two sets it was computed from.
        var m = new Mesh("slope");
        m.Set(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, -1, 0) }, new ushort[] { 0, 1, 2 },
            uv: new[] { new Vector2(0.1f, 0.1f), new Vector2(0.2f, 0.2f), new Vector2(0.3f, 0.3f) },
            uv2: withUv2 ? new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) } : null);
        return m;
    }

    /// <summary>
    /// Uneven scale breaks a normal that is moved like a position. With scale (2,1,1) the edge
    /// (1,-1,0) becomes (2,-1,0); the scaled normal (2,1,0) has a dot product of 3 with it, while
    /// the inversely scaled (0.5,1,0) gives 0. The -1 row mirrors the triangle, which reverses its
    /// winding, so a normal rebuilt from the moved corners would point to the wrong side.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 3f, 0.5f)]
    [InlineData(-1f, 1f, 1f)]
    public void Normals_stay_perpendicular_to_the_surface_under_non_uniform_scale(float sx, float sy, float sz)
    {
        var src = Slope();
        var place = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 30, 0))
                    * Matrix4x4.CreateTranslation(5, 1, -2);

        var c = Mesh.Combine(new[] { new Mesh.CombinePart(src, place) });

        var v = c.vertices!;
        var n = c.normals![0];
        // Edges are normalized first, so the tolerance bounds the angle and does not depend on the
        // scale of the row.
        Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(v[1] - v[0]))) < 1e-4f, $"normal {n} not perpendicular to edge 0-1");
        Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(v[2] - v[0]))) < 1e-4f, $"normal {n} not perpendicular to edge 0-2");
        Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f);
        // Still on the side the source's normal pointed to.
        var movedAlong = Vector3.Transform(Vector3.Normalize(new Vector3(1, 1, 0)) * 0.01f, place) - Vector3.Transform(Vector3.Zero, place);
        // Subtracting the moved origin cancels the translation and leaves only the direction in
        // which a step along the old normal went. Perpendicular and unit length alone would also
        // accept the opposite normal.
        Assert.True(Vector3.Dot(n, movedAlong) > 0);
    }

    [Fact]
    public void Lightmap_scale_and_offset_move_each_entry_into_its_place_in_the_lightmap()
    {
        var a = Slope();
        var noUv2 = Slope(withUv2: false);
        // The first two components scale and the last two shift: a coordinate (u, v) becomes (u *
        // x + z, v * y + w).
        var st1 = new Vector4(0.5f, 0.25f, 0.5f, 0f);
        var st2 = new Vector4(0.5f, 0.5f, 0f, 0.5f);
        var entries = new[]
        {
            new CombineInstance(a, Matrix4x4.Identity) { lightmapScaleOffset = st1, realtimeLightmapScaleOffset = st1 },
            // No lightmap uvs of its own: its texture uvs are the lightmap coordinates.
            new CombineInstance(noUv2, Matrix4x4.Identity) { lightmapScaleOffset = st2, realtimeLightmapScaleOffset = st2 },
        };
        var merged = new Mesh("batchMesh");

        merged.CombineMeshes(entries, hasLightmapData: true);

        Assert.Equal(6, merged.vertexCount);
        AssertNear(new Vector2(0.5f, 0f), merged.uv2![0]);
        // Corner 2 has lightmap uv (1,1), so st1 gives (1 * 0.5 + 0.5, 1 * 0.25 + 0) = (1, 0.25).
        AssertNear(new Vector2(1f, 0.25f), merged.uv2[2]);
        // First corner of the second entry, taken from its texture uv (0.1, 0.1): 0.1 * 0.5 =
        // 0.05, and 0.05 + 0.5 = 0.55 in v.
        AssertNear(new Vector2(0.05f, 0.55f), merged.uv2[3]);
        AssertNear(new Vector2(0.15f, 0.65f), merged.uv2[5]);
        // Realtime placement equal to the baked one: no second coordinate set.
        Assert.Null(merged.uv3);
    }

    [Fact]
    public void A_realtime_placement_that_differs_from_the_baked_one_gets_its_own_coordinates()
    {
        // Only the first entry has differing placements, yet the merged mesh needs the third set
        // for all of its vertices, including those of the second entry.
        var entries = new[]
        {
            new CombineInstance(Slope(), Matrix4x4.Identity)
            {
                lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0f, 0f),
                realtimeLightmapScaleOffset = new Vector4(0.25f, 0.25f, 0.75f, 0.75f),
            },
            new CombineInstance(Slope(), Matrix4x4.Identity),
        };
        var merged = new Mesh("batchMesh");

        merged.CombineMeshes(entries, hasLightmapData: true);

        AssertNear(new Vector2(0.5f, 0.5f), merged.uv2![2]);
        // Corner 2 under the realtime placement: 1 * 0.25 + 0.75 = 1 on both axes, against 0.5
        // under the baked one.
        AssertNear(new Vector2(1f, 1f), merged.uv3![2]);
        // The second entry sets neither placement, and its corner (1,1) comes through unchanged in
        // both sets.
        AssertNear(new Vector2(1f, 1f), merged.uv3[5]);
        AssertNear(new Vector2(1f, 1f), merged.uv2[5]);
    }

    [Fact]
    public void Without_lightmap_data_the_scale_offsets_are_ignored_and_only_sub_mesh_0_exists()
    {
        var src = Slope();
        var merged = new Mesh("m");
        merged.CombineMeshes(new[] { new CombineInstance(src, Matrix4x4.CreateTranslation(0, 3, 0)) { lightmapScaleOffset = new Vector4(2, 2, 1, 1) } },
            useMatrices: false);

        // Had the scale and offset been applied, corner 0 would have moved from (0,0) to (1,1).
        Assert.Equal(src.uv2, merged.uv2);
        // With useMatrices off the translation by 3 in y is ignored too, so the corner stays at
        // the origin.
        AssertNear(Vector3.Zero, merged.vertices![0]);
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            merged.CombineMeshes(new[] { new CombineInstance(src, Matrix4x4.Identity) { subMeshIndex = 1 } }));
    }

    [Fact]
    public void An_uploaded_merge_drops_every_coordinate_set_but_keeps_its_counts()
    {
        var merged = new Mesh("batchMesh");
        // The realtime placement differs from the baked one so that a third uv set comes into
        // being; otherwise the check that it is null afterwards would prove nothing.
        merged.CombineMeshes(new[]
        {
            new CombineInstance(Slope(), Matrix4x4.Identity) { realtimeLightmapScaleOffset = new Vector4(2, 2, 0, 0) },
        }, hasLightmapData: true);
        merged.UploadMeshData(true);
        merged.OnUploaded();

        Assert.False(merged.isReadable);
        Assert.Null(merged.uv2);
        Assert.Null(merged.uv3);
        Assert.Equal(3, merged.vertexCount);
    }
}
