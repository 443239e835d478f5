/*
 * Checks procedurally built world models by reading their vertices, normals, colours and materials
 * directly instead of comparing drawn images. A typical test creates a headless host and a
 * ContentMaterials, calls one factory, then measures the resulting object through ModelMeasure or
 * by walking its mesh filters. Theories receive a kind's name from a data method and look the kind
 * up again in the matching table. Materials are compared with the fields of the ContentMaterials
 * handed to the factory, so both must come from one instance. The tests share no fields, only the
 * private helpers at the end, and can run in any order.
 */
using System.Numerics;
using NearMiss.Game.Content;
using NearMiss.Game.Content.Models.Buildings;
using NearMiss.Game.Content.Models.Checkpoints;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Game.Content.Models.Road;
using NearMiss.Game.Content.Models.Sky;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Content.Models;

/// <summary>
/// The world's models: traffic cars, road-side blocks, checkpoint props, block lettering and the sky moods —
/// their budgets, their placement against the road and lanes, and the sky texture's layout.
/// </summary>
public sealed class WorldModelTests
{
    // ---------------------------------------------------------------- traffic

    public static TheoryData<string> TrafficKindNames() => KindData.Names(TrafficKinds.all);

    /// <summary>
    /// Holds a car to the size its kind declares: overall extent, wheel markers and lamps are all
    /// judged as fractions of kind.size, so changing a model's proportions means changing that size
    /// with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrafficKindNames))]
    public void Traffic_car_is_lean_stands_on_its_wheels_and_matches_its_published_size(string name)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var kind = TrafficKinds.all[name];
        var car = TrafficCarFactory.Build(host.engine, mats, kind, CarPaint.Blue, null);

        Assert.Equal(TrafficCarFactory.RootName(kind), car.name);
        // A tree of parts drawn with at most the three car materials; once merged, the body is one lean mesh.
        var materials = ModelMeasure.Materials(car);
        Assert.InRange(materials.Count, 1, 3);
        Assert.All(materials, m => Assert.Contains(m, new[] { mats.body, mats.glass, mats.lights }));
        // The list check above would also pass for a car made only of glass or lights, so the body
        // material is asked for by itself.
        Assert.Contains(mats.body, materials);
        AssertMeshesValid(car);
        Assert.InRange(ModelMeasure.VertexCount(car, mats.body), 300, 2500);

        var size = kind.size;
        ModelMeasure.AssertCarSize(car, size);

        // The two signs mirror the wheel's position, so one positive range serves all four
        // corners. With a car 2 wide, WheelFL at x -0.8 gives -0.8 * -1 = 0.8, inside 0.6 to 1.0;
        // a marker on the wrong side turns negative and fails.
        foreach (var (wheel, sx, sz) in new[] { ("WheelFL", -1, 1), ("WheelFR", 1, 1), ("WheelRL", -1, -1), ("WheelRR", 1, -1) })
        {
            var w = car.transform.Find(wheel);
            Assert.NotNull(w);
            // Markers sit at ground height, where the tyre touches the road, and not at the hub.
            Assert.Equal(0f, w!.localPosition.Y);
            Assert.InRange(w.localPosition.X * sx, size.X * 0.3f, size.X * 0.5f);
            Assert.InRange(w.localPosition.Z * sz, size.Z * 0.2f, size.Z * 0.5f);
        }

        // Headlamps at the nose, tail lamps at the tail.
        var (lightPositions, lightColors) = ModelMeasure.Geometry(car, mats.lights);
        Assert.NotEmpty(lightPositions);
        int heads = 0, tails = 0;
        for (int i = 0; i < lightPositions.Count; i++)
        {
            var c = lightColors[i]; var p = lightPositions[i];
            // Lamps are recognised by an exact match of vertex colour; other colours in the lights
            // mesh are passed over. On a car 4.5 long, a headlamp vertex must lie beyond z 1.8 and
            // a tail lamp vertex before z -1.8.
            if (c == CarPaint.Headlight) { heads++; Assert.True(p.Z > size.Z * 0.4f, $"headlamp at z {p.Z}"); }
            if (c == CarPaint.Taillight) { tails++; Assert.True(p.Z < -size.Z * 0.4f, $"tail lamp at z {p.Z}"); }
        }
        // The position checks run only for matching colours, so without this a car lacking lamps
        // would pass.
        Assert.True(heads > 0 && tails > 0);
    }

    /// <summary>
    /// Paints every kind purple and looks at the set of body colours that comes out. Purple must be
    /// absent from a kind with its own paint, otherwise some panel still follows the paint
    /// argument.
    /// </summary>
    [Fact]
    public void Taxi_is_taxi_yellow_whatever_the_paint_and_other_kinds_take_the_paint()
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        Assert.Equal(TrafficSedanModel.TaxiYellow, TrafficKinds.Taxi.ownPaint);
        foreach (var kind in TrafficKinds.all)
        {
            var colors = BodyColors(TrafficCarFactory.Build(host.engine, mats, kind, CarPaint.Purple, null), mats);
            // A null ownPaint means the kind takes the paint it is given; the pattern unwraps the
            // value only when there is one.
            if (kind.ownPaint is { } own)
            {
                Assert.Contains(own, colors);
                Assert.DoesNotContain(CarPaint.Purple, colors);
            }
            else Assert.Contains(CarPaint.Purple, colors);
        }
    }

    // ---------------------------------------------------------------- road-side blocks

    public static TheoryData<string, int> BlockCases()
    {
        // Pairs every block kind with five fixed seeds, giving each pair its own test case so that
        // a failure names both the kind and the seed.
        var data = new TheoryData<string, int>();
        foreach (var kind in BuildingBlockKinds.all)
            foreach (var seed in new[] { 0, 1, 7, 42, 1234 })
                data.Add(kind.name, seed);
        return data;
    }

    public static TheoryData<string> BlockKindNames() => KindData.Names(BuildingBlockKinds.all);

    /// <summary>
    /// Checks every vertex of a block in world space, on both sides of the road, because a block is
    /// generated for one side and turned for the other. Its footprint must therefore be valid under
    /// a half turn about its own origin.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockCases))]
    public void Block_stays_beside_the_road_on_either_side_within_its_budget(string name, int seed)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var kind = BuildingBlockKinds.all[name];
        // Every kind fills the same stretch of road side, up to its own height.
        Assert.Equal(BuildingBlockFactory.OuterEdge - BuildingBlockFactory.InnerEdge, kind.size.X);
        Assert.Equal(BuildingBlockFactory.Length, kind.size.Z);
        var block = BuildingBlockFactory.Build(host.engine, mats, kind, seed, null);
        Assert.Equal(BuildingBlockFactory.RootName(kind), block.name);
        // A tree of parts drawn with at most the three block materials, within its vertex budget once merged.
        var materials = ModelMeasure.Materials(block);
        Assert.InRange(materials.Count, 1, 3);
        Assert.All(materials, m => Assert.Contains(m, new[] { mats.body, mats.windows, mats.glass }));
        AssertMeshesValid(block);
        // Counts are summed over the materials, so the budget covers the whole block and not one
        // merged mesh.
        int total = 0;
        foreach (var m in materials) total += ModelMeasure.VertexCount(block, m);
        Assert.InRange(total, 500, 30000);

        // As built it stands on the left; turned half round about its origin, on the right. Either way nothing
        // comes nearer the road than the shoulder's edge, and it keeps to its 50-unit stretch.
        for (int turn = 0; turn < 2; turn++)
        {
            // Moving the block away from the origin makes the check go through its transform; the
            // 300 is taken off again before z is compared with the half length.
            block.transform.position = new Vector3(0, 0, 300f);
            block.transform.rotation = MathX.Euler(0, turn * 180f, 0);
            foreach (var f in block.GetComponentsInChildren<MeshFilter>())
            {
                var m = f.transform.localToWorldMatrix;
                foreach (var v in f.mesh!.vertices!)
                {
                    var p = Vector3.Transform(v, m);
                    // Turns x into a distance from the road's centre line on the block's own side.
                    // A vertex at x -12 on the left and its counterpart at x 12 after the half
                    // turn both give 12, while one across the centre line goes negative.
                    float side = turn == 0 ? -p.X : p.X;
                    Assert.True(side >= BuildingBlockFactory.InnerEdge - 1e-3f, $"{kind} {seed}: vertex at x {p.X} is on the road side");
                    // The far side may overhang by half a unit, whereas the road side above allows
                    // only rounding error.
                    Assert.True(side <= BuildingBlockFactory.OuterEdge + 0.5f, $"{kind} {seed}: vertex at x {p.X} beyond the block");
                    Assert.InRange(p.Z - 300f, -BuildingBlockFactory.HalfLength - 1e-3f, BuildingBlockFactory.HalfLength + 1e-3f);
                    Assert.InRange(p.Y, -0.01f, kind.size.Y);
                }
            }
        }
    }

    /// <summary>
    /// Blocks must be a pure function of kind and seed. Any other source of randomness, or state
    /// kept between builds, would make the two fingerprints for seed 5 differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockKindNames))]
    public void Same_seed_builds_the_same_block_and_another_seed_varies_it(string name)
    {
        var kind = BuildingBlockKinds.all[name];
        var a = Geometry(kind, 5); var again = Geometry(kind, 5);
        Assert.Equal(a, again);
        int differing = 0;
        for (int seed = 6; seed < 10; seed++)
            if (Geometry(kind, seed) != a) differing++;
        // Seeds 6, 7, 8 and 9 must each differ from seed 5; they are not compared with one
        // another.
        Assert.Equal(4, differing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    public void City_block_has_tall_towers_with_some_windows_lit_in_the_windows_mesh(int seed)
    {
        // Filling a PropMeshSet directly needs no engine host and keeps lit windows apart from the
        // body, as they are collected in set.lights.
        var set = new PropMeshSet();
        BuildingBlockFactory.BuildInto(set, BuildingBlockKinds.CityBlock, seed);
        var body = set.body.ToMesh("body");
        float top = 0f;
        foreach (var v in body.vertices!) top = MathF.Max(top, v.Y);
        // The tallest point lies between 6 storeys and 14 storeys plus 7 units, the extra leaving
        // room above the top floor.
        Assert.InRange(top, 6 * BuildingBlockFactory.Storey, 14 * BuildingBlockFactory.Storey + 7f);
        // Dozens of lit windows: quads facing out of the facades, not up or down.
        var lit = set.lights.ToMesh("lit");
        // Counts vertices, not quads: a sideways normal has a y near 0. Dividing by the four
        // vertices of a quad turns 124 of them into 31 windows, which passes, while 120 give 30
        // and fail.
        int facing = 0;
        foreach (var n in lit.normals!) if (MathF.Abs(n.Y) < 0.1f) facing++;
        Assert.True(facing / 4 > 30, $"only {facing / 4} lit window quads");
    }

    // ---------------------------------------------------------------- checkpoint props

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toll_gate_spans_the_road_and_leaves_every_lane_centre_free_at_car_height(bool laneIslands)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var gate = CheckpointPropsFactory.TollGate(host.engine, mats, null, laneIslands);
        Assert.InRange(gate.GetComponentsInChildren<MeshRenderer>().Length, 1, 2);
        AssertMeshesValid(gate);
        var (min, max) = Bounds(gate);
        Assert.True(min.X <= -9f && max.X >= 9f, $"gate spans x {min.X}..{max.X}");
        Assert.InRange(max.Y, CheckpointPropsFactory.CanopyTop + 1f, 8f);

        foreach (float lane in RoadSectionFactory.LaneCenters)
        {
            // The box is the space a car needs in this lane. Its floor is at 0.02 so that surfaces
            // flat on the ground do not count as obstacles, and it runs 50 units both ways along
            // the road to take in the depth of the gate.
            var boxMin = new Vector3(lane - CheckpointPropsFactory.LaneHalfClearWidth, 0.02f, -50f);
            var boxMax = new Vector3(lane + CheckpointPropsFactory.LaneHalfClearWidth, CheckpointPropsFactory.LaneClearance, 50f);
            foreach (var f in gate.GetComponentsInChildren<MeshFilter>())
            {
                var m = f.mesh!;
                for (int i = 0; i < m.indices!.Length; i += 3)
                {
                    // Corners are read in the mesh's own coordinates and compared with a box in
                    // gate coordinates, which relies on the mesh holders standing unmoved and
                    // unturned at the gate's origin.
                    var a = m.vertices![m.indices[i]]; var b = m.vertices[m.indices[i + 1]]; var c = m.vertices[m.indices[i + 2]];
                    Assert.False(TriangleTouchesBox(a, b, c, boxMin, boxMax),
                        $"lane at x {lane}: triangle {a} {b} {c} is in the way");
                }
            }
        }
    }

    /// <summary>
    /// Pins the ramp's outer size, the slope of its deck and the place of its coin anchor, all
    /// measured from the ramp's own origin, with the low end toward -z.
    /// </summary>
    [Fact]
    public void Jump_ramp_rises_toward_plus_z_and_hangs_its_coin_anchor_over_the_far_end()
    {
        var host = HeadlessHost.Create();
        var ramp = CheckpointPropsFactory.JumpRamp(host.engine, new ContentMaterials(), null);
        AssertMeshesValid(ramp);
        var (min, max) = Bounds(ramp);
        Assert.InRange(max.X - min.X, 2.3f, 2.6f);
        Assert.InRange(max.Z - min.Z, 4.9f, 5.2f);
        Assert.InRange(min.Y, -0.001f, 0.01f);
        Assert.InRange(max.Y, 0.85f, 1.0f);

        // The deck: upward faces tilted toward −z, their height growing with z from 0 to 0.9.
        var body = ramp.transform.Find(PropMeshSet.BodyName)!.sceneObject.GetComponent<MeshFilter>()!.mesh!;
        int deck = 0;
        for (int i = 0; i < body.vertexCount; i++)
        {
            var n = body.normals![i]; var p = body.vertices![i];
            // Keeps only the sloping deck. A rise of 0.9 over 5 gives a normal of about (0, 0.98,
            // -0.18), which passes; a level face has z 0 and a side wall has y 0, so both are
            // skipped.
            if (n.Y < 0.9f || n.Z > -0.05f) continue;
            deck++;
            // The line of the deck from z -2.5 to 2.5: height 0 at the low end, 0.45 in the middle
            // and 0.9 at the high end. Surfaces may lie up to 0.03 above it, but hardly below.
            float expected = 0.9f * (p.Z + 2.5f) / 5f;
            Assert.InRange(p.Y, expected - 0.001f, expected + 0.03f);
        }
        // Without a minimum count, a ramp with no face matching the filter would pass the loop
        // untested.
        Assert.True(deck >= 8, $"only {deck} deck vertices");

        var anchor = ramp.transform.Find(CheckpointPropsFactory.CoinAnchorName);
        Assert.NotNull(anchor);
        // The anchor only marks a position, so it must carry no components of its own.
        Assert.Empty(anchor!.sceneObject.components);
        Assert.InRange(anchor.localPosition.Y, 2.0f, 2.4f);
        Assert.InRange(anchor.localPosition.Z, max.Z - 0.5f, max.Z + 0.5f);
        Assert.InRange(anchor.localPosition.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Coin_is_an_upright_disc_centred_on_its_own_object_facing_along_z()
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var coin = CheckpointPropsFactory.Coin(host.engine, mats, null);
        Assert.Equal(CheckpointPropsFactory.CoinName, coin.name);
        // The root draws nothing itself; the disc hangs in child objects.
        Assert.Null(coin.GetComponent<MeshRenderer>());
        var renderers = coin.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Length, 1, 2);
        Assert.Contains(renderers, r => r.sharedMaterial == mats.lights);
        var (min, max) = Bounds(coin);
        Assert.InRange(max.X - min.X, 0.95f, 1.05f);
        Assert.InRange(max.Y - min.Y, 0.95f, 1.05f);
        Assert.InRange(max.Z - min.Z, 0.1f, 0.25f);
        // The disc is centred on the root's origin, so turning the root spins it in place.
        Assert.True(Vector3.Distance((min + max) * 0.5f, Vector3.Zero) < 0.01f);
    }

    public static TheoryData<string> Props() => KindData.Names(PropKinds.all);

    [Theory]
    [MemberData(nameof(Props))]
    public void Every_prop_is_one_or_two_renderers_standing_on_the_ground_at_its_published_size(string prop)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var kind = PropKinds.all[prop];
        var o = kind.Build(host.engine, mats, null);
        var renderers = o.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Length, 1, 2);
        Assert.All(renderers, r => Assert.True(r.sharedMaterial == mats.body || r.sharedMaterial == mats.lights));
        AssertMeshesValid(o);
        var (min, max) = Bounds(o);
        // The coin is excepted because it is centred on its origin and so reaches about half a
        // unit below it; the other props have their origin on the ground.
        if (kind != PropKinds.Coin) Assert.InRange(min.Y, -0.001f, 0.02f);
        var extent = max - min;
        // The tolerance is a hundredth of a unit plus one percent of the size, so an axis
        // published as 2 may be off by 0.03 while a very thin one still gets 0.01.
        for (int axis = 0; axis < 3; axis++)
            Assert.True(MathF.Abs(extent[axis] - kind.size[axis]) <= 0.01f + 0.01f * kind.size[axis],
                $"{prop}: extent {extent}, published size {kind.size}");
    }

    // ---------------------------------------------------------------- checkpoint layouts

    public static TheoryData<string> Layouts() => KindData.Names(CheckpointLayouts.all);

    /// <summary>
    /// Builds the full template registry, since a layout is found there under its own name, and
    /// compares the template's real extent with the published size from both sides: nothing sticks
    /// out and the box is not much too large.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Checkpoint_layout_keeps_within_its_published_box_and_clears_traffic_around_itself(string name)
    {
        var host = HeadlessHost.Create();
        var registry = new TemplateRegistry();
        WorldTemplates.Build(host.engine, new ContentMaterials(), registry);
        var layout = CheckpointLayouts.all[name];
        Assert.True(registry.TryGet(name, out var template));
        AssertMeshesValid(template);
        // Everything it shows, the sign that appears later included, within ±width/2, 0..height, ±length/2,
        // and reaching near the box's edge on every axis, so the published size says how big it is.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var f in template.GetComponentsInChildren<MeshFilter>(true))
        {
            // System.Numerics multiplies from left to right: mesh to world first, then world to
            // template. The box is thus measured in the template's own space, wherever the
            // template stands.
            var local = f.transform.localToWorldMatrix * template.transform.worldToLocalMatrix;
            foreach (var v in f.mesh!.vertices!)
            {
                var p = Vector3.Transform(v, local);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        var half = layout.size * 0.5f;
        Assert.True(min.X >= -half.X && max.X <= half.X && min.Z >= -half.Z && max.Z <= half.Z, $"{name}: {min}..{max}, size {layout.size}");
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, layout.size.Y - 0.5f, layout.size.Y);
        // Only the farther side has to come near the edge, so a lopsided layout passes. With a
        // width of 20, the larger of the two reaches must lie between 9.5 and 10.
        Assert.InRange(MathF.Max(-min.X, max.X), half.X - 0.5f, half.X);
        Assert.InRange(MathF.Max(-min.Z, max.Z), half.Z - 0.5f, half.Z);
        Assert.NotEmpty(template.GetComponentsInChildren<BoundNoNpc>(true));
        Assert.NotEmpty(template.GetComponentsInChildren<AppearControl>(true));
    }

    /// <summary>
    /// Places the sign on either side of the road and checks that it is centred near the given x,
    /// with anything reaching over the road kept at board height.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void Stage_sign_stands_off_the_paved_road_with_its_board_overhead(float x)
    {
        var host = HeadlessHost.Create();
        var built = CheckpointPropsFactory.StageSign(host.engine, new ContentMaterials(), null, "STAGE 12", x);
        var (min, max) = Bounds(built);
        Assert.InRange((min.X + max.X) * 0.5f, x - 1f, x + 1f);
        Assert.InRange(max.X - min.X, 6f, CheckpointPropsFactory.StageSignMaxWidth + 0.2f);
        // Over the paved road and its kerbs (|x| < 8) there is only the board, high above the traffic.
        foreach (var f in built.GetComponentsInChildren<MeshFilter>())
            foreach (var v in f.mesh!.vertices!)
                if (MathF.Abs(v.X) < 8f) Assert.True(v.Y >= CheckpointPropsFactory.StageSignBottom - 0.01f, $"({v.X}, {v.Y}) over the road");
    }

    // ---------------------------------------------------------------- lettering

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Block_letters_face_the_reader_and_read_left_to_right_from_their_side(bool facingPlusZ)
    {
        // An L: its upright on the reader's left, its foot along the bottom; nothing at the top right.
        var b = new MeshBuilder();
        // The reader's right-hand direction. With x to the right, y up and z ahead, someone
        // looking at a +z face looks back along -z, so their right is -x; passing +x there would
        // show the letters mirrored.
        var right = facingPlusZ ? -Vector3.UnitX : Vector3.UnitX;
        const float pixel = 0.1f;
        BlockFont.Write(b, "L", Vector3.Zero, right, Vector3.UnitY, pixel, Color.white);
        var m = b.ToMesh("L");
        Assert.True(m.vertexCount > 0);
        var toward = facingPlusZ ? Vector3.UnitZ : -Vector3.UnitZ;
        foreach (var n in m.normals!) Assert.True(Vector3.Dot(n, toward) > 0.99f);
        // The text is centred on the origin it is given, so these half sizes are the bounds of the
        // ink in both directions.
        float half = BlockFont.Width("L", pixel) * 0.5f, top = BlockFont.Height(pixel) * 0.5f;
        bool upright = false;
        foreach (var v in m.vertices!)
        {
            float u = Vector3.Dot(v, right);
            Assert.InRange(u, -half - 1e-4f, half + 1e-4f);
            // Measured along the reader's right, an L fills only the leftmost pixel column and the
            // lowest pixel row. Ink past both would mean a mirrored or upside-down letter.
            Assert.False(u > -half + pixel + 1e-3f && v.Y > -top + pixel + 1e-3f, $"ink at the top right ({u}, {v.Y})");
            if (u < -half + 1e-3f && v.Y > top - 1e-3f) upright = true;
        }
        Assert.True(upright, "no upright at the reader's left");
        // A lone accented letter must yield no geometry and raise no exception.
        Assert.Equal(0, Build("\u00e9").vertexCount);
        Assert.True(Build("CHECKPOINT").vertexCount > Build("TAXI").vertexCount);

        static MeshBuilder Build(string text)
        {
            var mb = new MeshBuilder();
            BlockFont.Write(mb, text, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, 0.1f, Color.white);
            return mb;
        }
    }

    // ---------------------------------------------------------------- sky

    [Fact]
    public void Sky_texture_holds_four_distinct_moods_with_night_darkest_and_no_seams()
    {
        var tex = SkyTextureFactory.Build();
        // The four moods lie side by side in one texture, MoodWidth columns each, and Repeat lets
        // an offset run past the last one.
        Assert.Equal(4 * SkyTextureFactory.MoodWidth, tex.width);
        Assert.Equal(TextureWrap.Repeat, tex.wrap);
        Assert.Equal(TextureFilter.Bilinear, tex.filter);
        Assert.False(tex.generateMipmaps);

        var means = new Color[4];
        for (int k = 0; k < 4; k++) means[k] = SkyTextureFactory.MeanVisibleColor(tex, k);
        // Starting b after a compares each of the six pairs once, by the sum of the differences in
        // red, green and blue.
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                float d = MathF.Abs(means[a].r - means[b].r) + MathF.Abs(means[a].g - means[b].g) + MathF.Abs(means[a].b - means[b].b);
                Assert.True(d > 0.15f, $"moods {a} and {b} look alike ({means[a]} vs {means[b]})");
            }
        for (int k = 0; k < 4; k++)
            if (k != SkyMoods.NightIndex) Assert.True(Luma(means[SkyMoods.NightIndex]) < Luma(means[k]) - 0.3f);
        // Day is blue above, dusk warm.
        Assert.True(means[SkyMoods.DayIndex].b > means[SkyMoods.DayIndex].r);
        Assert.True(means[SkyMoods.DuskIndex].r > means[SkyMoods.DuskIndex].b);

        // Each quarter runs into the next without a step, and the last wraps round into the first.
        for (int k = 0; k < 4; k++)
        {
            int x = k * SkyTextureFactory.MoodWidth;
            // Adding the width before the remainder matters for k 0: (0 - 1 + width) % width is
            // the last column, whereas -1 % width would stay -1 in C#.
            int left = (x - 1 + tex.width) % tex.width;
            // Every seventh row is enough to sample the height of the seam.
            for (int y = 0; y < tex.height; y += 7)
            {
                Color p = tex.GetPixel(left, y), q = tex.GetPixel(x, y);
                float step = MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b);
                Assert.True(step < 0.06f, $"seam before mood {k} at row {y}: {p} | {q}");
            }
        }
    }

    /// <summary>
    /// Offsets are fractions of the texture's width, a quarter per mood, and wrap at 1. The checks
    /// cover the exact mood positions, points between two moods and offsets outside 0 to 1.
    /// </summary>
    [Fact]
    public void Sky_moods_table_follows_the_texture_offset_and_wraps()
    {
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(SkyMoods.all[k], SkyMoods.At(SkyMoods.OffsetOf(k)));
            Assert.Equal(SkyMoods.all[k], SkyMoods.At(SkyMoods.OffsetOf(k) + 1f));
        }
        // Minus a quarter wraps to 0.75, the start of the last mood.
        Assert.Equal(SkyMoods.Dawn, SkyMoods.At(-0.25f));
        // 0.125 is halfway between Day at 0 and Dusk at 0.25, so the result must be their even
        // blend.
        var half = SkyMoods.At(0.125f);
        var expected = Color.Lerp(SkyMoods.Day.horizon, SkyMoods.Dusk.horizon, 0.5f);
        Assert.InRange(half.horizon.r, expected.r - 1e-4f, expected.r + 1e-4f);
        Assert.InRange(half.horizon.b, expected.b - 1e-4f, expected.b + 1e-4f);
        // 0.875 lies between Dawn at 0.75 and Day at 1, which is 0 again, so this tests blending
        // across the wrap. Taking the smaller and larger value spares the test from knowing which
        // mood has the brighter windows.
        var back = SkyMoods.At(0.875f);
        Assert.InRange(back.windowLight, MathF.Min(SkyMoods.Dawn.windowLight, SkyMoods.Day.windowLight),
            MathF.Max(SkyMoods.Dawn.windowLight, SkyMoods.Day.windowLight));
        Assert.True(SkyMoods.Night.windowLight > SkyMoods.Day.windowLight);
        Assert.True(Luma(SkyMoods.Night.ambient) < Luma(SkyMoods.Day.ambient));

        var rs = new RenderSettings();
        SkyMoods.Dusk.ApplyTo(rs);
        Assert.Equal(SkyMoods.Dusk.fog, rs.fogColor);
        Assert.Equal(SkyMoods.Dusk.horizon, rs.skyColor);
        // The direction must be of unit length, and as it points the way the light travels, its y
        // is negative.
        Assert.InRange(rs.sunDirection.Length(), 0.99f, 1.01f);
        Assert.True(rs.sunDirection.Y < 0f, "the sun shines down");
    }

    // ---------------------------------------------------------------- helpers

    private static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>
    /// Checks what a usable mesh needs: at least one triangle's worth of vertices within the
    /// engine's limit, one normal and one colour per vertex, whole triangles, indices inside the
    /// vertex array and normals of unit length.
    /// </summary>
    private static void AssertMeshesValid(SceneObject root)
    {
        foreach (var f in root.GetComponentsInChildren<MeshFilter>())
        {
            var m = f.mesh!;
            int n = m.vertices!.Length;
            Assert.InRange(n, 3, Mesh.MaxVertices);
            Assert.Equal(n, m.normals!.Length);
            Assert.Equal(n, m.colors!.Length);
            Assert.Equal(0, m.indices!.Length % 3);
            foreach (var i in m.indices) Assert.True(i < n, $"{m.name}: index {i} past {n} vertices");
            foreach (var normal in m.normals) Assert.InRange(normal.Length(), 0.99f, 1.01f);
        }
    }

    /// <summary>
    /// Collects the distinct vertex colours of the body material, so a test can ask whether a paint
    /// occurs anywhere on it.
    /// </summary>
    private static HashSet<Color> BodyColors(SceneObject car, ContentMaterials mats) =>
        new(ModelMeasure.Geometry(car, mats.body).colors);

    /// <summary>A fingerprint of a block's geometry: vertex counts per group and a sum over positions and colours.</summary>
    private static (int, int, double) Geometry(BuildingBlockKind kind, int seed)
    {
        var set = new PropMeshSet();
        BuildingBlockFactory.BuildInto(set, kind, seed);
        var m = set.body.ToMesh("b");
        double sum = 0;
        // Each axis has its own weight, so swapping x and z, for instance, changes the sum. Lit
        // windows enter the fingerprint only through their vertex count.
        for (int i = 0; i < m.vertexCount; i++)
            sum += m.vertices![i].X * 0.37 + m.vertices[i].Y * 1.3 + m.vertices[i].Z * 0.71 + m.colors![i].r + m.colors[i].g * 2;
        // Rounding to three places gives values that can be compared exactly as part of the tuple.
        return (set.body.vertexCount, set.lights.vertexCount, Math.Round(sum, 3));
    }

    /// <summary>Whether any point of the triangle lies inside the box (its corners, and a grid of points across it).</summary>
    private static bool TriangleTouchesBox(Vector3 a, Vector3 b, Vector3 c, Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(a, Vector3.Min(b, c)); var hi = Vector3.Max(a, Vector3.Max(b, c));
        // Cheap rejection by bounding box before any sampling. Equality counts as outside, so a
        // triangle that merely lies against a face of the box does not touch it.
        if (hi.X <= min.X || lo.X >= max.X || hi.Y <= min.Y || lo.Y >= max.Y || hi.Z <= min.Z || lo.Z >= max.Z) return false;
        const int steps = 24;
        for (int i = 0; i <= steps; i++)
            for (int j = 0; i + j <= steps; j++)
            {
                // Walks from a toward b and c in 24ths: i 24 gives b, j 24 gives c, and i + j <=
                // 24 keeps the point inside the triangle, 325 points in all. The cast to float is
                // needed because integer division would give 0 for nearly all steps.
                var p = a + (b - a) * (i / (float)steps) + (c - a) * (j / (float)steps);
                if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z) return true;
            }
        return false;
    }

    private static (Vector3 min, Vector3 max) Bounds(SceneObject root) => ModelMeasure.Bounds(root);
}
