using System.Reflection;
using System.Runtime.CompilerServices;
using NearMiss.Platform;

namespace NearMiss.Game.Tests;

/// <summary>
/// One game is one context: nothing a game changes may live in a static, or two games in one process (the rank
/// service's verifiers, parallel tests) would share it. A static field is allowed when it cannot change after its
/// initializer (readonly, of a type that is not a mutable collection), or when it is a cache that is the same for
/// every game by nature, listed here with its reason.
/// </summary>
public sealed class NoMutableStaticsTests
{
    /// <summary>Statics that may stay, and why: each holds the same thing whichever game asks, and is safe across threads.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["NearMiss.Game.Content.Sounds.SoundBank.Cache"] =
            "synthesised samples per sample rate: deterministic, made once under a lock-free concurrent map and only read; each bank copies its own clips",
        ["NearMiss.Platform.HookTable._cache"] =
            "which lifecycle hooks a component type overrides: a fact about the type, concurrent map",
        ["NearMiss.Platform.SceneCloner._plans"] =
            "how to copy a component type's fields when cloning: a fact about the type, concurrent map",
        ["NearMiss.Platform.NativeFiles._noStatx"] =
            "whether this kernel offers statx: a fact about the process's machine, only ever set from false to true",
        ["NearMiss.Platform.LogLine.t_spare"] =
            "a per-thread scratch buffer ([ThreadStatic]): every thread has its own",
    };

    /// <summary>Collection types whose contents can change behind a readonly field.</summary>
    private static readonly Type[] MutableCollections =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(LinkedList<>),
        typeof(System.Collections.Concurrent.ConcurrentDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentQueue<>),
        typeof(System.Collections.Concurrent.ConcurrentBag<>),
    };

    public static TheoryData<string> Assemblies() => new() { typeof(GameSession).Assembly.GetName().Name!, typeof(Engine).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_field_holds_state_a_game_can_change(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // Lambda caches and state machines the compiler makes are not state of ours.
            if (IsCompilerMade(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                string name = $"{type.FullName}.{Shown(field)}";
                if (Allowed.ContainsKey(name)) continue;
                if (!field.IsInitOnly) found.Add(name + " (assignable)");
                else if (IsMutableCollection(field.FieldType)) found.Add(name + $" (a {field.FieldType.Name} behind readonly)");
            }
        }
        Assert.True(found.Count == 0, "mutable statics: a game's state belongs on its GameContext:\n  " + string.Join("\n  ", found));
    }

    [Fact]
    public void The_check_finds_what_it_is_meant_to_find()
    {
        var fields = typeof(Offenders).GetFields(BindingFlags.Static | BindingFlags.NonPublic);
        Assert.All(fields, f => Assert.True(!f.IsInitOnly || IsMutableCollection(f.FieldType), f.Name));
        Assert.False(IsMutableCollection(typeof(System.Collections.Frozen.FrozenDictionary<char, int>)));
        Assert.False(IsMutableCollection(typeof(IReadOnlyList<int>)));
    }

    private static class Offenders
    {
#pragma warning disable CS0169, CS0649, IDE0044, IDE0051, IDE0052 // fields that exist only to be found
        private static int counter;
        private static readonly List<int> pool = new();
        private static readonly Dictionary<string, int> byName = new();
        private static string? Name { get; set; }
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051, IDE0052
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static bool IsMutableCollection(Type type) =>
        type.IsGenericType && MutableCollections.Contains(type.GetGenericTypeDefinition());

    /// <summary>A field's name as written: an auto-property's backing field shows as the property.</summary>
    private static string Shown(FieldInfo field)
    {
        var n = field.Name;
        return n.StartsWith('<') && n.Contains(">k__BackingField", StringComparison.Ordinal) ? n[1..n.IndexOf('>')] : n;
    }
}
