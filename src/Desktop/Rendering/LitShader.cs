/*
 * Compiles the GLSL program that lights a mesh and sends its uniforms through a cache that
 * addresses them by slot number. The constructor needs an open GL context; it links the program
 * and gives the per-surface uniforms usable starting values. After that SetFrame supplies camera,
 * light, ambient, fog and rim values, and the small setters supply what differs between surfaces,
 * ahead of the draw they are meant for. The lighting text, the slot layout and the static SetFrame
 * need no instance, so a second program can share them and be lit the same way.
 */
using System.Numerics;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// The one lit shader: a directional light with half-Lambert diffuse, hemisphere ambient, a soft rim, a weak
/// specular, emission and fog. Lighting is computed in the engine's world space; only the view flips to GL's.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The input and matrix names are those Raylib binds by default, so a renamed one would be left
    /// unfed. The normal is transformed with w = 0, which drops any translation, and shade
    /// normalises it again per pixel because interpolation shortens it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Frame uniforms and the lighting both lit programs share (GLSL 330, after the version line).</summary>
    internal const string Lighting = """
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec3 rimColor;
        vec3 shade(vec3 albedo, vec3 normal, vec3 position, bool front, bool isUnlit, vec3 emissive)
        {
            vec3 color = albedo;
            if (!isUnlit)
            {
                vec3 n = normalize(normal);
                if (!front) n = -n;
                // lightDir is sent normalised.
                vec3 l = -lightDir;
                vec3 v = normalize(viewPos - position);
                float ndl = dot(n, l);
                float wrap = ndl * 0.5 + 0.5;
                vec3 diffuse = lightColor * (wrap * wrap);
                vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                vec3 h = normalize(l + v);
                // Whole powers by multiplying: a software rasteriser's pow is an exp and a log per pixel.
                float s = max(dot(n, h), 0.0);
                float s2 = s * s;
                float s4 = s2 * s2;
                float s8 = s4 * s4;
                float specular = s8 * s8 * s8 * 0.12 * step(0.0, ndl);
                float k = 1.0 - max(dot(n, v), 0.0);
                float rim = k * k * k * 0.22 * (0.35 + 0.65 * max(ndl, 0.0));
                color = albedo * (ambient + diffuse) + (lightColor * specular) + (rim * mix(ambientSky, lightColor, 0.5));
                // The stage's coloured back light: on edges turned from the key, on figures rather than floors.
                color += rimColor * (k * k * (0.35 + 0.65 * max(-ndl, 0.0)) * (1.0 - n.y * n.y));
            }
            color += emissive;
            if (fogParams.x > 0.5)
            {
                float d = length(viewPos - position);
                float f;
                if (fogParams.x < 1.5) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.w * d);
                else f = exp(-(fogParams.w * d) * (fogParams.w * d));
                color = mix(fogColor.rgb, color, f);
            }
            return color;
        }
        """;

    /// <summary>
    /// GLSL wants the version line ahead of the declarations, so it is joined on in front of the
    /// shared lighting. That text ends at a closing brace without a line break, so a line comment
    /// added at its end would swallow the first input declared here.
    /// </summary>
    private const string FragmentSource = "#version 330\n" + Lighting + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 texTransform;
        uniform float unlit;
        uniform float mirrored;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            // Most surfaces are plain colours: they skip the filtered read of the white texture.
            vec4 texel = textured > 0.5 ? texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw) : vec4(1.0);
            vec4 base = texel * colDiffuse * fragColor;
            // Engine front faces wind clockwise on screen, which GL calls back faces (unless mirrored).
            bool front = mirrored > 0.5 ? gl_FrontFacing : !gl_FrontFacing;
            finalColor = vec4(shade(base.rgb, fragNormal, fragPosition, front, unlit > 0.5, emission.rgb * emission.w), base.a);
        }
        """;

    /// <summary>
    /// These numbers are positions in the name list that FrameUniforms builds, so a name and its
    /// constant have to move together.
    /// </summary>
    private const int ViewPos = 0;
    /// <summary>
    /// The way the light travels; shade negates it to point towards the light. Nothing here
    /// normalises it, so the caller must, or diffuse and specular would change with its length.
    /// </summary>
    private const int LightDir = 1;
    /// <summary>
    /// The half-Lambert term squares ndl * 0.5 + 0.5: a surface facing the light gets 1, one
    /// edge-on to it 0.25, one facing away 0.
    /// </summary>
    private const int LightColor = 2;
    /// <summary>
    /// The three ambient colours blend by the height of the normal: n.y = 1 gives sky, 0 equator,
    /// -1 ground, and 0.25 a quarter sky with three quarters equator.
    /// </summary>
    private const int AmbientSky = 3;
    private const int AmbientEquator = 4;
    private const int AmbientGround = 5;
    private const int FogColor = 6;
    /// <summary>
    /// x picks the mode: up to 0.5 no fog, below 1.5 linear from y to z, below 2.5 exponential,
    /// otherwise squared exponential, the last two with density w. The factor is the share of
    /// surface colour kept: linear from 10 to 30 at distance 20 gives (30 - 20) / 20 = 0.5.
    /// </summary>
    private const int FogParams = 7;
    private const int RimColor = 8;
    /// <summary>
    /// From here on the slots are this program's own, in the order the constructor passes their
    /// names.
    /// </summary>
    private const int Emission = 9;
    private const int TexTransform = 10;
    private const int Unlit = 11;
    private const int Mirrored = 12;
    private const int Textured = 13;

    private readonly UniformCache _uniforms;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib hands back its default shader when compiling or linking fails, so a non-zero id
        // alone proves nothing.
        if (Shader.Id == 0 || Shader.Locs == null || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile or link (GLSL 330 needed).");
        }

        _uniforms = FrameUniforms(Shader, "emission", "texTransform", "unlit", "mirrored", "textured");
        // Uniforms start at zero after linking. A zero scale would stretch one texel over the
        // whole surface and a zero textured switch would ignore textures, so defaults are sent
        // before any draw.
        SetTextureTransform(Vector2.One, Vector2.Zero);
        SetEmission(Vector3.Zero, false);
        SetUnlit(false);
        SetMirrored(false);
        SetTextured(true);
    }

    public Shader Shader { get; }

    /// <summary>The frame uniforms of <see cref="Lighting"/> in slots 0-8, then the program's own.</summary>
    internal static UniformCache FrameUniforms(Shader shader, params string[] own) =>
        new(shader, ["viewPos", "lightDir", "lightColor", "ambientSky", "ambientEquator", "ambientGround", "fogColor", "fogParams", "rimColor", .. own]);

    /// <summary>
    /// Works on any cache made by FrameUniforms, since slots 0-8 mean the same in each.
    /// </summary>
    internal static void SetFrame(UniformCache u, Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground, Vector4 fogColor, Vector4 fogParams, Vector3 rim)
    {
        u.Set(ViewPos, viewPos);
        u.Set(LightDir, lightDir);
        u.Set(LightColor, lightColor);
        u.Set(AmbientSky, sky);
        u.Set(AmbientEquator, equator);
        u.Set(AmbientGround, ground);
        u.Set(FogColor, fogColor);
        u.Set(FogParams, fogParams);
        u.Set(RimColor, rim);
    }

    public void SetFrame(Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground, Vector4 fogColor, Vector4 fogParams, Vector3 rim) =>
        SetFrame(_uniforms, viewPos, lightDir, lightColor, sky, equator, ground, fogColor, fogParams, rim);

    /// <summary>
    /// The shader multiplies the colour by w, so a disabled emission adds nothing whatever its
    /// colour. It is added after lighting and before fog, on unlit surfaces too.
    /// </summary>
    public void SetEmission(Vector3 color, bool enabled) => _uniforms.Set(Emission, new Vector4(color, enabled ? 1f : 0f));

    /// <summary>
    /// The shader computes uv * scale + offset: scale (2, 2) and offset (0.5, 0) move (0.25, 0.5)
    /// to (1, 1).
    /// </summary>
    public void SetTextureTransform(Vector2 scale, Vector2 offset) => _uniforms.Set(TexTransform, new Vector4(scale, offset.X, offset.Y));

    /// <summary>
    /// Unlit skips light, ambient and rims only; emission and fog still apply.
    /// </summary>
    public void SetUnlit(bool unlit) => _uniforms.Set(Unlit, unlit ? 1f : 0f);

    /// <summary>
    /// A mirroring transform reverses the winding on screen. With the wrong value here the shader
    /// would flip the normals of visible faces and light them from behind.
    /// </summary>
    public void SetMirrored(bool mirrored) => _uniforms.Set(Mirrored, mirrored ? 1f : 0f);

    /// <summary>False for the plain white texture, which the shader then does not read.</summary>
    public void SetTextured(bool textured) => _uniforms.Set(Textured, textured ? 1f : 0f);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
