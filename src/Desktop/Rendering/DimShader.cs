using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// The scene's copy to the window with a <see cref="WindowDim"/> applied: untinted and opaque.
/// </summary>
internal sealed unsafe class DimShader : IDisposable
{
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

    private readonly UniformCache _uniforms;

    private DimShader(Shader shader)
    {
        Shader = shader;
        _uniforms = new UniformCache(shader, "dim");
    }

    public Shader Shader { get; }

    /// <summary>The shader, or null when this GL cannot build it.</summary>
    public static DimShader? TryCreate()
    {
        var shader = Raylib.LoadShaderFromMemory(null, CopySource);
        if (shader.Id == 0 || shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault() || Raylib.GetShaderLocation(shader, "dim") < 0)
        {
            return null;
        }

        return new DimShader(shader);
    }

    /// <summary>Binds the shader with this map (flushes what was drawn before with the old one).</summary>
    public void Begin(WindowDim dim)
    {
        // The uniform is sent to the bound program: flush first so earlier draws keep their map.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(Shader);
        _uniforms.Set(0, dim.Uniform);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(Shader);
}
