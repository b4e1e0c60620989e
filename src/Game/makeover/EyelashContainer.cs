using PoseParty.Engine;

namespace Stylora.MakeOver.Eyelash;

/// <summary>One eyelash mesh of one eye; shows a style by taking its material.</summary>
public class EyelashContainer : Behaviour
{
    public EyelashContainerType containerType;
    public Direction direction;

    private Renderer? _renderer;

    public EyelashType CurrentEyelashType { get; private set; } = EyelashType.Eyelash10;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    public void Set(Material? material, EyelashType eyelashType)
    {
        _renderer ??= GetComponent<Renderer>()
            ?? throw new InvalidOperationException($"Eyelash container '{name}' ({direction} {containerType}) has no renderer on its object.");
        _renderer.enabled = true;
        _renderer.material = material;
        CurrentEyelashType = eyelashType;
    }

    public void Disable()
    {
        if (_renderer is not null)
        {
            _renderer.enabled = false;
        }
    }

    /// <summary>True while its renderer is enabled; the renderer is taken when the container is created.</summary>
    public bool IsActive() =>
        (_renderer ?? throw new InvalidOperationException($"Eyelash container '{name}' ({direction} {containerType}) found no renderer when it was created.")).enabled;
}
