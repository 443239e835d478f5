namespace NearMiss.Platform.Raylib;

/// <summary>
/// GLSL 330 sources. Attribute and uniform names follow raylib's (vertexPosition, matModel, colDiffuse, texture0…)
/// so raylib finds their locations and fills them in DrawMesh.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Scene vertex shader: model matrix, then the world bend on world positions (and normals), then view and
    /// projection. bend = (start, end, radius, direction); radius 0 turns it off. The sun term and the distance
    /// for fog are worked out here, per vertex, not per pixel: the models are low-poly with a normal per face,
    /// so per-vertex light is the same as per-pixel light on them, and the software renderer pays for every
    /// instruction of the fragment shader at every pixel. fragSun holds the wrapped (half-Lambert, squared) sun
    /// term for the face as the game winds it (x) and for its back (y), which double-sided surfaces show.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 bend;
        uniform vec4 texST;
        uniform vec3 sunDir;
        uniform vec3 eyePos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragSun;
        out float fragDistance;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            if (bend.z > 0.0 && world.z > bend.x)
            {
                float theta = (min(world.z, bend.y) - bend.x) / bend.z;
                float c = cos(theta);
                float s = sin(theta);
                vec3 centre = vec3(bend.w * bend.z * (1.0 - c), 0.0, bend.x + bend.z * s);
                vec3 tangent = vec3(bend.w * s, 0.0, c);
                vec3 lateral = vec3(c, 0.0, -bend.w * s);
                world = centre + lateral * world.x + vec3(0.0, world.y, 0.0) + tangent * max(0.0, world.z - bend.y);
                normal = lateral * normal.x + vec3(0.0, normal.y, 0.0) + tangent * normal.z;
            }
            float len = length(normal);
            float d = len > 1e-6 ? dot(normal / len, -sunDir) * 0.5 : 0.0;
            vec2 wrap = clamp(vec2(0.5 + d, 0.5 - d), 0.0, 1.0);
            fragSun = wrap * wrap;
            fragDistance = distance(world, eyePos);
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Scene fragment shader. shading = (lit, emission, fog amount, additive). Lit surfaces get ambient plus the
    /// sun term; emission adds the base colour again after lighting; fog is linear by distance from the eye into
    /// the fog colour, and additive surfaces fade out with it instead. The x mirror of the view makes the faces
    /// the game calls front faces GL back faces, so a face GL calls front is the back of a double-sided surface.
    /// </summary>
    public const string SceneFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragSun;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shading;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float sun = gl_FrontFacing ? fragSun.y : fragSun.x;
            vec3 light = mix(vec3(1.0), ambientColor + sunColor * sun, shading.x) + shading.y;
            vec3 colour = base.rgb * light;
            float fog = clamp((fragDistance - fogRange.x) * fogRange.y, 0.0, 1.0) * shading.z;
            colour = mix(mix(colour, fogColor, fog), colour * (1.0 - fog), shading.w);
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// Quarter-size copy of the scene: four bilinear taps cover a 4×4 block. With threshold above 0 it keeps
    /// only what is brighter (soft knee), for bloom.
    /// </summary>
    public const string Downsample = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb
                   + texture(texture0, fragTexCoord + vec2( texel.x, -texel.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(-texel.x,  texel.y)).rgb
                   + texture(texture0, fragTexCoord + vec2( texel.x,  texel.y)).rgb;
            c *= 0.25;
            if (threshold > 0.0)
            {
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c *= smoothstep(threshold, 1.0, luma);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>A 3×3 tent blur (taps 1.5 texels apart) of a small copy; two rounds make a wide, soft blur.</summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 d = texel * 1.5;
            vec2 uv = fragTexCoord;
            vec3 s = texture(texture0, uv).rgb * 4.0;
            s += (texture(texture0, uv + vec2(d.x, 0.0)).rgb + texture(texture0, uv - vec2(d.x, 0.0)).rgb
                + texture(texture0, uv + vec2(0.0, d.y)).rgb + texture(texture0, uv - vec2(0.0, d.y)).rgb) * 2.0;
            s += texture(texture0, uv + d).rgb + texture(texture0, uv - d).rgb
               + texture(texture0, uv + vec2(d.x, -d.y)).rgb + texture(texture0, uv + vec2(-d.x, d.y)).rgb;
            finalColor = vec4(s / 16.0, 1.0);
        }
        """;

    /// <summary>
    /// Final pass, compiled once per combination of BLOOM, GRADE and DOF (the software renderer pays for every
    /// texture read a shader contains, taken or not): depth of field mixes toward the blurred copy, about half
    /// in the middle and fully at the edges; bloom adds the blurred bright copy; grading warms the image and
    /// raises contrast and saturation. effects = (bloom, grading, dof, aspect).
    /// </summary>
    public static string Composite(bool bloom, bool grade, bool dof) =>
        "#version 330\n" + (bloom ? "#define BLOOM\n" : "") + (grade ? "#define GRADE\n" : "") + (dof ? "#define DOF\n" : "") + CompositeBody;

    private const string CompositeBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform sampler2D blurTex;
        uniform vec4 effects;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #ifdef DOF
            vec2 off = (fragTexCoord - 0.5) * vec2(effects.w, 1.0);
            float edge = clamp(length(off) / length(vec2(effects.w, 1.0) * 0.5), 0.0, 1.0);
            float k = effects.z * mix(0.55, 1.0, smoothstep(0.15, 0.85, edge));
            c = mix(c, texture(blurTex, fragTexCoord).rgb, clamp(k, 0.0, 1.0));
        #endif
        #ifdef BLOOM
            c += texture(bloomTex, fragTexCoord).rgb * effects.x;
        #endif
        #ifdef GRADE
            vec3 g = c * vec3(1.06, 1.0, 0.92);
            g = (g - 0.5) * 1.12 + 0.5;
            float luma = dot(g, vec3(0.2126, 0.7152, 0.0722));
            g = mix(vec3(luma), g, 1.2);
            c = mix(c, g, clamp(effects.y, 0.0, 1.0));
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
