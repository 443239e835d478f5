using System.Collections.Concurrent;
using System.Reflection;

namespace NearMiss.Platform;

/// <summary>Which per-frame hooks a component type overrides, found once per type so idle components cost nothing per frame.</summary>
internal static class HookTable
{
    internal readonly record struct Hooks(bool update, bool lateUpdate, bool gui, bool whilePaused, bool trigger);

    // Read for every component added, written once per type: lock-free reads.
    private static readonly ConcurrentDictionary<Type, Hooks> _cache = new();

    public static Hooks Of(Type t) => _cache.GetOrAdd(t, static type => new Hooks(Overrides(type, "Update"), Overrides(type, "LateUpdate"),
        Overrides(type, "OnGUI"), type.IsDefined(typeof(RunsWhilePausedAttribute), true),
        Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit")));

    private static bool Overrides(Type t, string method)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != method || !m.IsVirtual) continue;
            if (m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }
}
