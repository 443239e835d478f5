using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// The inactive templates the configuration refers to by name: traffic cars, police cars, checkpoint layouts
/// and road-side building blocks. They live under one inactive root; the pool clones them.
/// </summary>
public static partial class WorldTemplates
{
    public static Transform Build(Engine engine, ContentMaterials mats, TemplateRegistry registry)
    {
        var root = engine.CreateObject("Templates");
        root.SetActive(false);
        var ctx = new Context(engine, mats, registry, root.transform);
        BuildTraffic(ctx);
        BuildCheckpoints(ctx);
        BuildBuildings(ctx);
        return root.transform;
    }

    private sealed record Context(Engine engine, ContentMaterials mats, TemplateRegistry registry, Transform root)
    {
        public SceneObject Template(string name)
        {
            var o = engine.CreateObject(name, root);
            registry.Add(o);
            return o;
        }
    }

    // ---------------------------------------------------------------- traffic

    /// <summary>One traffic template per kind and paint: name, kind, paint, speed, damage to hp1 and hp2.</summary>
    private static readonly (string name, TrafficKind kind, uint paint, float speed, int d1, int d2)[] Traffic =
    {
        ("SedanBlue", TrafficKind.Sedan, 0x1E5BC6, 14, 30, 30),
        ("SedanSilver", TrafficKind.Sedan, 0xB5BCC4, 16, 30, 30),
        ("SedanGreen", TrafficKind.Sedan, 0x2F9B59, 12, 30, 30),
        ("HatchbackOrange", TrafficKind.Hatchback, 0xEE7421, 15, 25, 25),
        ("HatchbackTeal", TrafficKind.Hatchback, 0x19A3A6, 13, 25, 25),
        ("HatchbackPink", TrafficKind.Hatchback, 0xE45C8E, 17, 25, 25),
        ("VanWhite", TrafficKind.Van, 0xEEF0F0, 11, 35, 35),
        ("VanNavy", TrafficKind.Van, 0x253556, 10, 35, 35),
        ("TruckRed", TrafficKind.Truck, 0xD42A32, 8, 45, 40),
        ("TruckCream", TrafficKind.Truck, 0xE6D9BA, 9, 45, 40),
        ("TaxiYellow", TrafficKind.Taxi, 0xF4B81C, 18, 30, 30),
        ("BusLime", TrafficKind.Bus, 0x97C63A, 7, 50, 45),
        ("BusPurple", TrafficKind.Bus, 0x6C4CC2, 7, 50, 45),
    };

    private static void BuildTraffic(Context c)
    {
        foreach (var t in Traffic)
        {
            var o = c.Template(t.name);
            var model = TrafficCarFactory.Build(c.engine, c.mats, t.kind, Color.FromHex(t.paint), o.transform);
            model.transform.localScale = new Vector3(SceneBuilder.CarScale);
            AddCar(o, model, t.speed, t.d1, t.d2, police: false).ResetNpc();
        }
        // Police: one drives with the traffic and swerves away from the player's lane, one comes the other way
        // and swerves into it. Their models face backwards inside the template: a police car turns its template
        // to look against its motion, so the nose ends up leading.
        BuildPolice(c, "Police", 16f);
        BuildPolice(c, "PoliceOncoming", -14f);
    }

    private static void BuildPolice(Context c, string name, float speed)
    {
        var o = c.Template(name);
        var model = PoliceCarFactory.Build(c.engine, c.mats, o.transform, inParts: true);
        model.transform.localScale = new Vector3(SceneBuilder.CarScale);
        model.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        AddCar(o, model, speed, 35, 35, police: true).ResetNpc();
    }

    /// <summary>
    /// Gives a car template its hit box (fitted to the model) and its driving component. Traffic templates are
    /// reset once here, so every clone arrives with its near-by box already in place and lending a car from the
    /// pool never allocates.
    /// </summary>
    private static NpcController AddCar(SceneObject o, SceneObject model, float speed, int damage1, int damage2, bool police)
    {
        var (center, size) = ModelBounds(model);
        var box = o.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        box.isTrigger = true;
        var npc = o.AddComponent<NpcController>();
        npc.speed = speed;
        npc.damage1 = damage1;
        npc.damage2 = damage2;
        npc.isPolice = police;
        npc.nearBydistance = 0.5f;
        return npc;
    }

    /// <summary>The box around every mesh under <paramref name="model"/>, in the space of its parent.</summary>
    internal static (Vector3 center, Vector3 size) ModelBounds(SceneObject model)
    {
        var parent = model.transform.parent;
        Matrix4x4.Invert(parent?.localToWorldMatrix ?? Matrix4x4.Identity, out var toParent);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var f in model.GetComponentsInChildren<MeshFilter>(true))
        {
            var m = f.mesh;
            if (m == null || m.vertexCount == 0) continue;
            var c = m.boundsCenter; var e = m.boundsExtents;
            var toLocal = f.transform.localToWorldMatrix * toParent;
            for (int i = 0; i < 8; i++)
            {
                var corner = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var p = Vector3.Transform(corner, toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (new Vector3(0, 0.4f, 0), new Vector3(1, 0.8f, 2.3f));
        return ((min + max) * 0.5f, max - min);
    }
}
