using System.Numerics;
using NearMiss.Game.Content.Models.Checkpoints;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// The inactive templates the configuration refers to by name: traffic cars, police cars, checkpoint layouts
/// and road-side building blocks. They live under one inactive root; the pool clones them.
/// </summary>
public static partial class WorldTemplates
{
    public static Transform Build(Engine engine, ContentMaterials mats, TemplateRegistry registry, ContentCache? cache = null)
    {
        var root = engine.CreateObject("Templates");
        root.SetActive(false);
        var build = new TemplateBuild(engine, mats, registry, root.transform, cache);
        BuildTraffic(build);
        foreach (var layout in CheckpointLayouts.all) layout.Build(build, build.Template(layout.name).transform);
        BuildBuildings(build);
        return root.transform;
    }

    // ---------------------------------------------------------------- traffic

    /// <summary>Every template of every traffic kind, then the police cars that drive with the traffic.</summary>
    private static void BuildTraffic(TemplateBuild c)
    {
        foreach (var kind in TrafficKinds.all)
        {
            foreach (var t in kind.templates)
            {
                var o = c.Template(t.name);
                var model = TrafficCarFactory.Build(c.engine, c.mats, kind, Color.FromHex(t.paint), o.transform, c.cache);
                model.transform.localScale = new Vector3(SceneBuilder.CarScale);
                AddCar(o, model, t).ResetNpc();
            }
        }
        // Police cars' models face backwards inside the template: a police car turns its template to look against
        // its motion, so the nose ends up leading.
        foreach (var kind in PoliceCars.all)
        {
            foreach (var t in kind.templates)
            {
                var o = c.Template(t.name);
                var model = kind.build(c.engine, c.mats, o.transform, true);
                model.transform.localScale = new Vector3(SceneBuilder.CarScale);
                model.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                AddCar(o, model, t, police: true).ResetNpc();
            }
        }
    }

    private static NpcController AddCar(SceneObject o, SceneObject model, CarTemplate t, bool police = false) =>
        AddCar(o, model, t.speed, t.damage1, t.damage2, police);

    /// <summary>
    /// Gives a car template its hit box (fitted to the model) and its driving component. Traffic templates are
    /// reset once here, so every clone arrives with its near-by box already in place and lending a car from the
    /// pool never allocates.
    /// </summary>
    internal static NpcController AddCar(SceneObject o, SceneObject model, float speed, int damage1, int damage2, bool police)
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
