namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// The geometry of a model while it is being built, in three material groups (lit vertex-coloured surfaces,
/// transparent glass, glowing lamps) and cut into named parts as it goes: <see cref="Part"/> starts a part, and
/// everything added to any group until the next call belongs to it. The model becomes either one mesh per group
/// (<see cref="ModelObjects.BuildMerged"/>) or a tree of its parts, each a child object with its own small
/// meshes (<see cref="ModelObjects.BuildParts"/>), which is what authored scene content looks like and what the
/// pool's mesh batching merges back, per material, once per clone.
/// </summary>
public class ModelMeshSet
{
    /// <summary>The material groups, by <see cref="Builder"/> index.</summary>
    public const int BodyGroup = 0, GlassGroup = 1, LightsGroup = 2, GroupCount = 3;

    /// <summary>Lit, vertex-coloured surfaces (the body material).</summary>
    public MeshBuilder body { get; } = new();
    /// <summary>Transparent glass (the glass material).</summary>
    public MeshBuilder glass { get; } = new();
    /// <summary>Unlit glowing parts: lamps, lit windows, emissive letters.</summary>
    public MeshBuilder lights { get; } = new();

    private readonly List<PartStart> _starts = new();

    public int vertexCount => body.vertexCount + lights.vertexCount + glass.vertexCount;

    public MeshBuilder Builder(int group) => group switch
    {
        BodyGroup => body,
        GlassGroup => glass,
        LightsGroup => lights,
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, "no such material group"),
    };

    /// <summary>
    /// Starts the part <paramref name="name"/>: what is added from now on belongs to it, until the next call. A part
    /// that got nothing is dropped. Parts keep the order in which they were started, and each holds one unbroken
    /// stretch of every group, so the parts merged back in order give exactly the geometry built.
    /// </summary>
    public void Part(string name)
    {
        var start = new PartStart(name, body.mark, glass.mark, lights.mark);
        if (_starts.Count > 0 && _starts[^1].SameMarks(start)) _starts[^1] = start;
        else _starts.Add(start);
    }

    /// <summary>The parts that hold geometry, in order.</summary>
    public IReadOnlyList<ModelPart> parts
    {
        get
        {
            var end = new PartStart("", body.mark, glass.mark, lights.mark);
            var first = _starts.Count > 0 ? _starts[0] : end;
            if (!first.SameMarks(default))
                throw new InvalidOperationException("geometry was added before the first part was started");
            var list = new List<ModelPart>(_starts.Count);
            for (int i = 0; i < _starts.Count; i++)
            {
                var s = _starts[i];
                var e = i + 1 < _starts.Count ? _starts[i + 1] : end;
                var part = new ModelPart(s.name, new[] { (s.body, e.body), (s.glass, e.glass), (s.lights, e.lights) });
                if (!part.isEmpty) list.Add(part);
            }
            return list;
        }
    }

    private readonly record struct PartStart(string name, MeshMark body, MeshMark glass, MeshMark lights)
    {
        public bool SameMarks(in PartStart o) => body == o.body && glass == o.glass && lights == o.lights;
    }
}

/// <summary>One part of a <see cref="ModelMeshSet"/>: its name and its stretch of each material group.</summary>
public sealed record ModelPart(string name, (MeshMark from, MeshMark to)[] ranges)
{
    public bool Has(int group) => !MeshBuilder.IsEmpty(ranges[group].from, ranges[group].to);

    public bool isEmpty
    {
        get
        {
            for (int g = 0; g < ranges.Length; g++) if (Has(g)) return false;
            return true;
        }
    }
}
