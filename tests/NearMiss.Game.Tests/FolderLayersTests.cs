using System.Reflection;
using System.Reflection.Emit;

namespace NearMiss.Game.Tests;

/// <summary>
/// The game's folders are layers: what a folder's compiled code uses (types in signatures and fields, and every
/// type, field, method and constructor its method bodies touch) comes from its own folder or from folders below
/// it. The rules (the run, the world, traffic, the pool, fair traffic, replays, the daily road, settings) never
/// use the screens, the sound and feedback, the autopilot, the content that builds the scene or the session.
/// </summary>
public sealed class FolderLayersTests
{
    private const string Root = "NearMiss.Game";

    /// <summary>Folders of rules, which know nothing of what shows or plays them.</summary>
    private static readonly string[] Rules = { "Core", "Settings", "Pool", "Objects", "World", "Fairness", "Replays", "Daily", "Career" };

    /// <summary>Folders that show, sound, drive or build the game: the rules may not use them.</summary>
    private static readonly string[] Presentation = { "UI", "Feedback", "Pilot", "Content", "Services", "" };

    /// <summary>Whole games run and watched (replay recording and playback, the fairness sweep): above everything.</summary>
    private static readonly string[] Harness = { "Runs" };

    [Fact]
    public void Every_folder_is_placed_in_a_layer()
    {
        var known = Rules.Concat(Presentation).Concat(Harness).ToHashSet();
        var folders = typeof(GameSession).Assembly.GetTypes().Select(t => t.Namespace)
            .Where(n => n != null && (n == Root || n.StartsWith(Root + ".", StringComparison.Ordinal)))
            .Select(n => n == Root ? "" : n![(Root.Length + 1)..].Split('.')[0]).Distinct();
        Assert.DoesNotContain(folders, f => !known.Contains(f));
    }

    [Fact]
    public void No_rules_folder_uses_a_screen_sound_driver_content_or_the_session()
    {
        var uses = FolderUses.Of(typeof(GameSession).Assembly, Root);
        var found = new List<string>();
        foreach (var rule in Rules)
            foreach (var shown in Presentation)
                if (uses.TryGetValue((rule, shown), out var what))
                    found.Add($"{rule} -> {(shown.Length == 0 ? "(the session)" : shown)}: {string.Join(", ", what.Order().Take(8))}");
        Assert.True(found.Count == 0, "rules that use what shows them:\n  " + string.Join("\n  ", found));
    }

    [Fact]
    public void No_two_folders_use_each_other()
    {
        var uses = FolderUses.Of(typeof(GameSession).Assembly, Root);
        var both = uses.Keys.Where(k => string.CompareOrdinal(k.from, k.to) < 0 && uses.ContainsKey((k.to, k.from)))
            .Select(k => $"{Shown(k.from)} <-> {Shown(k.to)}: {string.Join(", ", uses[k].Order().Take(4))} / {string.Join(", ", uses[(k.to, k.from)].Order().Take(4))}")
            .ToList();
        Assert.True(both.Count == 0, "folders that use each other:\n  " + string.Join("\n  ", both));
    }

    [Fact]
    public void The_reader_sees_uses_inside_method_bodies()
    {
        // The content makes the screen flow only inside a method body (no field, parameter or local names it).
        var uses = FolderUses.Of(typeof(GameSession).Assembly, Root);
        Assert.Contains("ScreenFlow", uses[("Content", "UI")]);
    }

    private static string Shown(string folder) => folder.Length == 0 ? "(root)" : folder;
}

/// <summary>
/// Which top-level folder's compiled code uses which: namespaces follow folders, so a type's folder is the first
/// namespace segment under the root. Method bodies are read from their IL: every operand token that names a type,
/// field or method is resolved to the type that declares it.
/// </summary>
internal static class FolderUses
{
    private static readonly Dictionary<short, OpCode> OneByte = new(), TwoByte = new();

    static FolderUses()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            if (op.Size == 1) OneByte[op.Value] = op;
            else TwoByte[(short)(op.Value & 0xFF)] = op;
        }
    }

    /// <summary>(from folder, to folder) → the names of the types of "to" that "from" uses; "" is the root folder.</summary>
    public static Dictionary<(string from, string to), HashSet<string>> Of(Assembly assembly, string root)
    {
        var uses = new Dictionary<(string, string), HashSet<string>>();
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type, root);
            if (from == null) continue;
            void Use(Type? t)
            {
                if (t == null) return;
                if (t.HasElementType) { Use(t.GetElementType()); return; }
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    foreach (var a in t.GetGenericArguments()) Use(a);
                    t = t.GetGenericTypeDefinition();
                }
                if (t.IsGenericParameter || t.Assembly != assembly) return;
                var outer = t;
                while (outer.DeclaringType != null) outer = outer.DeclaringType;
                var to = FolderOf(outer, root);
                if (to == null || to == from) return;
                if (!uses.TryGetValue((from, to), out var set)) uses[(from, to)] = set = new HashSet<string>();
                set.Add(outer.Name.Split('`')[0]);
            }
            Use(type.BaseType);
            foreach (var i in type.GetInterfaces()) Use(i);
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) Use(f.FieldType);
            foreach (var p in type.GetProperties(all)) Use(p.PropertyType);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Use(mi.ReturnType);
                foreach (var p in m.GetParameters()) Use(p.ParameterType);
                var body = m.GetMethodBody();
                if (body == null) continue;
                foreach (var local in body.LocalVariables) Use(local.LocalType);
                foreach (var used in BodyUses(m, body.GetILAsByteArray()!)) Use(used);
            }
        }
        return uses;
    }

    /// <summary>The namespace segment under the root ("" for the root itself), or null for a type outside it.</summary>
    private static string? FolderOf(Type type, string root)
    {
        var ns = type.Namespace;
        if (ns == root) return "";
        if (ns == null || !ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static IEnumerable<Type?> BodyUses(MethodBase method, byte[] il)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op = il[i] == 0xFE ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType; yield return f.FieldType; break;
                        case MethodBase mb:
                            yield return mb.DeclaringType;
                            if (mb is MethodInfo mi) yield return mi.ReturnType;
                            break;
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineNone:
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
