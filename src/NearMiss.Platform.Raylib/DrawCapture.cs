using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// A copy of everything one frame's 3D drawing used: per camera its viewport, matrices, light, fog, world bend
/// and colour grading, and per draw call the GPU mesh, shader build, texture, colour, shading, opacity, rim light, vertex colours,
/// culling, blending and model matrix. It refers to GPU meshes and textures the window host still holds, so it is only good while the host is open
/// and the game's frames no longer run (nothing is freed then). <see cref="BareRedraw"/> draws it again
/// with plain raylib calls.
/// </summary>
public sealed class DrawCapture
{
    internal readonly List<CapturedCamera> cameras = new();
    internal RColor sky;

    public int drawCalls { get; internal set; }
    public int triangles { get; internal set; }
    /// <summary>The frame (counted from 1) it was taken in.</summary>
    public int frame { get; internal set; }

    internal void Clear()
    {
        cameras.Clear();
        drawCalls = triangles = 0;
    }
}

internal sealed class CapturedCamera
{
    public ViewportRect viewport;
    public bool first, clearToSky;
    public ColorGrade grade;
    /// <summary>Already transposed for rlgl.</summary>
    public Matrix4x4 view, proj, skyProj;
    public Vector3 sunDir, sunColor, ambient, fogColor, eye;
    public Vector2 fogRange;
    public Vector4 bend;
    public readonly List<CapturedDraw> draws = new();
}

internal struct CapturedDraw
{
    public DrawPass pass;
    public RMesh mesh;
    public Texture2D texture;
    public RColor color;
    public Vector4 texST, shading, rim;
    public SceneVariant variant;
    public float opacity, vertexTint;
    public bool cull, additive;
    /// <summary>Already transposed for DrawMesh.</summary>
    public Matrix4x4 model;
}
