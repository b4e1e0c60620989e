using PoseParty.Engine;

namespace PoseParty.Game.Stage;

/// <summary>
/// A slow pattern on an LED wall or a bulb string: the lamps are split into groups (one material each), and a wave of
/// brightness runs through the groups in order, each a step behind the one before.
/// </summary>
public sealed class LightChase : Behaviour
{
    private const string Emission = "_EmissionColor";

    /// <summary>The groups in wave order; each one's own material is lit.</summary>
    public List<Renderer> groups = [];
    /// <summary>Emission at the wave's trough.</summary>
    public Color dim = new(0.1f, 0.1f, 0.1f, 1f);
    /// <summary>Emission at the wave's crest.</summary>
    public Color bright = Color.white;
    /// <summary>Seconds for the wave to pass once through every group.</summary>
    public float period = 4f;

    private Material?[] _materials = [];
    private float _time;

    protected override void Start()
    {
        _materials = new Material?[groups.Count];
        for (var i = 0; i < groups.Count; i++)
        {
            _materials[i] = groups[i] is { } r ? r.sharedMaterial : null;
        }
    }

    protected override void Update()
    {
        if (!(period > 0f) || _materials.Length == 0)
        {
            return;
        }

        _time = (_time + Time.deltaTime) % period;
        var phase = _time / period;
        for (var i = 0; i < _materials.Length; i++)
        {
            var t = 0.5f + (0.5f * MathF.Cos(2f * MathF.PI * (phase - ((float)i / _materials.Length))));
            _materials[i]?.SetColor(Emission, Color.Lerp(dim, bright, t * t));
        }
    }
}
