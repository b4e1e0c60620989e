using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Shadows;

/// <summary>
/// A soft contact shadow under a prop, so it stands on the floor: a blurred disc (round parts) or rounded rectangle
/// (boxes) over the footprint of the prop's casting meshes near the ground, turned with the prop and following it
/// as it moves. It fades and spreads as the prop rises and is gone above <see cref="fadeHeight"/>; it shows only
/// while some of the prop's renderers cast shadows, a floor that receives shadows is under it and the main light
/// casts shadows (as dark as its shadow strength).
/// </summary>
public sealed class PropShadow : Behaviour
{
    private const string AtlasPath = "Sprites/Shadows";

    /// <summary>The shadow atlas (disc on the left half, rounded square on the right); the game's own when empty.</summary>
    public Sprite? shadowSprite;

    /// <summary>Darkness of the shadow of a prop that stands on the floor.</summary>
    public float opacity = 0.55f;

    /// <summary>Parts whose bottom is within this height of the prop's lowest point make its footprint.</summary>
    public float contactHeight = 0.45f;

    /// <summary>A prop whose lowest point is this high above the floor casts no shadow.</summary>
    public float fadeHeight = 1.2f;

    /// <summary>How far the blur reaches past the footprint's edge, in world units.</summary>
    public float softness = 0.12f;

    /// <summary>Height of the shadow above the floor's top.</summary>
    public float floorOffset = 0.011f;

    // The footprint's edge sits halfway out on the atlas shapes, where they are still dark.
    private const float EdgeUv = 0.5f;

    private ShadowBlob? _blob;
    private Renderer[] _parts = [];
    private int _signature = int.MinValue;
    private bool _hasFootprint;
    private ShadowFootprint _footprint;

    protected override void Start()
    {
        var all = GetComponentsInChildren<Renderer>(true);
        var n = 0;
        foreach (var r in all)
        {
            n += r is MeshRenderer or SkinnedMeshRenderer ? 1 : 0;
        }

        _parts = new Renderer[n];
        n = 0;
        foreach (var r in all)
        {
            if (r is MeshRenderer or SkinnedMeshRenderer)
            {
                _parts[n++] = r;
            }
        }

        _blob = new ShadowBlob(transform, shadowSprite ?? Resources.Load<Sprite>(AtlasPath));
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

        // The footprint is measured again only when the parts that cast change.
        var signature = Signature();
        if (signature != _signature)
        {
            _signature = signature;
            _hasFootprint = ShadowFootprint.TryMeasure(transform, _parts, contactHeight, out _footprint);
        }

        if (!ContactShadows.Enabled || !_hasFootprint)
        {
            _blob.Hide();
            return;
        }

        var origin = transform.position;
        var yaw = ShadowFootprint.Yaw(transform);
        var (sin, cos) = MathF.SinCos(yaw);
        var centre = origin + (new Vector3(cos, 0f, -sin) * _footprint.Centre.X) + (new Vector3(sin, 0f, cos) * _footprint.Centre.Y);
        centre.Y = origin.Y + _footprint.Base;
        if (!ShadowFloors.TryFind(centre, transform, out var floor))
        {
            _blob.Hide();
            return;
        }

        var height = MathF.Max(0f, centre.Y - floor);
        var fade = 1f - (height / MathF.Max(0.01f, fadeHeight));
        if (fade <= 0f)
        {
            _blob.Hide();
            return;
        }

        // Higher props throw a wider, lighter shadow.
        var half = (_footprint.HalfSize / EdgeUv) + new Vector2(softness + (height * 0.35f));
        centre.Y = floor + floorOffset;
        _blob.Show(centre, yaw, half * 2f, opacity * fade * fade * ShadowFloors.LightStrength() * ShadowBlob.FogKeep(centre), box: !_footprint.Round);
    }

    private int Signature()
    {
        var s = 17;
        for (var i = 0; i < _parts.Length; i++)
        {
            var r = _parts[i];
            if (r.Exists() && r.isActiveAndEnabled && r.shadowCastingMode != ShadowCastingMode.Off)
            {
                s = (s * 31) + i;
            }
        }

        return s;
    }
}
