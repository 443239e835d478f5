/*
 * Tests the models that are built in code by measuring the meshes and scene objects they produce.
 * MeshBuilder primitives are checked for winding and flat colours, and CabinGlass for which parts
 * of a cabin count as window or roof. The car, road and ground factories run against a
 * HeadlessHost with a new ContentMaterials, and their vertices are then compared with expected
 * sizes, positions and palette colours. The police light bar is the one part checked over time, by
 * running frames and recording which lamp is lit. Vertex colours and shared materials serve as the
 * marks by which a test recognises a part.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Road;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Content.Models;

/// <summary>The code-made models: winding, mesh limits, car layout, road layout and the police light bar.</summary>
public sealed class ModelTests
{
    // ---------------------------------------------------------------- mesh builder

    public static TheoryData<string> Primitives => new()
    {
        "box", "box rotated", "box mirrored", "bevel box", "bevel box mirrored", "tapered box", "wedge", "cylinder",
    };

    /// <summary>
    /// Returns the shape with a point strictly inside it, which the winding test uses to tell
    /// outward from inward. A transform given to the builder must also be applied to the point.
    /// </summary>
    private static (MeshBuilder builder, Vector3 centre) BuildPrimitive(string kind)
    {
        var b = new MeshBuilder();
        // Kept away from the origin, so that a builder ignoring the centre, or transforming it
        // wrongly, is noticed.
        var centre = new Vector3(1f, 2f, -3f);
        var rotated = MeshBuilder.TRS(Vector3.Zero, new Vector3(20, 35, -10));
        // The negative x scale turns the shape inside out unless the builder reverses its
        // triangles; the uneven z scale also tests that normals are recomputed and not just
        // copied.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 2f);
        switch (kind)
        {
            case "box": b.AddBox(centre, new Vector3(2, 1, 4), Color.white); break;
            case "box rotated": b.AddBox(centre, new Vector3(2, 1, 4), Color.white, rotated); centre = Vector3.Transform(centre, rotated); break;
            case "box mirrored": b.AddBox(centre, new Vector3(2, 1, 4), Color.white, mirrored); centre = Vector3.Transform(centre, mirrored); break;
            case "bevel box": b.AddBevelBox(centre, new Vector3(2, 1, 4), 0.2f, Color.white); break;
            case "bevel box mirrored": b.AddBevelBox(centre, new Vector3(2, 1, 4), 0.2f, Color.white, mirrored); centre = Vector3.Transform(centre, mirrored); break;
            case "tapered box":
                b.AddTaperedBox(centre, new Vector2(2, 4), new Vector2(1.4f, 2f), 1f, new Vector2(0, -0.5f), Color.white);
                // Moves the reference point into the body of the shape. A point lying on a face
                // would give that face a dot product of zero, and the test demands more than zero.
                centre += new Vector3(0, 0.4f, -0.1f);
                break;
            // The slope cuts away part of the box, so the point goes down and forward to stay well
            // inside what is left.
            case "wedge": b.AddWedge(centre, new Vector3(2, 1, 4), Color.white); centre += new Vector3(0, -0.2f, 0.6f); break;
            case "cylinder": b.AddCylinder(centre, 0.5f, 0.3f, 12, Color.white, Color.gray, rotated); centre = Vector3.Transform(centre, rotated); break;
            // A name added to Primitives without a case here fails at once.
            default: throw new ArgumentException(kind);
        }
        return (b, centre);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Convex_primitives_wind_clockwise_from_outside_so_winding_normals_point_outward(string kind)
    {
        var (builder, centre) = BuildPrimitive(kind);
        var mesh = builder.ToMesh(kind);
        var v = mesh.vertices!; var n = mesh.normals!; var idx = mesh.indices!;
        // 24 indices are 8 triangles, which is what the simplest shape, the wedge, needs: three
        // quads and two triangles. It also stops an empty mesh from passing the loop unchecked.
        Assert.True(idx.Length >= 24);
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]]; var b = v[idx[i + 1]]; var c = v[idx[i + 2]];
            // With x right, y up and z forward, the cross product of these edges points towards
            // the side from which the corners run clockwise. Its length is twice the triangle's
            // area, so zero means a degenerate triangle.
            var winding = Vector3.Cross(b - a, c - a);
            Assert.True(winding.LengthSquared() > 0f, $"{kind}: triangle {i / 3} is degenerate");
            // Points from the inner point to the middle of the triangle. Comparing it with the
            // winding is valid just because the shapes are convex; on a hollow or bent shape a
            // correct face could fail.
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(winding, outward) > 0f, $"{kind}: triangle {i / 3} faces inward");
            // The stored flat normal agrees with the winding.
            Assert.True(Vector3.Dot(Vector3.Normalize(winding), n[idx[i]]) > 0.99f, $"{kind}: triangle {i / 3} normal");
        }
    }

    [Fact]
    public void Box_faces_are_flat_with_one_colour_each()
    {
        var b = new MeshBuilder();
        var top = Color.red; var front = Color.blue;
        // Of the six colours, the first is the top and the fifth is the front (+z). The other four
        // are black, so a swapped face shows up in the loop below.
        b.AddBox(Vector3.Zero, Vector3.One, new BoxColors(top, Color.black, Color.black, Color.black, front, Color.black));
        var m = b.ToMesh("box");
        // Six faces with four vertices each: corners are not shared between faces, as each face
        // needs its own normal and colour. The 36 indices are six faces of two triangles.
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(36, m.indexCount);
        for (int i = 0; i < m.vertexCount; i++)
        {
            if (m.normals![i].Y > 0.99f) Assert.Equal(top, m.colors![i]);
            else if (m.normals[i].Z > 0.99f) Assert.Equal(front, m.colors![i]);
            else Assert.Equal(Color.black, m.colors![i]);
        }
    }

    [Fact]
    public void ToMesh_refuses_more_vertices_than_16_bit_indices_reach()
    {
        var b = new MeshBuilder();
        // Goes on while the boxes already added still fit, so the last one pushes the total past
        // the limit whether or not the limit divides by 24.
        for (int i = 0; i * 24 <= Mesh.MaxVertices; i++) b.AddBox(new Vector3(i, 0, 0), Vector3.One, Color.white);
        Assert.Throws<InvalidOperationException>(() => b.ToMesh("too big"));
    }

    // ---------------------------------------------------------------- cabin glass

    [Fact]
    public void Cabin_glass_names_the_windscreen_side_windows_rear_window_and_the_roof_between_them()
    {
        // Five segments run from front to back: 0 is the windscreen, 4 the rear window, and 2 the
        // side segment with the B-pillar.
        var cabin = CabinGlass.WithBPillar;
        string[] groups = { "Windscreen", "SideWindows", "SideWindows", "SideWindows", "RearWindow" };
        for (int segment = 0; segment < groups.Length; segment++)
        {
            Assert.Equal(groups[segment], cabin.GroupOf(segment));
            bool screen = segment == 0 || segment == 4;
            foreach (var top in new[] { LoftBand.TopOuter, LoftBand.Stripe, LoftBand.TopCentre })
            {
                // The same top bands are glass on the two screen segments and roof on the three
                // between them, so exactly one of the two answers is true here.
                Assert.Equal(screen, cabin.IsWindow(segment, top));
                Assert.Equal(!screen, cabin.IsRoof(segment, top));
            }
            // Side glass everywhere but on the B-pillar; the shoulders belong to the roof, never to the glass.
            Assert.Equal(segment != 2 && segment != 4, cabin.IsWindow(segment, LoftBand.SideHigh));
            Assert.False(cabin.IsWindow(segment, LoftBand.Shoulder));
            Assert.Equal(!screen, cabin.IsRoof(segment, LoftBand.Shoulder));
            Assert.False(cabin.IsWindow(segment, LoftBand.SideMid));
            Assert.False(cabin.IsRoof(segment, LoftBand.SideHigh));
        }
        // The caps of the loft (segment −1 and past the last) are never glass.
        Assert.False(cabin.IsWindow(-1, LoftBand.FirstCap));
        Assert.False(cabin.IsWindow(5, LoftBand.LastCap));
        // A van's box: only a windscreen, and no roof between screens.
        var van = new CabinGlass(screens: [0], sideWindows: [0, 1]);
        Assert.Equal("SideWindows", van.GroupOf(2));
        Assert.False(van.IsRoof(1, LoftBand.TopCentre));
        Assert.False(van.IsWindow(2, LoftBand.SideHigh));
    }

    // ---------------------------------------------------------------- built models

    public static TheoryData<string> Models()
    {
        // Names are used instead of objects so that xUnit can list and run each model separately.
        // The three extras must match the cases in BuildModel.
        var data = new TheoryData<string>();
        foreach (var style in PlayerCarStyles.all) data.Add(style.name);
        foreach (var extra in new[] { "Police", "Road", "Ground" }) data.Add(extra);
        return data;
    }

    public static TheoryData<string> PlayerCars() => KindData.Names(PlayerCarStyles.all);

    /// <summary>
    /// A name that is not one of the three fixed ones is taken as a player car style, so those
    /// three cannot be used as style names in this test.
    /// </summary>
    private static SceneObject BuildModel(Engine e, ContentMaterials mats, string kind) => kind switch
    {
        "Police" => PoliceCarFactory.Build(e, mats, null),
        "Road" => RoadSectionFactory.Build(e, mats, null),
        "Ground" => GroundFactory.Build(e, mats, null),
        _ => CarModelFactory.BuildPlayerCar(e, mats, PlayerCarStyles.all[kind], null),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_mesh_fits_16_bit_indices_and_its_arrays_agree(string kind)
    {
        var host = HeadlessHost.Create();
        var model = BuildModel(host.engine, new ContentMaterials(), kind);
        var filters = model.GetComponentsInChildren<MeshFilter>();
        Assert.NotEmpty(filters);
        foreach (var f in filters)
        {
            var m = f.mesh!;
            // The vertex count is the yardstick: normals, colours and texture coordinates are
            // parallel arrays, and an index must stay below it.
            int n = m.vertices!.Length;
            Assert.InRange(n, 3, Mesh.MaxVertices);
            Assert.Equal(n, m.normals!.Length);
            Assert.Equal(n, m.colors!.Length);
            Assert.Equal(n, m.uv!.Length);
            Assert.Equal(0, m.indices!.Length % 3);
            foreach (var i in m.indices) Assert.True(i < n, $"{m.name}: index {i} past {n} vertices");
            // Allows one percent for rounding. A zero normal, as a collapsed triangle would leave,
            // fails.
            foreach (var normal in m.normals) Assert.InRange(normal.Length(), 0.99f, 1.01f);
            Assert.NotNull(f.GetComponent<MeshRenderer>()!.sharedMaterial);
        }
    }

    [Theory]
    [MemberData(nameof(PlayerCars))]
    public void Player_car_has_wheel_markers_on_the_ground_at_its_corners_and_at_most_three_renderers(string name)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var style = PlayerCarStyles.all[name];
        var car = CarModelFactory.BuildPlayerCar(host.engine, mats, style, null);

        // The object is named after the style's position in the registry, so reordering the styles
        // renames the models.
        Assert.Equal("CarModel" + PlayerCarStyles.all.IndexOf(style), car.name);
        var renderers = car.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Length, 1, 3);
        Assert.Contains(renderers, r => r.sharedMaterial == mats.body);

        // name, sign of x, sign of z
        foreach (var (wheel, sx, sz) in new[] { ("WheelFL", -1, 1), ("WheelFR", 1, 1), ("WheelRL", -1, -1), ("WheelRR", 1, -1) })
        {
            var w = car.transform.Find(wheel);
            Assert.NotNull(w);
            // The marker is a bare transform: it gives a position and draws nothing itself.
            Assert.Empty(w!.sceneObject.components);
            var p = w.localPosition;
            Assert.Equal(0f, p.Y);
            // Multiplying by the expected sign folds the four corners into one range. A left wheel
            // at x = -0.8 gives 0.8 and passes, while one on the wrong side gives a negative
            // number and fails.
            Assert.InRange(p.X * sx, 0.6f, 1.0f);
            Assert.InRange(p.Z * sz, 1.0f, 1.7f);
        }

        // About 1.9 × 1.3 × 4.3 m, standing on the ground at its centre.
        var (min, max) = Bounds(car);
        Assert.InRange(max.X - min.X, 1.8f, 2.2f);
        Assert.InRange(max.Y - min.Y, 1.1f, 1.6f);
        Assert.InRange(max.Z - min.Z, 3.8f, 4.9f);
        Assert.InRange(min.Y, -0.001f, 0.01f);
        // The sides must mirror each other to within a centimetre, whereas the length may sit up
        // to 25 cm off centre because nose and tail differ.
        Assert.InRange((max.X + min.X) * 0.5f, -0.01f, 0.01f);
        Assert.InRange((max.Z + min.Z) * 0.5f, -0.25f, 0.25f);
        // The ranges above suit any player car; this one compares the model with the size declared
        // by its own style.
        ModelMeasure.AssertCarSize(car, style.size);
    }

    [Theory]
    [MemberData(nameof(PlayerCars))]
    public void Headlights_are_at_the_nose_and_taillights_at_the_tail(string name)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var car = CarModelFactory.BuildPlayerCar(host.engine, mats, PlayerCarStyles.all[name], null);
        // The lamps are found by their shared material, and head and tail lamps are then told
        // apart by vertex colour.
        var lights = Array.Find(car.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterial == mats.lights);
        Assert.NotNull(lights);
        var m = lights!.mesh!;
        int heads = 0, tails = 0;
        for (int i = 0; i < m.vertexCount; i++)
        {
            var c = m.colors![i]; var p = m.vertices![i];
            if (c == CarPaint.Headlight) { heads++; Assert.True(p.Z > 1.5f, $"headlight at z {p.Z}"); }
            if (c == CarPaint.Taillight) { tails++; Assert.True(p.Z < -1.5f, $"taillight at z {p.Z}"); }
        }
        // Without this, a car that lost its lamp colours would pass, as the loop would have
        // nothing to check.
        Assert.True(heads > 0 && tails > 0);
    }

    [Fact]
    public void Police_car_has_its_own_light_bar_materials_and_at_most_five_renderers()
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var police = PoliceCarFactory.Build(host.engine, mats, null);
        var renderers = police.GetComponentsInChildren<MeshRenderer>();
        // The two lamps have different materials and so need a renderer each, with at least one
        // more for the rest of the car.
        Assert.InRange(renderers.Length, 3, 5);
        var bar = police.GetComponent<PoliceLightBar>();
        Assert.NotNull(bar);
        Assert.NotNull(bar!.redLamp);
        Assert.NotNull(bar.blueLamp);
        Assert.NotSame(bar.redLamp, bar.blueLamp);
        // The bar changes the colour of its lamps as it runs, so using the shared lights material
        // would make other cars flash too.
        Assert.NotSame(mats.lights, bar.redLamp);
        Assert.Contains(renderers, r => r.sharedMaterial == bar.redLamp);
        Assert.Contains(renderers, r => r.sharedMaterial == bar.blueLamp);
        foreach (var name in ModelObjects.WheelNames) Assert.NotNull(police.transform.Find(name));
        ModelMeasure.AssertCarSize(police, PoliceCars.Patrol.size);
        // A second police car flashes on its own.
        var other = PoliceCarFactory.Build(host.engine, mats, null).GetComponent<PoliceLightBar>()!;
        // Each build creates its own lamp material, otherwise two police cars would flash in step
        // and overwrite each other's colour.
        Assert.NotSame(bar.redLamp, other.redLamp);
    }

    [Theory]
    [InlineData(float.NaN)]   // as built
    [InlineData(0.6f)]        // the old quick double-flash cycle
    [InlineData(0.1f)]        // set far quicker than the limit
    public void Light_bar_alternates_red_and_blue_within_three_flashes_a_second_without_allocating(float cycle)
    {
        var host = HeadlessHost.Create();
        var police = PoliceCarFactory.Build(host.engine, new ContentMaterials(), null);
        var bar = police.GetComponent<PoliceLightBar>()!;
        // NaN marks the case that keeps the built-in cycle. It needs IsNaN, because NaN compares
        // unequal even to itself.
        if (!float.IsNaN(cycle)) bar.cycleSeconds = cycle;
        var red = bar.redLamp!; var blue = bar.blueLamp!;

        // Record the lit colour of each frame for four seconds: 'R', 'B' or '-' (neither).
        var runs = new List<char>();
        var flashes = new FlashCounter(2);
        // Differs from the three marks used below, so a lamp lit in the very first frame counts as
        // a pulse.
        char last = '\0';
        long allocated = 0;
        for (int f = 0; f < 240; f++)
        {
            // Read immediately around the frame, so the test's own list and counter are left out.
            // It covers this thread, which is the one that runs the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            // The first 30 frames are not counted, so that one-time work at the start does not
            // hide whether a steady frame allocates.
            if (f >= 30) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            bool redOn = red.color.r > 0.6f, blueOn = blue.color.b > 0.6f;
            Assert.False(redOn && blueOn, $"both halves lit at frame {f}");
            // A dim lamp keeps its hue but loses most of its brightness.
            if (!redOn) Assert.True(red.color.r <= 0.6f && red.color.r > 0f);
            if (!blueOn) Assert.True(blue.color.b <= 0.6f && blue.color.b > 0f);
            flashes.Frame(red.color, blue.color);
            char now = redOn ? 'R' : blueOn ? 'B' : '-';
            // Records a pulse when the state changes to a lit one. The frames R R - B B - R give R
            // B R, while red going dark and lighting again gives R R, which the check for
            // alternation refuses.
            if (now != last && now != '-') runs.Add(now);
            last = now;
        }

        // One pulse of a colour, then one of the other: R B R B …, and never more than three a second together.
        Assert.True(runs.Count >= 4, $"only {runs.Count} pulses in 4 s");
        for (int i = 0; i + 1 < runs.Count; i++) Assert.NotEqual(runs[i], runs[i + 1]);
        // Both lamps are counted together, and this must hold even for the 0.1 s cycle, so the bar
        // has to limit a cycle that is set too quick.
        Assert.InRange(flashes.mostInASecond, 1, 3);
        Assert.Equal(0, allocated);
    }

    // ---------------------------------------------------------------- road and ground

    [Theory]
    [InlineData(100f)]
    [InlineData(60f)]
    public void Road_section_spans_its_length_and_width_with_lane_lines_and_kerbs(float length)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var road = RoadSectionFactory.Build(host.engine, mats, null, length);
        var renderers = road.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Length, 1, 2);
        var m = renderers[0].mesh!;
        var (min, max) = (m.boundsCenter - m.boundsExtents, m.boundsCenter + m.boundsExtents);
        // The section starts at its origin and extends forward, so sections can be laid end to end
        // by stepping one length at a time.
        Assert.Equal(0f, min.Z, 3);
        Assert.Equal(length, max.Z, 3);
        // The mesh reaches 14 m to each side, beyond the rumble strips that end at 8 m.
        Assert.Equal(-14f, min.X, 3);
        Assert.Equal(14f, max.X, 3);

        var pal = mats.roadColors;
        bool redLeft = false, redRight = false, whiteLeft = false, whiteRight = false;
        var laneLines = new HashSet<float>();
        for (int i = 0; i < m.vertexCount; i++)
        {
            var p = m.vertices![i]; var c = m.colors![i];
            float ax = MathF.Abs(p.X);
            if (c == pal.rumbleRed || c == pal.rumbleWhite)
            {
                // The strips lie between half the paved width of 12 and half the full width of 16
                // that the shipped config gives, so these numbers must move with those two
                // settings.
                Assert.InRange(ax, 6f, 8f);
                if (c == pal.rumbleRed) { if (p.X < 0) redLeft = true; else redRight = true; }
                else { if (p.X < 0) whiteLeft = true; else whiteRight = true; }
            }
            if (c == pal.laneMark)
            {
                // The marks sit slightly above the surface, by the factory's own constant, so they
                // do not share a plane with the asphalt.
                Assert.Equal(RoadSectionFactory.MarkLift, p.Y, 4);
                // Rounded to centimetres so that float noise does not split one edge into several
                // entries. The expected values below are rounded in the same way.
                laneLines.Add(MathF.Round(p.X, 2));
            }
            // Inside the strips, whatever is not a lane mark must be level with the ground plane y
            // = 0.
            if (ax < 5.7f && c != pal.laneMark) Assert.Equal(0f, p.Y);
        }
        Assert.True(redLeft && redRight && whiteLeft && whiteRight);
        // Dashes 15 cm wide centred on the four lines between the five lanes.
        foreach (var line in new[] { -3.72f, -1.24f, 1.24f, 3.72f })
        {
            // The line at 1.24 has its edges at 1.165 and 1.315; finding both shows the width as
            // well as the position. The lines are 2.48 m apart.
            Assert.Contains(MathF.Round(line - 0.075f, 2), laneLines);
            Assert.Contains(MathF.Round(line + 0.075f, 2), laneLines);
        }
    }

    [Fact]
    public void Road_sections_repeat_exactly_at_their_seams()
    {
        var host = HeadlessHost.Create();
        var m = RoadSectionFactory.Build(host.engine, new ContentMaterials(), null).GetComponent<MeshFilter>()!.mesh!;
        // Every vertex on the z = 0 edge has a twin with the same x, y and colour on the far edge.
        var far = new Dictionary<(float, float), Color>();
        // Just upward faces are taken, so the closing faces at the end do not count. Where two
        // colours meet at one point, the later vertex replaces the earlier one in the dictionary.
        for (int i = 0; i < m.vertexCount; i++)
            if (MathF.Abs(m.vertices![i].Z - 100f) < 1e-3f && m.normals![i].Y > 0.9f)
                far[(m.vertices[i].X, m.vertices[i].Y)] = m.colors![i];
        int matched = 0;
        for (int i = 0; i < m.vertexCount; i++)
        {
            var p = m.vertices![i];
            if (MathF.Abs(p.Z) > 1e-3f || m.normals![i].Y < 0.9f) continue;
            // A near vertex without a twin is passed over here; the count after the loop is what
            // catches an edge that mostly fails to match.
            if (!far.TryGetValue((p.X, p.Y), out var c)) continue;
            // A differing colour is tolerated between 6 and 8 m, where the rumble strips lie and
            // red and white may meet at the seam. Anywhere else it would show as a visible break
            // in the road.
            if (c == m.colors![i]) matched++;
            else if (MathF.Abs(p.X) < 6f || MathF.Abs(p.X) > 8f) Assert.Fail($"seam colour differs at x {p.X}");
        }
        Assert.True(matched > 40, $"only {matched} seam vertices matched");
    }

    [Fact]
    public void Ground_is_a_large_plane_just_below_the_road_with_the_ground_material()
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var ground = GroundFactory.Build(host.engine, mats, null);
        var r = ground.GetComponent<MeshRenderer>();
        Assert.NotNull(r);
        Assert.Same(mats.ground, r!.sharedMaterial);
        var m = r.mesh!;
        // Five centimetres under the road surface at y = 0, so the two planes do not compete for
        // the same depth. The zero extent on the next line shows that it is flat.
        Assert.Equal(-0.05f, m.boundsCenter.Y, 4);
        Assert.Equal(0f, m.boundsExtents.Y, 4);
        // Extents are half sizes, hence the doubling to get the full width and length.
        Assert.InRange(m.boundsExtents.X * 2, 500f, 800f);
        Assert.InRange(m.boundsExtents.Z * 2, 1000f, 1500f);
        foreach (var n in m.normals!) Assert.True(n.Y > 0.99f);
    }

    private static (Vector3 min, Vector3 max) Bounds(SceneObject root) => ModelMeasure.Bounds(root);
}
