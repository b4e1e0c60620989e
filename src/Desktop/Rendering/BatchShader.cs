using System.Numerics;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// The lit shader for merged meshes: each vertex is moved by up to four entries of a matrix palette (a character's
/// bones, or the transforms of rigid parts merged into one mesh) and takes its colour and emission from a small
/// palette of material slots, so a whole dressed character draws in one call.
/// </summary>
internal sealed unsafe class BatchShader : IDisposable
{
    /// <summary>Palette entries per draw: matrices, three rows each.</summary>
    public const int MaxBones = 128;

    /// <summary>Material slots per draw (colour and emission each).</summary>
    public const int MaxSlots = 128;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform vec4 bones[384];
        uniform vec4 slots[256];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragEmission;
        void main()
        {
        #if BONES_PER_VERTEX == 1
            int b = int(vertexBoneIds.x) * 3;
            vec4 r0 = bones[b];
            vec4 r1 = bones[b + 1];
            vec4 r2 = bones[b + 2];
        #else
            // Linear blend: the weighted sum of the bones' matrices moves the vertex.
            ivec4 ids = ivec4(vertexBoneIds) * 3;
            vec4 w = vertexBoneWeights;
            vec4 r0 = w.x * bones[ids.x] + w.y * bones[ids.y] + w.z * bones[ids.z] + w.w * bones[ids.w];
            vec4 r1 = w.x * bones[ids.x + 1] + w.y * bones[ids.y + 1] + w.z * bones[ids.z + 1] + w.w * bones[ids.w + 1];
            vec4 r2 = w.x * bones[ids.x + 2] + w.y * bones[ids.y + 2] + w.z * bones[ids.z + 2] + w.w * bones[ids.w + 2];
        #endif
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 position = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            // Normals turn by the cofactor matrix (the inverse transpose up to scale), signed so mirrors keep them outward.
            vec3 c0 = vec3(r0.x, r1.x, r2.x);
            vec3 c1 = vec3(r0.y, r1.y, r2.y);
            vec3 c2 = vec3(r0.z, r1.z, r2.z);
            vec3 x12 = cross(c1, c2);
            vec3 normal = (x12 * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z) * sign(dot(c0, x12));
            int s = int(vertexTexCoord2.x + 0.5) * 2;
            fragPosition = position;
            fragNormal = normal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * slots[s];
            fragEmission = slots[s + 1];
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    private const string FragmentSource = "#version 330\n" + LitShader.Lighting + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texTransform;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = textured > 0.5 ? texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw) : vec4(1.0);
            vec4 base = texel * colDiffuse * fragColor;
            // Engine front faces wind clockwise on screen, which GL calls back faces; mirrored parts were turned at build.
            finalColor = vec4(shade(base.rgb, fragNormal, fragPosition, !gl_FrontFacing, fragEmission.w > 0.5, fragEmission.rgb), base.a);
        }
        """;

    private const int TexTransform = 9;
    private const int Textured = 10;

    private readonly UniformCache _uniforms;
    private readonly int _bones;
    private readonly int _slots;

    private static string Vertex(int bonesPerVertex) => "#version 330\n#define BONES_PER_VERTEX " + bonesPerVertex + "\n" + VertexSource;

    private BatchShader(Shader shader)
    {
        Shader = shader;
        _uniforms = LitShader.FrameUniforms(shader, "texTransform", "textured");
        _bones = Raylib.GetShaderLocation(shader, "bones");
        _slots = Raylib.GetShaderLocation(shader, "slots");
        SetTextureTransform(Vector2.One, Vector2.Zero);
        SetTextured(true);
    }

    public Shader Shader { get; }

    /// <summary>The shader, or null when this GL cannot build it (the renderer then draws part by part).</summary>
    public static BatchShader? TryCreate(int bonesPerVertex)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex(bonesPerVertex), FragmentSource);
        if (shader.Id == 0 || shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        var created = new BatchShader(shader);
        if (created._bones < 0 || created._slots < 0)
        {
            created.Dispose();
            return null;
        }

        return created;
    }

    public void SetFrame(Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground, Vector4 fogColor, Vector4 fogParams, Vector3 rim) =>
        LitShader.SetFrame(_uniforms, viewPos, lightDir, lightColor, sky, equator, ground, fogColor, fogParams, rim);

    public void SetTextureTransform(Vector2 scale, Vector2 offset) => _uniforms.Set(TexTransform, new Vector4(scale, offset.X, offset.Y));

    /// <summary>False for the plain white texture, which the shader then does not read.</summary>
    public void SetTextured(bool textured) => _uniforms.Set(Textured, textured ? 1f : 0f);

    /// <summary>Sends the palettes (three rows per bone, two vectors per slot).</summary>
    public void SetPalettes(ReadOnlySpan<Vector4> bones, int boneCount, ReadOnlySpan<Vector4> slots, int slotCount)
    {
        fixed (Vector4* b = bones)
        {
            Raylib.SetShaderValueV(Shader, _bones, b, ShaderUniformDataType.Vec4, boneCount * 3);
        }

        fixed (Vector4* s = slots)
        {
            Raylib.SetShaderValueV(Shader, _slots, s, ShaderUniformDataType.Vec4, slotCount * 2);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
