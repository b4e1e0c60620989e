using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// Drawing with a <see cref="WindowDim"/> applied to the colour: tinted like Raylib's default shader for the UI drawn
/// under folded backdrops, or untinted and opaque for the scene's copy to the window.
/// </summary>
internal sealed unsafe class DimShader : IDisposable
{
    private const string TintedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 dim;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * dim.a + dim.rgb, c.a);
        }
        """;

    // The copy of an opaque picture: no tint to apply, and the fewer operations a pixel the cheaper a whole window is.
    private const string CopySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 dim;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * dim.a + dim.rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly UniformCache _uniforms;
    private WindowDim _dimNow = WindowDim.None;

    private DimShader(Shader shader)
    {
        _shader = shader;
        _uniforms = new UniformCache(shader, "dim");
    }

    /// <summary>The shader, or null when this GL cannot build it.</summary>
    public static DimShader? TryCreate(bool tinted)
    {
        var shader = Raylib.LoadShaderFromMemory(null, tinted ? TintedSource : CopySource);
        if (shader.Id == 0 || shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault() || Raylib.GetShaderLocation(shader, "dim") < 0)
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(shader);
            }

            return null;
        }

        return new DimShader(shader);
    }

    /// <summary>Binds the shader with this map (what was drawn before goes out first).</summary>
    public void Begin(WindowDim dim)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        _uniforms.Set(0, dim.Uniform);
        _dimNow = dim;
    }

    /// <summary>What is drawn from now on gets this map (what was drawn before keeps its own).</summary>
    public void SetDim(WindowDim dim)
    {
        if (dim == _dimNow)
        {
            return;
        }

        // A uniform belongs to the program: the batch drawn so far must go out with the old value.
        Rlgl.DrawRenderBatchActive();
        _uniforms.Set(0, dim.Uniform);
        _dimNow = dim;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
