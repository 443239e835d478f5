using System.Numerics;

namespace NearMiss.Platform;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Bent by the world curve, lit by the sun and ambient light, fogged into the sky colour.</summary>
    Lit,
    /// <summary>Bent and fogged, not lit: lamps, lights, emissive signs.</summary>
    Unlit,
    /// <summary>Lit and alpha blended: glass, smoke.</summary>
    Transparent,
    /// <summary>Bent, fogged a little, added to what is behind: glows, flames, shield.</summary>
    Additive,
    /// <summary>The sky backdrop: not bent, not fogged, texture offset by "_MainTex".</summary>
    Sky,
}

/// <summary>Colour, optional texture with per-name offsets, and the shader kind; shared by many renderers.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector2> _offsets = new();
    private readonly Dictionary<string, Vector2> _scales = new();

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.shader = shader;
    }

    public string name { get; set; }
    public ShaderKind shader { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    /// <summary>Extra brightness added after lighting (0 none); lets lit bodies carry glowing lights.</summary>
    public float emission { get; set; }
    /// <summary>Draw order within a kind; lower first.</summary>
    public int renderQueue { get; set; }
    /// <summary>Draw both faces (thin quads such as flags, leaves and signs).</summary>
    public bool doubleSided { get; set; }
    /// <summary>
    /// Multiplies the alpha of colour and vertex colours in the shader (the result is kept within 0…1); 1 leaves
    /// it as it is. Lets a see-through material whose vertex alpha is fixed, such as tyre marks, read stronger.
    /// </summary>
    public float opacity { get; set; } = 1f;
    /// <summary>
    /// How much of the mesh's vertex colours shows: 1 in full; 0 none, so the surface takes the material's colour
    /// alone (a see-through copy of a painted model in one colour of its own); between, a mix toward white.
    /// Untextured builds only.
    /// </summary>
    public float vertexColors { get; set; } = 1f;
    /// <summary>
    /// Strength of a rim light (0 none): where the surface turns away from the eye (its silhouette), <see cref="rimColor"/>
    /// is added, up to this much of it, and a see-through surface grows that much more opaque, so the outline of a
    /// faint shape stays clear. Worked out per vertex, on the faces' own normals. Untextured builds only.
    /// </summary>
    public float rim { get; set; }
    /// <summary>The rim light's colour (see <see cref="rim"/>).</summary>
    public Color rimColor { get; set; } = Color.white;

    public void SetTextureOffset(string textureName, Vector2 offset) => _offsets[textureName] = offset;
    public Vector2 GetTextureOffset(string textureName) => _offsets.TryGetValue(textureName, out var o) ? o : Vector2.Zero;
    public void SetTextureScale(string textureName, Vector2 scale) => _scales[textureName] = scale;
    public Vector2 GetTextureScale(string textureName) => _scales.TryGetValue(textureName, out var s) ? s : Vector2.One;

    /// <summary>The main texture's offset ("_MainTex").</summary>
    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(ShaderNames.MainTex);
        set => SetTextureOffset(ShaderNames.MainTex, value);
    }

    public Material Copy(string? newName = null)
    {
        var m = new Material(newName ?? name, shader)
        {
            color = color, mainTexture = mainTexture, emission = emission, renderQueue = renderQueue, doubleSided = doubleSided,
            opacity = opacity, vertexColors = vertexColors, rim = rim, rimColor = rimColor,
        };
        foreach (var kv in _offsets) m._offsets[kv.Key] = kv.Value;
        foreach (var kv in _scales) m._scales[kv.Key] = kv.Value;
        return m;
    }
}
