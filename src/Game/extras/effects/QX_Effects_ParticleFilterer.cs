using PoseParty.Engine;

namespace Core;

/// <summary>
/// Lets its particle system emit only while a collider with one of the listed tags is inside a small sphere
/// around the check point (sand only where a foot meets the floor). Particles already out live on.
/// </summary>
public sealed class QX_Effects_ParticleFilterer : Behaviour
{
    private const int MaxOverlaps = 16;

    public LayerMask layerMask;
    public List<string> tagValuesToCheck = [];
    public float radius = 0.2f;
    public Transform? checkTransform;
    private ParticleSystem? _particleSystem;
    private readonly Collider[] _overlaps = new Collider[MaxOverlaps];

    protected override void Start()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (checkTransform is null)
        {
            checkTransform = transform;
        }
    }

    protected override void Update()
    {
        var centre = (checkTransform ?? transform).position;
        if (Physics.CheckSphere(centre, radius, layerMask))
        {
            var count = Physics.OverlapSphereNonAlloc(centre, radius, _overlaps, layerMask);
            for (var i = 0; i < count; i++)
            {
                if (HasListedTag(_overlaps[i]))
                {
                    Array.Clear(_overlaps, 0, count);
                    SetEnabled(true);
                    return;
                }
            }

            Array.Clear(_overlaps, 0, count);
        }

        SetEnabled(false);
    }

    // The same test as the utility library's CompareTags, walked by index: its enumerable form would
    // allocate an enumerator every frame a foot is down.
    private bool HasListedTag(Component component)
    {
        for (var i = 0; i < tagValuesToCheck.Count; i++)
        {
            if (component.CompareTag(tagValuesToCheck[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void SetEnabled(bool isEnabled)
    {
        if (_particleSystem is not null)
        {
            _particleSystem.emission.enabled = isEnabled;
        }
    }
}
