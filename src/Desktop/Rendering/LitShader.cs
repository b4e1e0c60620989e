using System.Numerics;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// The one lit shader: a directional light with half-Lambert diffuse, hemisphere ambient, a soft rim, a weak
/// specular, emission and fog. Lighting is computed in the engine's world space; only the view flips to GL's.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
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

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec4 emission;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec4 texTransform;
        uniform float unlit;
        uniform float mirrored;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Engine front faces wind clockwise on screen, which GL calls back faces (unless mirrored).
                bool front = mirrored > 0.5 ? gl_FrontFacing : !gl_FrontFacing;
                if (!front) n = -n;
                vec3 l = normalize(-lightDir);
                vec3 v = normalize(viewPos - fragPosition);
                float ndl = dot(n, l);
                float wrap = ndl * 0.5 + 0.5;
                vec3 diffuse = lightColor * (wrap * wrap);
                vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                vec3 h = normalize(l + v);
                float specular = pow(max(dot(n, h), 0.0), 24.0) * 0.12 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22 * (0.35 + 0.65 * max(ndl, 0.0));
                color = base.rgb * (ambient + diffuse) + (lightColor * specular) + (rim * mix(ambientSky, lightColor, 0.5));
            }
            color += emission.rgb * emission.w;
            if (fogParams.x > 0.5)
            {
                float d = length(viewPos - fragPosition);
                float f;
                if (fogParams.x < 1.5) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.w * d);
                else f = exp(-(fogParams.w * d) * (fogParams.w * d));
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _viewPos;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientEquator;
    private readonly int _ambientGround;
    private readonly int _emission;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _texTransform;
    private readonly int _unlit;
    private readonly int _mirrored;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Locs == null || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile or link (GLSL 330 needed).");
        }

        _viewPos = Location("viewPos");
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _ambientSky = Location("ambientSky");
        _ambientEquator = Location("ambientEquator");
        _ambientGround = Location("ambientGround");
        _emission = Location("emission");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
        _texTransform = Location("texTransform");
        _unlit = Location("unlit");
        _mirrored = Location("mirrored");
        SetTextureTransform(Vector2.One, Vector2.Zero);
        SetEmission(Vector3.Zero, false);
        SetUnlit(false);
    }

    public Shader Shader { get; }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground, Vector4 fogColor, Vector4 fogParams)
    {
        Set(_viewPos, viewPos);
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambientSky, sky);
        Set(_ambientEquator, equator);
        Set(_ambientGround, ground);
        Set(_fogColor, fogColor);
        Set(_fogParams, fogParams);
    }

    public void SetEmission(Vector3 color, bool enabled) => Set(_emission, new Vector4(color, enabled ? 1f : 0f));

    public void SetTextureTransform(Vector2 scale, Vector2 offset) => Set(_texTransform, new Vector4(scale, offset.X, offset.Y));

    public void SetUnlit(bool unlit)
    {
        var v = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _unlit, &v, ShaderUniformDataType.Float);
    }

    public void SetMirrored(bool mirrored)
    {
        var v = mirrored ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _mirrored, &v, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
