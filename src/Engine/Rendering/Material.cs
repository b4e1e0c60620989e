using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A named colour of a material ("_Color", "_EmissionColor"...).</summary>
public sealed class MaterialColor
{
    /// <summary>The colour property's name, such as "_Color".</summary>
    public string name = string.Empty;
    /// <summary>The colour.</summary>
    public Color value = Color.white;
}

/// <summary>A named float property in a material file.</summary>
public sealed class MaterialFloat
{
    /// <summary>The property's name.</summary>
    public string name = string.Empty;
    /// <summary>The value.</summary>
    public float value;
}

/// <summary>A named vector property in a material file.</summary>
public sealed class MaterialVector
{
    /// <summary>The property's name.</summary>
    public string name = string.Empty;
    /// <summary>The value.</summary>
    public Vector4 value;
}

/// <summary>A named texture property in a material file.</summary>
public sealed class MaterialTexture
{
    /// <summary>The property's name, such as "_BaseMap".</summary>
    public string name = string.Empty;
    /// <summary>The texture.</summary>
    public Texture? value;
    /// <summary>Tiling of the texture.</summary>
    public Vector2 scale = Vector2.One;
    /// <summary>Offset of the texture.</summary>
    public Vector2 offset;
}

/// <summary>
/// How a surface looks: a shader name, named properties and keywords. A data asset, so designers keep
/// materials in assets/Resources/*.json ({"type": "Material", "shader": "Lit", "colors": [{"name": "_BaseColor", "value": "#FF8080FF"}]}).
/// Renderers share materials; a renderer's own copy comes from <see cref="Renderer.material"/>.
/// </summary>
public class Material : DataAsset
{
    /// <summary>The main colour property; "_Color" and "_BaseColor" are the same slot for <see cref="color"/>.</summary>
    public const string MainColor = "_Color";
    /// <summary>The base colour property (the same slot as "_Color").</summary>
    public const string BaseColor = "_BaseColor";
    /// <summary>The main texture property.</summary>
    public const string MainTex = "_MainTex";
    /// <summary>The base texture property (the same slot as "_MainTex").</summary>
    public const string BaseMap = "_BaseMap";

    /// <summary>The shader the material draws with, such as "Lit" or "Unlit".</summary>
    public string shader = "Lit";

    /// <summary>Draw order hint: 2000 opaque, 2450 cut-out, 3000 and above transparent.</summary>
    public int renderQueue = 2000;

    /// <summary>Alpha-blended drawing (also implied by a render queue of 3000 and above).</summary>
    public bool transparent;

    /// <summary>Draw both faces.</summary>
    public bool doubleSided;

    private List<MaterialColor> _colors = [];
    private List<MaterialFloat> _floats = [];
    private List<MaterialVector> _vectors = [];
    private List<MaterialTexture> _textures = [];
    private List<string> _keywords = [];
    private int _version;

    // Assigning a list adds or replaces entries by name, so a data file may give "color" before or after "colors".
    /// <summary>The colour properties (for data files); use GetColor and SetColor in code.</summary>
    public List<MaterialColor> colors
    {
        get => _colors;
        set
        {
            foreach (var c in value)
            {
                SetColor(c.name, c.value);
            }
        }
    }

    /// <summary>The float properties (for data files); use GetFloat and SetFloat in code.</summary>
    public List<MaterialFloat> floats
    {
        get => _floats;
        set
        {
            foreach (var f in value)
            {
                SetFloat(f.name, f.value);
            }
        }
    }

    /// <summary>The vector properties (for data files); use GetVector and SetVector in code.</summary>
    public List<MaterialVector> vectors
    {
        get => _vectors;
        set
        {
            foreach (var v in value)
            {
                SetVector(v.name, v.value);
            }
        }
    }

    /// <summary>The texture properties (for data files); use GetTexture and SetTexture in code.</summary>
    public List<MaterialTexture> textures
    {
        get => _textures;
        set
        {
            foreach (var t in value)
            {
                SetTexture(t.name, t.value);
                SetTextureScale(t.name, t.scale);
                SetTextureOffset(t.name, t.offset);
            }
        }
    }

    /// <summary>Enabled keywords; assigning a list enables each of them.</summary>
    public List<string> keywords
    {
        get => _keywords;
        set
        {
            foreach (var k in value)
            {
                EnableKeyword(k);
            }
        }
    }

    /// <summary>A material with the "Lit" shader and no properties.</summary>
    public Material()
    {
    }

    /// <summary>A material with the given shader and no properties.</summary>
    public Material(string shader)
    {
        this.shader = shader;
    }

    /// <summary>A deep copy of the properties (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        renderQueue = source.renderQueue;
        transparent = source.transparent;
        doubleSided = source.doubleSided;
        foreach (var c in source._colors)
        {
            _colors.Add(new MaterialColor { name = c.name, value = c.value });
        }

        foreach (var f in source._floats)
        {
            _floats.Add(new MaterialFloat { name = f.name, value = f.value });
        }

        foreach (var v in source._vectors)
        {
            _vectors.Add(new MaterialVector { name = v.name, value = v.value });
        }

        foreach (var t in source._textures)
        {
            _textures.Add(new MaterialTexture { name = t.name, value = t.value, scale = t.scale, offset = t.offset });
        }

        _keywords.AddRange(source._keywords);
    }

    /// <summary>Grows on every property change, so the host can cache uniforms.</summary>
    public int version => _version;

    /// <summary>True when the material draws blended (transparent flag or a render queue of 3000 and up).</summary>
    public bool isTransparent => transparent || renderQueue >= 3000;

    /// <summary>The main colour: "_Color", or "_BaseColor" when only that one exists. White when neither exists.</summary>
    public Color color
    {
        get
        {
            var c = FindColor(MainColor) ?? FindColor(BaseColor);
            return c?.value ?? Color.white;
        }

        set
        {
            var c = FindColor(MainColor) ?? FindColor(BaseColor);
            if (c is null)
            {
                colors.Add(new MaterialColor { name = MainColor, value = value });
            }
            else
            {
                c.value = value;
            }

            _version++;
        }
    }

    /// <summary>The main texture: "_MainTex", or "_BaseMap" when only that one exists.</summary>
    public Texture? mainTexture
    {
        get => (FindTexture(MainTex) ?? FindTexture(BaseMap))?.value;
        set
        {
            var t = FindTexture(MainTex) ?? FindTexture(BaseMap);
            if (t is null)
            {
                SetTexture(MainTex, value);
            }
            else
            {
                t.value = value;
                _version++;
            }
        }
    }

    /// <summary>True when the material has a colour, float, vector or texture property of that name.</summary>
    public bool HasProperty(string name) =>
        FindColor(name) is not null || FindFloat(name) is not null || FindVector(name) is not null || FindTexture(name) is not null;

    /// <summary>True when the material has a colour property of that name.</summary>
    public bool HasColor(string name) => FindColor(name) is not null;

    /// <summary>A colour property; transparent black when missing.</summary>
    public Color GetColor(string name) => FindColor(name)?.value ?? Color.clear;

    /// <summary>Sets a colour property, adding it when missing.</summary>
    public void SetColor(string name, Color value)
    {
        var c = FindColor(name);
        if (c is null)
        {
            colors.Add(new MaterialColor { name = name, value = value });
        }
        else
        {
            c.value = value;
        }

        _version++;
    }

    /// <summary>A float property; 0 when missing.</summary>
    public float GetFloat(string name) => FindFloat(name)?.value ?? 0f;

    /// <summary>Sets a float property, adding it when missing.</summary>
    public void SetFloat(string name, float value)
    {
        var f = FindFloat(name);
        if (f is null)
        {
            floats.Add(new MaterialFloat { name = name, value = value });
        }
        else
        {
            f.value = value;
        }

        _version++;
    }

    /// <summary>A float property as an int.</summary>
    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>Sets a float property from an int.</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>A vector property; zero when missing.</summary>
    public Vector4 GetVector(string name) => FindVector(name)?.value ?? Vector4.Zero;

    /// <summary>Sets a vector property, adding it when missing.</summary>
    public void SetVector(string name, Vector4 value)
    {
        var v = FindVector(name);
        if (v is null)
        {
            vectors.Add(new MaterialVector { name = name, value = value });
        }
        else
        {
            v.value = value;
        }

        _version++;
    }

    /// <summary>A texture property; null when missing.</summary>
    public Texture? GetTexture(string name) => FindTexture(name)?.value;

    /// <summary>Sets a texture property, adding it when missing.</summary>
    public void SetTexture(string name, Texture? value)
    {
        var t = FindTexture(name);
        if (t is null)
        {
            textures.Add(new MaterialTexture { name = name, value = value });
        }
        else
        {
            t.value = value;
        }

        _version++;
    }

    /// <summary>A texture's tiling; one when missing.</summary>
    public Vector2 GetTextureScale(string name) => FindTexture(name)?.scale ?? Vector2.One;

    /// <summary>Sets a texture's tiling.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var t = FindTexture(name);
        if (t is null)
        {
            t = new MaterialTexture { name = name };
            textures.Add(t);
        }

        t.scale = scale;
        _version++;
    }

    /// <summary>A texture's offset; zero when missing.</summary>
    public Vector2 GetTextureOffset(string name) => FindTexture(name)?.offset ?? Vector2.Zero;

    /// <summary>Sets a texture's offset.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var t = FindTexture(name);
        if (t is null)
        {
            t = new MaterialTexture { name = name };
            textures.Add(t);
        }

        t.offset = offset;
        _version++;
    }

    /// <summary>Turns a shader keyword on, such as "_EMISSION".</summary>
    public void EnableKeyword(string keyword)
    {
        if (!IsKeywordEnabled(keyword))
        {
            keywords.Add(keyword);
            _version++;
        }
    }

    /// <summary>Turns a shader keyword off.</summary>
    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            _version++;
        }
    }

    /// <summary>True when the keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword)
    {
        for (var i = 0; i < keywords.Count; i++)
        {
            if (string.Equals(keywords[i], keyword, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Copies every property of another material into this one.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        var copy = new Material(other);
        shader = copy.shader;
        renderQueue = copy.renderQueue;
        transparent = copy.transparent;
        doubleSided = copy.doubleSided;
        _colors = copy._colors;
        _floats = copy._floats;
        _vectors = copy._vectors;
        _textures = copy._textures;
        _keywords = copy._keywords;
        _version++;
    }

    private MaterialColor? FindColor(string name)
    {
        for (var i = 0; i < colors.Count; i++)
        {
            if (string.Equals(colors[i].name, name, StringComparison.Ordinal))
            {
                return colors[i];
            }
        }

        return null;
    }

    private MaterialFloat? FindFloat(string name)
    {
        for (var i = 0; i < floats.Count; i++)
        {
            if (string.Equals(floats[i].name, name, StringComparison.Ordinal))
            {
                return floats[i];
            }
        }

        return null;
    }

    private MaterialVector? FindVector(string name)
    {
        for (var i = 0; i < vectors.Count; i++)
        {
            if (string.Equals(vectors[i].name, name, StringComparison.Ordinal))
            {
                return vectors[i];
            }
        }

        return null;
    }

    private MaterialTexture? FindTexture(string name)
    {
        for (var i = 0; i < textures.Count; i++)
        {
            if (string.Equals(textures[i].name, name, StringComparison.Ordinal))
            {
                return textures[i];
            }
        }

        return null;
    }
}
