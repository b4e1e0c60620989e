using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A named colour of a material ("_Color", "_EmissionColor"...).</summary>
public sealed class MaterialColor
{
    public string name = string.Empty;
    public Color value = Color.white;
}

public sealed class MaterialFloat
{
    public string name = string.Empty;
    public float value;
}

public sealed class MaterialVector
{
    public string name = string.Empty;
    public Vector4 value;
}

public sealed class MaterialTexture
{
    public string name = string.Empty;
    public Texture? value;
    public Vector2 scale = Vector2.One;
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
    public const string BaseColor = "_BaseColor";
    public const string MainTex = "_MainTex";
    public const string BaseMap = "_BaseMap";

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

    public Material()
    {
    }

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

    public bool HasProperty(string name) =>
        FindColor(name) is not null || FindFloat(name) is not null || FindVector(name) is not null || FindTexture(name) is not null;

    public bool HasColor(string name) => FindColor(name) is not null;

    public Color GetColor(string name) => FindColor(name)?.value ?? Color.clear;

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

    public float GetFloat(string name) => FindFloat(name)?.value ?? 0f;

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

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name) => FindVector(name)?.value ?? Vector4.Zero;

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

    public Texture? GetTexture(string name) => FindTexture(name)?.value;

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

    public Vector2 GetTextureScale(string name) => FindTexture(name)?.scale ?? Vector2.One;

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

    public Vector2 GetTextureOffset(string name) => FindTexture(name)?.offset ?? Vector2.Zero;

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

    public void EnableKeyword(string keyword)
    {
        if (!IsKeywordEnabled(keyword))
        {
            keywords.Add(keyword);
            _version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            _version++;
        }
    }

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
