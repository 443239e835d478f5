using System.Reflection;

namespace NearMiss.Platform;

/// <summary>Which per-frame hooks a component type overrides, found once per type so idle components cost nothing per frame.</summary>
internal static class HookTable
{
    internal readonly record struct Hooks(bool update, bool lateUpdate, bool gui, bool whilePaused, bool trigger);

    private static readonly Dictionary<Type, Hooks> _cache = new();
    private static readonly object _lock = new();

    public static Hooks Of(Type t)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue(t, out var h)) return h;
            h = new Hooks(Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "OnGUI"),
                t.IsDefined(typeof(RunsWhilePausedAttribute), true),
                Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerExit"));
            _cache[t] = h;
            return h;
        }
    }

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
