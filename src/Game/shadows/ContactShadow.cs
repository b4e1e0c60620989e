using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Shadows;

/// <summary>
/// A soft shadow on the floor under a character, so its feet meet the stage: a dark disc that follows the hips over
/// the ground, shrinks and fades as they rise, and shows only while the character's renderers cast shadows (the
/// shadow-casting setter turns it off with them), a floor that receives shadows is under it and the main light casts
/// shadows (as dark as its shadow strength).
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The bone the shadow sits under (the hips).</summary>
    public Transform? follow;

    /// <summary>The shadow atlas (disc on the left half, rounded square on the right).</summary>
    public Sprite? shadowSprite;

    /// <summary>Diameter of the shadow, in world units, with the hips at their rest height.</summary>
    public float size = 0.9f;

    public float opacity = 0.5f;

    /// <summary>Height of the shadow above the floor's top (a hair above, so it never sinks into the stage).</summary>
    public float floorOffset = 0.012f;

    private ShadowBlob? _blob;
    private Renderer[] _casters = [];
    private float _restHeight = 1f;

    protected override void Start()
    {
        _casters = GetComponentsInChildren<Renderer>(true);
        _restHeight = follow is null ? 1f : MathF.Max(0.1f, follow.position.Y - transform.position.Y);
        _blob = new ShadowBlob(transform, shadowSprite);
        Place();
    }

    protected override void LateUpdate() => Place();

    protected override void OnDisable() => _blob?.Hide();

    private void Place()
    {
        if (_blob is null)
        {
            return;
        }

        var root = transform.position;
        var over = follow?.position ?? root;
        if (!ContactShadows.Enabled || !Casts() || !ShadowFloors.TryFind(new Vector3(over.X, root.Y, over.Z), transform, out var floor))
        {
            _blob.Hide();
            return;
        }

        // Higher hips (a jump) give a smaller, lighter shadow; crouching a slightly larger one.
        var lift = Math.Clamp((over.Y - root.Y) / _restHeight, 0.5f, 1.6f);
        var spread = size * (0.6f + (0.4f / lift));
        var centre = new Vector3(over.X, floor + floorOffset, over.Z);
        _blob.Show(centre, 0f, new Vector2(spread), opacity / lift * ShadowFloors.LightStrength() * ShadowBlob.FogKeep(centre), box: false);
    }

    private bool Casts()
    {
        for (var i = 0; i < _casters.Length; i++)
        {
            var r = _casters[i];
            if (r.Exists() && r.isActiveAndEnabled && r.shadowCastingMode != ShadowCastingMode.Off && !ReferenceEquals(r, _blob!.renderer))
            {
                return true;
            }
        }

        return false;
    }
}
