using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>The player car's effects: speed streaks, the shield bubble and the exhaust flames.</summary>
public static class EffectsFactory
{
    private static SceneObject Renderable(Engine engine, string name, Transform parent, Mesh mesh, Material mat)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return o;
    }

    /// <summary>Thin streaks of air rushing past both sides of the car.</summary>
    public static SceneObject AirFlow(Engine engine, Transform parent)
    {
        var b = new MeshBuilder();
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (0.75f + (float)rng.NextDouble() * 0.9f);
            float y = 0.2f + (float)rng.NextDouble() * 0.8f;
            float z = -2.5f + (float)rng.NextDouble() * 5f;
            float len = 1.4f + (float)rng.NextDouble() * 1.8f;
            float w = 0.012f + (float)rng.NextDouble() * 0.015f;
            var c = new Color(0.75f, 0.85f, 1f, 0.22f + (float)rng.NextDouble() * 0.2f);
            b.AddQuad(new Vector3(x, y - w, z), new Vector3(x, y + w, z), new Vector3(x, y + w, z + len), new Vector3(x, y - w, z + len), c, doubleSided: true);
        }
        var mat = new Material("AirFlow", ShaderKind.Additive) { color = new Color(1, 1, 1, 0.5f), doubleSided = true };
        return Renderable(engine, "effectAirFlow", parent, b.ToMesh("airflow"), mat);
    }

    /// <summary>
    /// A glowing bubble around the car while the shield is on: a pale blue shell with brighter energy bands,
    /// drawn additively so it brightens whatever is behind it, and gently pulsing.
    /// </summary>
    public static SceneObject Shield(Engine engine, Transform parent)
    {
        var b = new MeshBuilder();
        Span<Vector2> profile = stackalloc Vector2[17];
        for (int i = 0; i < profile.Length; i++)
        {
            float a = MathF.PI * i / (profile.Length - 1);
            profile[i] = new Vector2(-MathF.Cos(a) * 1.7f, MathF.Sin(a) * 0.95f + 0.02f);
        }
        var shell = new Color(0.25f, 0.6f, 1f, 0.28f);
        var band = new Color(0.55f, 0.9f, 1f, 0.75f);
        b.AddLathe(Vector3.Zero, profile, 24, (segment, sector) => segment % 4 == 1 || sector % 6 == 0 ? band : shell, Color.clear,
            MeshBuilder.TRS(new Vector3(0, 0.3f, 0), new Vector3(0, 90, 0)), CylinderCaps.None);
        var mat = new Material("Shield", ShaderKind.Additive)
        {
            color = new Color(0.6f, 0.9f, 1f, 0.6f), emission = 0.8f, doubleSided = true,
        };
        var shield = Renderable(engine, "effectShield", parent, b.ToMesh("shield"), mat);
        shield.AddComponent<ShieldPulse>();
        return shield;
    }

    /// <summary>
    /// A pool of particles at the world's origin (particles are laid in world space), seeded from the game's seed
    /// and its name so its jitter is the same in every playback. <paramref name="gravity"/> 0 keeps sparks on
    /// their line; additive pools glow, others are flat coloured.
    /// </summary>
    public static ParticlePool Particles(Engine engine, Transform parent, string name, ShaderKind shader, float gravity)
    {
        var o = engine.CreateObject(name, parent);
        var pool = o.AddComponent<ParticlePool>();
        pool.gravity = gravity;
        pool.Seed(engine.game.random.randomSeed ^ StableHash(name));
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, shader)
        {
            color = Color.white, doubleSided = true, emission = shader == ShaderKind.Additive ? 1f : 0f,
        };
        return pool;
    }

    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    /// <summary>An exhaust flame, a short cone pointing backwards.</summary>
    public static SceneObject Fire(Engine engine, Transform parent, Vector3 at, int index)
    {
        var b = new MeshBuilder();
        Span<Vector2> profile = stackalloc Vector2[] { new(-0.9f, 0.015f), new(-0.55f, 0.075f), new(-0.2f, 0.1f), new(0f, 0.065f) };
        b.AddLathe(Vector3.Zero, profile, 8, (_, _) => new Color(1f, 0.55f, 0.15f, 0.8f), new Color(1f, 0.9f, 0.5f, 0.9f),
            MeshBuilder.TRS(Vector3.Zero, new Vector3(0, -90, 0)), CylinderCaps.End);
        // A blue-white core inside the orange flame.
        Span<Vector2> core = stackalloc Vector2[] { new(-0.45f, 0.01f), new(-0.2f, 0.045f), new(0f, 0.04f) };
        b.AddLathe(Vector3.Zero, core, 8, (_, _) => new Color(0.65f, 0.8f, 1f, 0.9f), new Color(0.9f, 0.95f, 1f, 1f),
            MeshBuilder.TRS(Vector3.Zero, new Vector3(0, -90, 0)), CylinderCaps.End);
        var mat = new Material("Fire", ShaderKind.Additive) { color = new Color(1, 0.8f, 0.5f, 0.9f), emission = 1f };
        var fire = Renderable(engine, "effectFire" + index, parent, b.ToMesh("fire"), mat);
        fire.transform.localPosition = at;
        fire.AddComponent<ExhaustFlame>();
        return fire;
    }
}
