using System.Numerics;
using Core.Extras;
using PoseParty.Engine;

namespace PoseParty.Game.Runway;

/// <summary>A flower tossed from the crowd when it appears; a collector's pull takes over from its flight.</summary>
public sealed class ThrownFlower : QX_BH_Collecting_Collectable
{
    public Vector3 tossVelocity = new(0f, 3f, 0f);
    private Rigidbody? _body;

    protected override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is not null && CanBeCollected)
        {
            _body.velocity = tossVelocity;
        }
    }

    protected override void OnCollectStarted()
    {
        if (_body is not null)
        {
            _body.isKinematic = true;
            _body.velocity = Vector3.Zero;
        }
    }
}
