/*
 * Copies a template tree in three passes that share one Map from old to new. CopyTree makes the
 * objects and shallow component copies and fills the map, FixFields then rewrites the copies'
 * reference fields through it, and AddComponents attaches the copies to their objects last. A
 * field may point anywhere in the tree, so the map must be complete before the first field is
 * fixed. How to treat each field is worked out by reflection and cached per component type.
 * Engine.Instantiate calls Clone inside a build scope, which holds created hooks back until it
 * ends.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace NearMiss.Platform;

/// <summary>
/// Deep copy of a template tree. Components are copied field by field; references to objects, transforms
/// and components inside the template point at their counterparts in the clone, references outside it are kept,
/// lists and arrays are copied, and event listeners are not carried over.
/// </summary>
internal static class SceneCloner
{
    /// <summary>
    /// Added to the template's component count to size the clone's list: an object with 3
    /// components gives a capacity of 7.
    /// </summary>
    public const int SpareComponentSlots = 4;

    private sealed class Map
    {
        public readonly Dictionary<SceneObject, SceneObject> objects = new();
        public readonly Dictionary<Component, Component> components = new();
    }

    public static SceneObject Clone(Engine engine, SceneObject template, Transform? parent)
    {
        var map = new Map();
        var root = CopyTree(engine, template, parent, map);
        foreach (var (oldC, newC) in map.components) FixFields(newC, oldC.GetType(), map);
        // Add in tree order so created hooks run parents first.
        AddComponents(template, map);
        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject src, Transform? parent, Map map)
    {
        var o = engine.CreateObject(src.name, null);
        o.SetActive(src.activeSelf);
        o.transform.localPosition = src.transform.localPosition;
        o.transform.localRotation = src.transform.localRotation;
        o.transform.localScale = src.transform.localScale;
        if (parent != null) o.transform.SetParent(parent, false);
        map.objects[src] = o;
        // Room for a few components more than the template has: a pooled clone is often given some after it is
        // made (a mesh batcher, a car's near-by box) and one that comes and goes (a crashed car's rigid body);
        // its list then never grows again.
        o._components.Capacity = src._components.Count + SpareComponentSlots;
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so AddComponents passes it over and Remap
            // leaves references to it as they are.
            if (c.isDestroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetForClone();
            map.components[c] = copy;
        }
        var kids = src.transform.children;
        for (int i = 0; i < kids.Count; i++) CopyTree(engine, kids[i].sceneObject, o.transform, map);
        return o;
    }

    /// <summary>
    /// Walks the template rather than the clone, because the map is keyed by the template's objects
    /// and components.
    /// </summary>
    private static void AddComponents(SceneObject src, Map map)
    {
        var dst = map.objects[src];
        foreach (var c in src.components)
            if (map.components.TryGetValue(c, out var copy)) dst.AddComponent(copy);
        foreach (var kid in src.transform.children) AddComponents(kid.sceneObject, map);
    }

    // ---------------------------------------------------------------- field fix-up

    private enum FieldKind { Scene, SceneList, SceneArray, Delegate, DelegateList, ValueList, ValueArray }

    private readonly record struct FieldPlan(FieldInfo field, FieldKind kind);

    // Read on every clone of every component, written once per type: lock-free reads.
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> _plans = new();

    /// <summary>
    /// Reads each value from the copy itself, where it is still the template's reference, and
    /// writes back a replacement. Null fields stay null.
    /// </summary>
    private static void FixFields(Component c, Type type, Map map)
    {
        foreach (var plan in PlanFor(type))
        {
            var value = plan.field.GetValue(c);
            if (value == null) continue;
            switch (plan.kind)
            {
                case FieldKind.Scene:
                    plan.field.SetValue(c, Remap(value, map));
                    break;
                case FieldKind.SceneList:
                {
                    var src = (IList)value;
                    var dst = (IList)Activator.CreateInstance(value.GetType())!;
                    // Nulls are added too, so positions match: [a, null, b] becomes [a', null,
                    // b'].
                    foreach (var e in src) dst.Add(e == null ? null : Remap(e, map));
                    plan.field.SetValue(c, dst);
                    break;
                }
                case FieldKind.SceneArray:
                {
                    var src = (Array)value;
                    var dst = (Array)src.Clone();
                    for (int i = 0; i < dst.Length; i++)
                    {
                        var e = dst.GetValue(i);
                        if (e != null) dst.SetValue(Remap(e, map), i);
                    }
                    plan.field.SetValue(c, dst);
                    break;
                }
                case FieldKind.Delegate:
                    plan.field.SetValue(c, null);
                    break;
                case FieldKind.DelegateList:
                    // An empty list rather than null, so the clone can add its own listeners
                    // without creating the list first.
                    plan.field.SetValue(c, Activator.CreateInstance(value.GetType()));
                    break;
                case FieldKind.ValueList:
                    // Runs the list's copy constructor. Only the list is new: elements that are
                    // objects stay shared with the template, as they do for a ValueArray.
                    plan.field.SetValue(c, Activator.CreateInstance(value.GetType(), value));
                    break;
                case FieldKind.ValueArray:
                    plan.field.SetValue(c, ((Array)value).Clone());
                    break;
            }
        }
    }

    /// <summary>
    /// A transform has no map of its own and is found through its object. Whatever has no entry
    /// lies outside the template and comes back unchanged.
    /// </summary>
    private static object Remap(object value, Map map) => value switch
    {
        SceneObject o => map.objects.TryGetValue(o, out var no) ? no : o,
        Transform t => map.objects.TryGetValue(t.sceneObject, out var nt) ? nt.transform : t,
        Component k => map.components.TryGetValue(k, out var nk) ? nk : k,
        _ => value,
    };

    private static bool IsSceneType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldPlan[] PlanFor(Type type) => _plans.GetOrAdd(type, static t => MakePlan(t));

    /// <summary>
    /// A field that gets no plan keeps what the shallow copy gave it; a Dictionary field, for
    /// example, still refers to the template's dictionary.
    /// </summary>
    private static FieldPlan[] MakePlan(Type type)
    {
        var plans = new List<FieldPlan>();
        // Climbs the base types one at a time because GetFields does not return a base class's
        // private fields; DeclaredOnly keeps inherited ones from being planned twice. Stops before
        // Component, whose own fields get no plan.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string)) continue;
                if (IsSceneType(ft)) plans.Add(new FieldPlan(f, FieldKind.Scene));
                else if (typeof(Delegate).IsAssignableFrom(ft)) plans.Add(new FieldPlan(f, FieldKind.Delegate));
                else if (ft.IsArray)
                {
                    var et = ft.GetElementType()!;
                    plans.Add(new FieldPlan(f, IsSceneType(et) ? FieldKind.SceneArray : FieldKind.ValueArray));
                }
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var et = ft.GetGenericArguments()[0];
                    // List<Transform> gives SceneList, List<Action> gives DelegateList and
                    // List<int> gives ValueList.
                    var kind = IsSceneType(et) ? FieldKind.SceneList
                        : typeof(Delegate).IsAssignableFrom(et) ? FieldKind.DelegateList
                        : FieldKind.ValueList;
                    plans.Add(new FieldPlan(f, kind));
                }
            }
        }
        return plans.ToArray();
    }
}
