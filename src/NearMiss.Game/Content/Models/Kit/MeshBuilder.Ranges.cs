using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>A place in a <see cref="MeshBuilder"/>'s output: how many vertices and indices it held then.</summary>
public readonly record struct MeshMark(int vertex, int index);

public sealed partial class MeshBuilder
{
    /// <summary>Where the geometry added from now on will start.</summary>
    public MeshMark mark => new(_positions.Count, _indices.Count);

    /// <summary>Whether anything was added between two marks.</summary>
    public static bool IsEmpty(MeshMark from, MeshMark to) => to.index == from.index;

    /// <summary>The box around the vertices added between two marks.</summary>
    public (Vector3 min, Vector3 max) Bounds(MeshMark from, MeshMark to)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = from.vertex; i < to.vertex; i++) { min = Vector3.Min(min, _positions[i]); max = Vector3.Max(max, _positions[i]); }
        return (min, max);
    }

    /// <summary>
    /// The geometry added between two marks as a mesh of its own, its positions taken relative to
    /// <paramref name="origin"/>. Every triangle of the range must use only vertices of the range: the builder's
    /// primitives always do, so a range between two marks is a self-contained piece.
    /// </summary>
    public Mesh ToMesh(string name, MeshMark from, MeshMark to, Vector3 origin)
    {
        int count = to.vertex - from.vertex;
        if (count > Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{name}' has {count} vertices; 16-bit indices allow {Mesh.MaxVertices}.");
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var uvs = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = _positions[from.vertex + i] - origin;
            normals[i] = _normals[from.vertex + i];
            colors[i] = _colors[from.vertex + i];
            uvs[i] = _uvs[from.vertex + i];
        }
        var idx = new ushort[to.index - from.index];
        for (int i = 0; i < idx.Length; i++)
        {
            int v = _indices[from.index + i] - from.vertex;
            if (v < 0 || v >= count)
                throw new InvalidOperationException($"mesh '{name}': a triangle reaches outside its piece (vertex {v + from.vertex}).");
            idx[i] = (ushort)v;
        }
        var mesh = new Mesh(name);
        mesh.Set(positions, idx, normals, uvs, colors);
        return mesh;
    }
}
