namespace NearMiss.Platform.Raylib;

/// <summary>
/// GLSL 330 sources. Attribute and uniform names follow raylib's (vertexPosition, matModel, colDiffuse, texture0…)
/// so raylib finds their locations and fills them in DrawMesh.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Scene vertex shader, compiled once per <see cref="SceneVariant"/>. All variants: model matrix, then the
    /// world bend on world positions (and normals), then view and projection. bend = (start, end, radius,
    /// direction); radius 0 turns it off. The sun term and fog are worked out here, per vertex, not per pixel:
    /// the models are low-poly with a normal per face, so per-vertex light is the same as per-pixel light on them,
    /// and the software renderer pays at every pixel for each instruction of the fragment shader and, in its
    /// single-threaded triangle setup, for each value passed from vertex to fragment. So the untextured variants
    /// (nearly everything the game draws) hand over the finished colour only: lit, fogged and graded. The sun
    /// term is wrapped (half-Lambert, squared); two-sided surfaces get a second colour for their back.
    /// Colour grading (M · colour + b, grade = M's columns and b; identity when off) is affine, so grading per vertex and then
    /// interpolating or alpha blending gives the same as grading the finished picture; additive surfaces take
    /// the linear part only, as they add to a picture that is graded already.
    /// </summary>
    public static string SceneVertex(SceneVariant variant) => "#version 330\n" + Defines(variant) + SceneVertexBody;

    public static string SceneFragment(SceneVariant variant) => "#version 330\n" + Defines(variant) + SceneFragmentBody;

    private static string Defines(SceneVariant v) => v switch
    {
        SceneVariant.Textured => "#define TEXTURED\n",
        SceneVariant.TwoSided => "#define TWO_SIDED\n",
        _ => "",
    };

    private const string SceneVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 bend;
        uniform vec3 sunDir;
        uniform vec3 eyePos;
        uniform vec4 colDiffuse;
        uniform vec4 shading;
        uniform float opacity;
        uniform vec4 rim;
        uniform float vertexTint;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 grade[4];
        out vec4 fragColor;
        #ifdef TEXTURED
        uniform vec4 texST;
        out vec2 fragTexCoord;
        out vec2 fragSun;
        out float fragFog;
        #endif
        #ifdef TWO_SIDED
        out vec3 fragBack;
        #endif
        vec3 Shade(vec3 base, float sun, float fog, vec3 glow)
        {
            vec3 colour = base * (mix(vec3(1.0), ambientColor + sunColor * sun, shading.x) + shading.y) + glow;
            colour = mix(mix(colour, fogColor, fog), colour * (1.0 - fog), shading.w);
            return mat3(grade[0], grade[1], grade[2]) * clamp(colour, 0.0, 1.0) + grade[3] * (1.0 - shading.w);
        }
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
            vec2 sun = wrap * wrap;
            float fog = clamp((distance(world, eyePos) - fogRange.x) * fogRange.y, 0.0, 1.0) * shading.z;
            gl_Position = matProjection * matView * vec4(world, 1.0);
        #ifdef TEXTURED
            fragColor = vec4(vertexColor.rgb, clamp(vertexColor.a * opacity, 0.0, 1.0));
            fragSun = sun;
            fragFog = fog;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
        #else
            vec4 base = colDiffuse * mix(vec4(1.0), vertexColor, vertexTint);
            // The rim: how far the face turns away from the eye, squared so only the silhouette lights up.
            float edge = 0.0;
            if (rim.w > 0.0 && len > 1e-6)
            {
                float facing = abs(dot(normal / len, normalize(eyePos - world)));
                edge = (1.0 - facing) * (1.0 - facing) * rim.w;
            }
            vec3 glow = rim.rgb * edge;
            fragColor = vec4(Shade(base.rgb, sun.x, fog, glow), clamp(base.a * opacity + edge, 0.0, 1.0));
        #ifdef TWO_SIDED
            fragBack = Shade(base.rgb, sun.y, fog, glow);
        #endif
        #endif
        }
        """;

    /// <summary>
    /// Scene fragment shader. shading = (lit, emission, fog amount, additive). Lit surfaces get ambient plus the
    /// sun term; emission adds the base colour again after lighting; fog is linear by distance from the eye into
    /// the fog colour, and additive surfaces fade out with it instead. The x mirror of the view makes the faces
    /// the game calls front faces GL back faces, so a face GL calls front is the back of a two-sided surface.
    /// Only the textured variant lights per pixel (the texture comes in before the light).
    /// </summary>
    private const string SceneFragmentBody = """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec2 fragSun;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shading;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 grade[4];
        #endif
        #ifdef TWO_SIDED
        in vec3 fragBack;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * vec4(fragColor.rgb, 1.0);
            float sun = gl_FrontFacing ? fragSun.y : fragSun.x;
            vec3 colour = base.rgb * (mix(vec3(1.0), ambientColor + sunColor * sun, shading.x) + shading.y);
            colour = mix(mix(colour, fogColor, fragFog), colour * (1.0 - fragFog), shading.w);
            colour = mat3(grade[0], grade[1], grade[2]) * clamp(colour, 0.0, 1.0) + grade[3] * (1.0 - shading.w);
            finalColor = vec4(colour, base.a * fragColor.a);
        #elif defined(TWO_SIDED)
            finalColor = gl_FrontFacing ? vec4(fragBack, fragColor.a) : fragColor;
        #else
            finalColor = fragColor;
        #endif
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

    /// <summary>
    /// The bright part of the scene at a quarter of its size, for bloom: four bilinear taps (each the mean of
    /// 2×2 pixels) cover the 4×4 block, and each tap passes the threshold (soft knee) on its own, so bright
    /// edges keep their glow. The scene arrives graded (M · c + b); the threshold is on the luma before grading,
    /// lumaOfGraded · (c, 1) = luma · M⁻¹ (c − b), and what passes goes out as M · (bright part) = c − b,
    /// because the bloom is added to a picture that is graded already.
    /// </summary>
    public const string BloomDownsample = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform vec4 lumaOfGraded;
        uniform vec3 gradeOffset;
        out vec4 finalColor;
        vec3 Bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            return (c - gradeOffset) * smoothstep(threshold, 1.0, dot(lumaOfGraded, vec4(c, 1.0)));
        }
        void main()
        {
            vec3 c = Bright(fragTexCoord + vec2(-texel.x, -texel.y)) + Bright(fragTexCoord + vec2(texel.x, -texel.y))
                   + Bright(fragTexCoord + vec2(-texel.x, texel.y)) + Bright(fragTexCoord + vec2(texel.x, texel.y));
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>A 3×3 tent blur of a small copy, taps <c>1.5 × texel</c> apart (pass a smaller texel for a tighter blur).</summary>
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
    /// Final pass, compiled once per combination of BLOOM and DOF (the software renderer pays for every texture
    /// read a shader contains, taken or not): depth of field mixes toward the blurred copy, about half in the
    /// middle and fully at the edges; bloom adds the blurred bright copy. Colour grading is no pass of its own:
    /// the scene shader grades as it draws, and blurring or mixing graded colours is the same as grading the
    /// mixed ones. effects = (bloom, unused, dof, aspect).
    /// </summary>
    public static string Composite(bool bloom, bool dof, bool scaled = false) =>
        "#version 330\n" + (bloom ? "#define BLOOM\n" : "") + (dof ? "#define DOF\n" : "") + (scaled ? "#define SCALED\n" : "")
        + CompositeBody;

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
        #ifdef SCALED
            // A scene drawn smaller than the window is scaled up to it.
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #else
            // Drawn 1:1 over the window, whose pixel (x, y) shows the scene's texel (x, y): no filtering needed.
            vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
        #endif
        #ifdef DOF
            vec2 off = (fragTexCoord - 0.5) * vec2(effects.w, 1.0);
            float edge = clamp(length(off) / length(vec2(effects.w, 1.0) * 0.5), 0.0, 1.0);
            float k = effects.z * mix(0.55, 1.0, smoothstep(0.15, 0.85, edge));
            c = mix(c, texture(blurTex, fragTexCoord).rgb, clamp(k, 0.0, 1.0));
        #endif
        #ifdef BLOOM
            c += texture(bloomTex, fragTexCoord).rgb * effects.x;
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;
}
