/*
 * Renders small scenes in the real window and judges the result by colour. A drawing test builds
 * an engine with NewEngine, AddBox and AddCamera, passes it to RunAndShoot, which opens the
 * window, runs a few frames, saves a PNG and shuts down, and then reads that PNG through Pixels
 * with predicates such as IsRed. Box colours are chosen so that one predicate picks out one
 * object. Two tests need no display: one expects opening to fail, the other sends WAV bytes
 * through raylib's decoder.
 */
using System.Numerics;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// Opens the real window on small scenes, saves a screenshot and reads its pixels back. Without an X display
/// (DISPLAY unset) the drawing tests are reported as skipped; CI runs them under xvfb-run.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    /// <summary>
    /// Used for the window, for the size check in Pixels and for the sampled positions. Some tests
    /// also use fixed pixels, such as (30, 40), which must be revisited if this size changes.
    /// </summary>
    private const int W = 640, H = 360;
    /// <summary>
    /// Passes IsSky and none of the other colour predicates, so background is never counted as an
    /// object.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.3f, 0.8f);
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Skips the calling test (reported as skipped, not passed) when there is no display to open a window on.</summary>
    internal static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "DISPLAY is not set: this test needs a window (run under xvfb-run to include it)");

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_shows_world_right_on_the_right_ground_below_and_the_UI_on_top(bool postProcessing)
    {
        SkipWithoutDisplay();
        var engine = NewEngine();
        // The box is one unit high and centred at -0.5, so its top lies at y = 0, under the cubes,
        // which reach down to 0.25.
        AddBox(engine, "ground", new Vector3(0, -0.5f, 20), new Vector3(60, 1, 80), new Color(0.35f, 0.35f, 0.35f), ShaderKind.Lit);
        AddBox(engine, "ahead", new Vector3(0, 1, 0), Vector3.One * 1.5f, new Color(0.1f, 0.9f, 0.1f), ShaderKind.Lit);
        AddBox(engine, "right", new Vector3(3, 1, 0), Vector3.One * 1.5f, new Color(0.95f, 0.1f, 0.1f), ShaderKind.Lit);
        // The camera is level with the cubes' centres and at x = 0, so the green cube covers the
        // middle pixel and the red one, at x = 3, lies wholly to one side.
        var cam = AddCamera(engine, new Vector3(0, 1, -6));
        if (postProcessing)
        {
            // Effects are switched on through the scene's own layer here, not by an override, and
            // the same colour checks must hold with and without them.
            var layer = cam.sceneObject.AddComponent<PostProcessLayer>();
            layer.profile.bloom.enabled = true;
            layer.profile.colorGrading.enabled = true;
        }
        var canvas = engine.CreateObject("canvas");
        canvas.AddComponent<UICanvas>();
        var panel = engine.CreateObject("panel", canvas.transform);
        panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 120), new Vector2(20, 20));
        var image = panel.AddComponent<UIImage>();
        image.color = new Color(1f, 0f, 1f);
        image.cornerRadius = 16;
        var text = engine.CreateObject("text", panel.transform);
        text.AddComponent<RectTransform>().Stretch(8);
        var label = text.AddComponent<UILabel>();
        label.text = "HELLO\nWORLD";
        label.color = Color.black;
        label.fontSize = 40;
        label.shadow = 0;

        var shot = RunAndShoot(engine, 5);
        using var img = new Pixels(shot);
        // The variable right holds the red samples of the left half, which must be zero; a
        // mirrored picture would put the red cube there. rightOnRight holds those of the right
        // half.
        int right = img.CountWhere(0, W / 2, 0, H, IsRed), rightOnRight = img.CountWhere(W / 2, W, 0, H, IsRed);
        _out.WriteLine($"red pixels: left half {right}, right half {rightOnRight}; centre {img.At(W / 2, H / 2)}");
        Assert.Equal(0, right);
        Assert.True(rightOnRight > 200, "the cube at +x should show in the right half");
        Assert.True(IsGreen(img.At(W / 2, H / 2)), $"the cube straight ahead should be in the middle, found {img.At(W / 2, H / 2)}");
        Assert.True(IsSky(img.At(W / 2, 100)), $"sky expected above the cubes, found {img.At(W / 2, 100)}");
        Assert.True(IsGrey(img.At(W / 2, H - 5)), $"ground expected at the bottom, found {img.At(W / 2, H - 5)}");
        // The UI: a magenta panel at the top-left (UI pixels from the top), with black text inside it.
        Assert.True(IsMagenta(img.At(30, 40)), $"panel expected at the top-left, found {img.At(30, 40)}");
        // Both the magenta panel and the sky have strong blue, so in this corner only the dark
        // text passes the test.
        Assert.True(img.CountWhere(14, 160, 14, 70, c => c.r < 0.5f && c.b < 0.5f) > 40, "the label's text should be drawn over the panel");
    }

    /// <summary>
    /// The box is six units wide and reaches from -3 to 3, so a camera at z = -8 is outside it and
    /// one at 0 is inside.
    /// </summary>
    [SkippableTheory]
    [InlineData(-8f, false, true)]   // outside, looking at it: its outer faces are drawn
    [InlineData(0f, false, false)]   // inside: its inner faces are culled, the sky shows
    [InlineData(0f, true, true)]     // inside a double-sided box: its inner faces are drawn
    public void Faces_wound_clockwise_from_outside_are_the_visible_ones(float cameraZ, bool doubleSided, bool boxVisible)
    {
        SkipWithoutDisplay();
        var engine = NewEngine();
        var box = AddBox(engine, "box", Vector3.Zero, Vector3.One * 6f, new Color(0.95f, 0.1f, 0.1f), ShaderKind.Unlit);
        // AddBox makes a new Material for each box, so this changes no other object.
        box.GetComponent<MeshRenderer>()!.sharedMaterial!.doubleSided = doubleSided;
        AddCamera(engine, new Vector3(0, 0, cameraZ));
        using var img = new Pixels(RunAndShoot(engine, 3));
        var centre = img.At(W / 2, H / 2);
        _out.WriteLine($"centre pixel {centre}");
        Assert.Equal(boxVisible, IsRed(centre));
        // Not red is not enough: the pixel must be sky, which shows that the inner faces were left
        // out and not merely drawn in another colour.
        if (!boxVisible) Assert.True(IsSky(centre), $"sky expected, found {centre}");
    }

    /// <summary>
    /// The expected centre is the rectangle's origin plus half its size: -0.2 + 1.2 / 2 = 0.4 of
    /// the window, against 0.5 for an unshifted view.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f, 0f, 1f, 1f, "none", 0.5f, 0.5f)]
    [InlineData(-0.2f, 0f, 1.2f, 1f, "none", 0.4f, 0.5f)]          // jolted left: the left fifth is off-screen
    [InlineData(-0.2f, 0f, 1.2f, 1f, "bloom", 0.4f, 0.5f)]         // the same through the render texture
    [InlineData(0f, -0.2f, 1f, 1.2f, "bloom,grading", 0.5f, 0.4f)] // jolted down (rect origin bottom-left)
    public void A_camera_rect_reaching_off_screen_shifts_the_picture(float x, float y, float w, float h, string effects,
        float expectedX, float expectedYFromBottom)
    {
        SkipWithoutDisplay();
        var engine = NewEngine();
        AddBox(engine, "ahead", new Vector3(0, 0, 0), Vector3.One * 1.2f, new Color(0.1f, 0.9f, 0.1f), ShaderKind.Unlit);
        var cam = AddCamera(engine, new Vector3(0, 0, -8));
        cam.rect = new RectF(x, y, w, h);
        // "none" parses to an override that forces the effects off, which is not the same as
        // passing null.
        using var img = new Pixels(RunAndShoot(engine, 3, PostEffectsOverride.Parse(effects)));
        // Two passes are needed because Centroid averages only x and CentroidY only y. The count
        // is checked before either mean is used, since a mean over no pixels says nothing.
        var (count, meanX) = img.Centroid(IsGreen);
        var (_, meanY) = img.CentroidY(IsGreen);
        _out.WriteLine($"green pixels {count}, centre ({meanX:F1}, {meanY:F1}) of {W}×{H}");
        Assert.True(count > 100, "the box should be on screen");
        // The box sits in the middle of the whole rectangle, wherever its edges fall; pixel rows count from the top.
        Assert.InRange(meanX / W, expectedX - 0.015f, expectedX + 0.015f);
        // The expected value is measured from the bottom, so the row is turned over: a mean row of
        // 216 gives 1 - 216 / 360 = 0.4. The tolerance of 0.015 is about five rows.
        Assert.InRange(1f - meanY / H, expectedYFromBottom - 0.015f, expectedYFromBottom + 0.015f);
    }

    [SkippableTheory]
    // A thin double-sided box: its front and back faces are two layers of black at alpha 0.2 over white.
    [InlineData(1f, 0.60f, 0.68f)]     // 0.8 × 0.8
    [InlineData(3.5f, 0.06f, 0.12f)]   // the alpha made 3.5 times as strong: 0.3 × 0.3
    [InlineData(10f, 0f, 0.03f)]       // never more than opaque
    public void Opacity_strengthens_a_see_through_material(float opacity, float min, float max)
    {
        SkipWithoutDisplay();
        var engine = NewEngine();
        // Large enough to fill the view, so what shows through the mark is pure white and not sky.
        AddBox(engine, "wall", new Vector3(0, 0, 20), new Vector3(200, 200, 1), Color.white, ShaderKind.Unlit);
        var mark = AddBox(engine, "mark", Vector3.Zero, new Vector3(3, 3, 0.1f), new Color(0f, 0f, 0f, 0.2f), ShaderKind.Transparent);
        var mat = mark.GetComponent<MeshRenderer>()!.sharedMaterial!;
        mat.opacity = opacity;
        // Without this the box's back face would be culled, leaving a single layer: 0.8 at opacity
        // 1, outside the expected 0.60 to 0.68.
        mat.doubleSided = true;
        AddCamera(engine, new Vector3(0, 0, -6));
        using var img = new Pixels(RunAndShoot(engine, 3));
        var c = img.At(W / 2, H / 2);
        _out.WriteLine($"opacity {opacity}: centre {c}");
        // Black over white keeps the three channels equal, so one of them is enough.
        Assert.InRange(c.g, min, max);
    }

    [SkippableTheory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(0f, 0)]
    public void World_bend_turns_the_road_ahead_toward_its_direction(float dir, int expectedSide)
    {
        SkipWithoutDisplay();
        var engine = NewEngine();
        // The posts stand at z = 30 to 118, between the 20 and 140 set below, and all start at x =
        // 0, so any sideways shift of their mean comes from the bend.
        for (int i = 0; i < 12; i++)
            AddBox(engine, "post" + i, new Vector3(0, 1, 30 + i * 8), new Vector3(1.5f, 3f, 1.5f), new Color(0.95f, 0.9f, 0.1f), ShaderKind.Unlit);
        AddCamera(engine, new Vector3(0, 2, -2));
        // For zero the globals are left unset, so that case also shows that a scene which never
        // sets them is drawn straight.
        if (dir != 0f)
        {
            engine.shaderGlobals.SetGlobalFloat(ShaderNames.QStart, 20f);
            engine.shaderGlobals.SetGlobalFloat(ShaderNames.QEnd, 140f);
            engine.shaderGlobals.SetGlobalFloat(ShaderNames.QRadius, 80f);
            engine.shaderGlobals.SetGlobalFloat(ShaderNames.QDir, dir);
        }
        using var img = new Pixels(RunAndShoot(engine, 3));
        var (count, meanX) = img.Centroid(IsYellow);
        _out.WriteLine($"yellow pixels {count}, mean x {meanX:F1} of {W}");
        Assert.True(count > 100, "the posts should be on screen");
        // Offset from the middle as a share of the width. Multiplying it by expectedSide lets one
        // check serve both directions: a mean x of 256 gives -0.1, and times -1 that is 0.1, above
        // 0.05.
        float offset = (meanX - W / 2f) / W;
        if (expectedSide == 0) Assert.InRange(offset, -0.03f, 0.03f);
        else Assert.True(offset * expectedSide > 0.05f, $"the posts should lean to the {(expectedSide > 0 ? "right" : "left")}: offset {offset:F3}");
    }

    /// <summary>
    /// This test does not call SkipWithoutDisplay, because a missing display is the very case it
    /// checks.
    /// </summary>
    [SkippableTheory]
    [InlineData(":987")]
    [InlineData(null)]
    public void Open_without_a_reachable_display_throws_instead_of_ending_the_process(string? display)
    {
        // An X server listens on a socket file named after its number, so this file means that
        // :987 may be reachable and Open might succeed.
        Skip.If(display != null && File.Exists("/tmp/.X11-unix/X987"), "display :987 exists here");
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Cleared as well, so that a Wayland session on the machine cannot stand in for the
            // missing X display.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<DisplayUnavailableException>(() => RaylibHost.Open(NewEngine(), new RaylibHostOptions { audio = false }));
            _out.WriteLine(e.Message);
            // The message must fit on one line and name the display; the second check ignores
            // case.
            Assert.DoesNotContain('\n', e.Message);
            Assert.Contains("DISPLAY", e.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            // Both variables are process-wide and are restored whatever happens; a saved null
            // removes the variable again.
            Environment.SetEnvironmentVariable("DISPLAY", saved);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }

    [SkippableFact]
    public void Forced_effects_show_bloom_glow_graded_colour_and_a_blurred_depth_of_field()
    {
        SkipWithoutDisplay();
        // Each call builds a fresh engine and opens its own window, so the four pictures differ
        // only in the effects forced on.
        Pixels Shoot(string effects)
        {
            var engine = NewEngine();
            AddBox(engine, "wall", new Vector3(0, 0, 20), new Vector3(200, 200, 1), new Color(0.3f, 0.3f, 0.3f), ShaderKind.Unlit);
            AddBox(engine, "lamp", Vector3.Zero, new Vector3(2, 2, 0.5f), Color.white, ShaderKind.Unlit);
            AddCamera(engine, new Vector3(0, 0, -6));
            return new Pixels(RunAndShoot(engine, 3, PostEffectsOverride.Parse(effects)));
        }
        using var none = Shoot("none");
        using var bloom = Shoot("bloom");
        using var grading = Shoot("grading");
        using var dof = Shoot("dof");
        // Walks right from the middle of the white lamp to the first pixel darker than 0.5, which
        // is the wall at 0.3.
        int edge = none.FirstRightOf(W / 2, H / 2, c => c.r < 0.5f);
        _out.WriteLine($"lamp edge at x {edge}; beside it: none {none.At(edge + 6, H / 2)}, bloom {bloom.At(edge + 6, H / 2)}");
        // Fails if the centre is not lamp (the result would be W / 2) or if no edge was found (W),
        // and keeps edge + 6 inside the picture.
        Assert.InRange(edge, W / 2 + 10, W - 20);
        // Bloom: the wall beside the white lamp glows.
        Assert.True(bloom.At(edge + 6, H / 2).r > none.At(edge + 6, H / 2).r + 0.05f, "bloom should brighten the wall beside the lamp");
        // Grading: more contrast darkens the wall below mid grey, and warmth leaves less blue than red.
        var wallNone = none.At(W - 10, 10);
        // The top right corner is far from the lamp, so it shows plain wall.
        var wallGraded = grading.At(W - 10, 10);
        _out.WriteLine($"wall: none {wallNone}, graded {wallGraded}");
        Assert.True(wallGraded.g < wallNone.g - 0.01f, "grading's contrast should darken the mid-grey wall");
        // The wall's own colour has equal red and blue, so a difference between them can only come
        // from the grading.
        Assert.True(wallGraded.b < wallGraded.r, "grading should warm the image");
        // Depth of field: the lamp's edge is no longer a step.
        float step = none.MaxStep(H / 2), soft = dof.MaxStep(H / 2);
        _out.WriteLine($"largest step along the middle row: none {step:F2}, dof {soft:F2}");
        // From white at 1 to the wall at 0.3 is a step of about 0.7, so the blurred edge must stay
        // below about 0.35 per pixel.
        Assert.True(step > 0.5f, "without depth of field the lamp's edge is sharp");
        Assert.True(soft < step * 0.5f, "depth of field should blur the lamp's edge");
    }

    /// <summary>
    /// A plain Fact: raylib decodes and exports waves without a window.
    /// </summary>
    [Fact]
    public void Loop_clips_become_wav_images_raylib_decodes_sample_for_sample()
    {
        var samples = new float[1000];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        // Wrapping would turn these loud peaks into values of the opposite sign; the other samples
        // stay within 0.8.
        samples[10] = 1.5f;    // clipped, not wrapped
        samples[11] = -1.5f;
        var bytes = new byte[Pcm16.WavSize(samples.Length)];
        Pcm16.WriteWav(samples, 22050, bytes);
        var wave = RL.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            // What raylib decoded, written back out by raylib, must be our samples exactly.
            var path = Path.Combine(Path.GetTempPath(), $"nearmiss-wav-{Guid.NewGuid():N}.wav");
            Assert.True(RL.ExportWave(wave, path));
            var exported = File.ReadAllBytes(path);
            File.Delete(path);
            // raylib writes its own header, so the samples are looked up by chunk instead of at
            // our header's fixed size.
            var pcm = DataChunk(exported);
            Assert.Equal(samples.Length * 2, pcm.Length);
            // Samples take two bytes, so sample 10 starts at byte 20 and sample 11 at byte 22.
            // They must sit at the two ends of the 16-bit range.
            Assert.Equal(32767, BitConverter.ToInt16(pcm, 20));
            Assert.Equal(-32768, BitConverter.ToInt16(pcm, 22));
            Assert.Equal(bytes.AsSpan(Pcm16.WavHeaderSize).ToArray(), pcm);
        }
        finally { RL.UnloadWave(wave); }
    }

    /// <summary>
    /// Finds the samples by walking the RIFF chunks. The first chunk starts at 12, after "RIFF",
    /// the file size and "WAVE"; each has a four-byte name, a four-byte size and its content. With
    /// a 16-byte format chunk first, the next one starts at 12 + 8 + 16 = 36 and its content at 44.
    /// </summary>
    private static byte[] DataChunk(byte[] wav)
    {
        for (int i = 12; i + 8 <= wav.Length;)
        {
            int size = BitConverter.ToInt32(wav, i + 4);
            if (wav[i] == 'd' && wav[i + 1] == 'a' && wav[i + 2] == 't' && wav[i + 3] == 'a') return wav.AsSpan(i + 8, size).ToArray();
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            // Without the pad byte the next name would be read one byte off.
            i += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    // ------------------------------------------------------------------ scene helpers

    private static Engine NewEngine()
    {
        var engine = new Engine(EngineServices.Create(null, new SystemClock(), 1, logToStderr: false));
        engine.renderSettings.skyColor = Sky;
        // Fog starts far beyond the objects these tests place, so it does not tint the colours
        // that the predicates look for.
        engine.renderSettings.fogStart = 1000f;
        engine.renderSettings.fogEnd = 2000f;
        return engine;
    }

    /// <summary>
    /// The scene must be complete before this call. Null effects leave the choice to the scene's
    /// own layers.
    /// </summary>
    private string RunAndShoot(Engine engine, int frames, PostEffectsOverride? effects = null)
    {
        // A new folder for each shot, so an old picture can never be read as the result of this
        // run.
        var path = Path.Combine(Path.GetTempPath(), "nearmiss-window-tests", Guid.NewGuid().ToString("N"), "shot.png");
        var host = RaylibHost.Open(engine, new RaylibHostOptions
        {
            width = W, height = H, msaa = false, audio = false, title = "window test", effects = effects,
        });
        // The window is shut down even if a frame throws, because raylib has one window per
        // process and the next test must be able to open its own.
        try
        {
            host.Run(frames);
            host.SaveScreenshot(path);
        }
        finally { host.Shutdown(); }
        Assert.True(File.Exists(path), "the screenshot should be saved, its folder made");
        return path;
    }

    /// <summary>
    /// The camera is not rotated and looks along +z, so callers place it at a lower z than what it
    /// should see, with +x to the right.
    /// </summary>
    private static Camera AddCamera(Engine engine, Vector3 position)
    {
        var o = engine.CreateObject("camera");
        o.transform.position = position;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        return cam;
    }

    private static SceneObject AddBox(Engine engine, string name, Vector3 position, Vector3 size, Color color, ShaderKind kind)
    {
        var o = engine.CreateObject(name);
        o.transform.position = position;
        // The mesh is a unit cube around the origin, so the scale is the box's size in world units
        // and the position is its centre.
        o.transform.localScale = size;
        o.AddComponent<MeshFilter>().mesh = UnitBox();
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, kind) { color = color };
        return o;
    }

    /// <summary>A unit cube whose faces wind clockwise seen from outside (Cross(b − a, c − a) points out).</summary>
    private static Mesh UnitBox()
    {
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        // Four corners for each of six faces, not shared between faces, and two triangles (six
        // indices) per face.
        var pos = new Vector3[24];
        var idx = new ushort[36];
        for (int f = 0; f < 6; f++)
        {
            // For each face u × v = n, and the winding rests on that: swapping u and v in a row
            // turns that face inward, and it would be culled.
            var (n, u, v) = faces[f];
            var c = n * 0.5f;
            pos[f * 4] = c - (u + v) * 0.5f;
            pos[f * 4 + 1] = c + (u - v) * 0.5f;
            pos[f * 4 + 2] = c + (v - u) * 0.5f;
            pos[f * 4 + 3] = c + (u + v) * 0.5f;
            int b = f * 4;
            // Triangles 0-1-2 and 1-3-2 share the edge between corners 1 and 2. Both give a cross
            // product along n; listing the second as 1-2-3 would turn it the other way.
            ushort[] tri = { (ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)(b + 1), (ushort)(b + 3), (ushort)(b + 2) };
            tri.CopyTo(idx, f * 6);
        }
        var mesh = new Mesh("box");
        mesh.Set(pos, idx);
        return mesh;
    }

    // ------------------------------------------------------------------ pixel helpers

    private static bool IsRed(Color c) => c.r > 0.45f && c.g < 0.25f && c.b < 0.25f;
    /// <summary>
    /// The lower bound is well under the cube's 0.9, which leaves room for shading on a lit cube.
    /// </summary>
    private static bool IsGreen(Color c) => c.g > 0.35f && c.r < 0.3f && c.b < 0.3f;
    private static bool IsYellow(Color c) => c.r > 0.6f && c.g > 0.6f && c.b < 0.3f;
    private static bool IsMagenta(Color c) => c.r > 0.8f && c.b > 0.8f && c.g < 0.2f;
    /// <summary>
    /// Near-equal channels alone would also accept black and white, so red is held between 0.1 and
    /// 0.7.
    /// </summary>
    private static bool IsGrey(Color c) => MathF.Abs(c.r - c.g) < 0.08f && MathF.Abs(c.g - c.b) < 0.08f && c.r > 0.1f && c.r < 0.7f;
    private static bool IsSky(Color c) => c.b > 0.6f && c.r < 0.4f && c.g < 0.5f;

    /// <summary>A saved PNG read back through raylib's image loader.</summary>
    private sealed class Pixels : IDisposable
    {
        private Raylib_cs.Image _image;

        public Pixels(string path)
        {
            _image = RL.LoadImage(path);
            // The tests sample fixed positions, which mean something only at exactly this size.
            Assert.Equal(W, _image.Width);
            Assert.Equal(H, _image.Height);
        }

        /// <summary>
        /// Row 0 is the top of the picture, the reverse of a camera rect, whose origin is at the
        /// bottom left.
        /// </summary>
        public Color At(int x, int y)
        {
            var c = RL.GetImageColor(_image, x, y);
            return Color.FromBytes(c.R, c.G, c.B, c.A);
        }

        /// <summary>
        /// The upper bounds are exclusive and every second pixel is tested both ways, so the result
        /// is about a quarter of the matching area: 14 to 160 by 14 to 70 gives 73 × 28 = 2044
        /// samples at most.
        /// </summary>
        public int CountWhere(int x0, int x1, int y0, int y1, Func<Color, bool> test)
        {
            int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (test(At(x, y))) n++;
            return n;
        }

        /// <summary>
        /// Samples every second pixel in both directions, so count is not a full pixel count. With
        /// no match the mean is 0, where CentroidY gives NaN.
        /// </summary>
        public (int count, float meanX) Centroid(Func<Color, bool> test)
        {
            int n = 0;
            double sum = 0;
            for (int y = 0; y < H; y += 2)
                for (int x = 0; x < W; x += 2)
                    if (test(At(x, y))) { n++; sum += x; }
            return (n, n == 0 ? 0f : (float)(sum / n));
        }

        /// <summary>How many pixels pass the test and their mean y (NaN when none does).</summary>
        public (int count, float meanY) CentroidY(Func<Color, bool> test)
        {
            int n = 0;
            double sum = 0;
            for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (test(At(x, y))) { n++; sum += y; }
            return (n, n > 0 ? (float)(sum / n) : float.NaN);
        }

        /// <summary>The first x right of <paramref name="x0"/> on row y where the test holds (W if none).</summary>
        public int FirstRightOf(int x0, int y, Func<Color, bool> test)
        {
            // The search begins at x0 itself, so a match there returns x0.
            for (int x = x0; x < W; x++) if (test(At(x, y))) return x;
            return W;
        }

        /// <summary>The largest change of red between neighbouring pixels along row y.</summary>
        public float MaxStep(int y)
        {
            // Red alone is compared, which is enough for the white and grey scene it is used on.
            float max = 0f;
            for (int x = 1; x < W; x++) max = MathF.Max(max, MathF.Abs(At(x, y).r - At(x - 1, y).r));
            return max;
        }

        /// <summary>
        /// The image holds native memory that the garbage collector does not free, so callers keep
        /// a Pixels in a using.
        /// </summary>
        public void Dispose() => RL.UnloadImage(_image);
    }
}
