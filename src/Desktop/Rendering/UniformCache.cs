using System.Numerics;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// A shader's scalar and vector uniforms by slot, each sent to the GPU only when its value changes (every upload
/// binds the program and costs a driver call; most values stay the same for a whole frame or level).
/// </summary>
internal sealed unsafe class UniformCache
{
    private readonly Shader _shader;
    private readonly int[] _locations;
    private readonly Vector4[] _last;
    private readonly bool[] _known;

    public UniformCache(Shader shader, params string[] names)
    {
        _shader = shader;
        _locations = new int[names.Length];
        _last = new Vector4[names.Length];
        _known = new bool[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            _locations[i] = Raylib.GetShaderLocation(shader, names[i]);
        }
    }

    public void Set(int slot, float value) => Set(slot, new Vector4(value, 0f, 0f, 0f), ShaderUniformDataType.Float);

    public void Set(int slot, Vector2 value) => Set(slot, new Vector4(value, 0f, 0f), ShaderUniformDataType.Vec2);

    public void Set(int slot, Vector3 value) => Set(slot, new Vector4(value, 0f), ShaderUniformDataType.Vec3);

    public void Set(int slot, Vector4 value) => Set(slot, value, ShaderUniformDataType.Vec4);

    /// <summary>Forgets what was sent, so the next values go to the GPU again (after the program was relinked or shared).</summary>
    public void Invalidate() => Array.Clear(_known);

    private void Set(int slot, Vector4 value, ShaderUniformDataType type)
    {
        if (_known[slot] && _last[slot] == value)
        {
            return;
        }

        _known[slot] = true;
        _last[slot] = value;
        var loc = _locations[slot];
        if (loc >= 0)
        {
            Raylib.SetShaderValue(_shader, loc, &value, type);
        }
    }
}
