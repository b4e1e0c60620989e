using System.Numerics;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// Fast approximate anti-aliasing as a full-screen pass: finds edges by the luma of the four diagonal neighbours
/// and blends along them. Drawn with a texture the size of the picture it reads. Applies a <see cref="WindowDim"/>
/// to what it writes, so backdrops over the window cost no pass of their own.
/// </summary>
internal sealed unsafe class FxaaShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform vec4 dim;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            // The neighbours are whole texels: fetched without filtering, which a software rasteriser does far faster.
            ivec2 size = textureSize(texture0, 0);
            ivec2 c = clamp(ivec2(uv * vec2(size)), ivec2(1), size - 2);
            vec3 nw = texelFetch(texture0, c + ivec2(-1, -1), 0).rgb;
            vec3 ne = texelFetch(texture0, c + ivec2(1, -1), 0).rgb;
            vec3 sw = texelFetch(texture0, c + ivec2(-1, 1), 0).rgb;
            vec3 se = texelFetch(texture0, c + ivec2(1, 1), 0).rgb;
            // The pass draws the picture at its own size, so the pixel's own texel is the middle sample.
            vec3 m = texelFetch(texture0, clamp(ivec2(uv * vec2(size)), ivec2(0), size - 1), 0).rgb;
            float lNW = dot(nw, toLuma);
            float lNE = dot(ne, toLuma);
            float lSW = dot(sw, toLuma);
            float lSE = dot(se, toLuma);
            float lM = dot(m, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat areas (most of the picture) keep their pixel and skip the four samples along the edge.
            if (lMax - lMin < max(0.04, lMax * 0.1))
            {
                finalColor = vec4(m * dim.a + dim.rgb, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(b, toLuma);
            finalColor = vec4(((lB < lMin || lB > lMax) ? a : b) * dim.a + dim.rgb, 1.0);
        }
        """;

    private readonly UniformCache _uniforms;

    private FxaaShader(Shader shader)
    {
        Shader = shader;
        _uniforms = new UniformCache(shader, "texelSize", "dim");
    }

    public Shader Shader { get; }

    /// <summary>The pass, or null when this GL cannot build it.</summary>
    public static FxaaShader? TryCreate()
    {
        var shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        // Raylib falls back to its default shader when a build fails, so a non-zero id alone does
        // not prove success.
        if (shader.Id == 0 || shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        return new FxaaShader(shader);
    }

    /// <summary>Sets the size of the texture the pass reads and the map on what it writes (each sent only when it changes).</summary>
    public void Set(int width, int height, WindowDim dim)
    {
        _uniforms.Set(0, new Vector2(1f / width, 1f / height));
        _uniforms.Set(1, dim.Uniform);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
