using System.Numerics;
using System.Runtime.CompilerServices;
using PoseParty.Engine;

namespace PoseParty.Game.Shadows;

/// <summary>
/// The picture of one contact shadow: a flat soft sprite on the floor, a disc or a rounded rectangle cut from the
/// shadow atlas (left half disc, right half rounded square). It casts and receives nothing, is drawn before every
/// other see-through thing, and all shadows share one texture, so the window draws them in one batch.
/// </summary>
internal sealed class ShadowBlob
{
    public const string ObjectName = "ContactShadow";
    private const int SortingOrder = -10;

    private static readonly ConditionalWeakTable<Texture, Sprite[]> Cuts = [];
    private static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private readonly SceneObject _object;
    private readonly SpriteRenderer _renderer;
    private readonly Sprite? _disc;
    private readonly Sprite? _box;
    private Vector2 _size;
    private float _parentScale = float.NaN;

    public ShadowBlob(Transform owner, Sprite? atlas)
    {
        _object = new SceneObject(ObjectName, owner) { layer = owner.sceneObject.layer };
        _renderer = _object.AddComponent<SpriteRenderer>();
        _renderer.shadowCastingMode = ShadowCastingMode.Off;
        _renderer.receiveShadows = false;
        _renderer.sortingOrder = SortingOrder;
        _renderer.enabled = false;
        if (atlas is not null)
        {
            var cuts = Cuts.GetValue(atlas.texture, Cut);
            _disc = cuts[0];
            _box = cuts[1];
        }
    }

    public SpriteRenderer renderer => _renderer;

    public Transform transform => _object.transform;

    /// <summary>Shows the shadow centred on the floor point, turned by yaw (radians about up), size in world units.</summary>
    public void Show(Vector3 centre, float yaw, Vector2 size, float alpha, bool box)
    {
        var sprite = box ? _box : _disc;
        if (sprite is null || alpha <= 0.004f || size.X <= 0f || size.Y <= 0f)
        {
            Hide();
            return;
        }

        _renderer.sprite = sprite;
        _renderer.color = new Color(1f, 1f, 1f, MathF.Min(1f, alpha));
        var t = _object.transform;
        // Compared with where the shadow really is: a parent that moved carries it along.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Flat;
        if (Vector3.DistanceSquared(t.position, centre) > 1e-10f || MathF.Abs(Quaternion.Dot(t.rotation, rotation)) < 0.999999f)
        {
            t.SetPositionAndRotation(centre, rotation);
        }

        var parentScale = t.parent is null ? 1f : t.parent.lossyScale.X;
        if (size != _size || parentScale != _parentScale)
        {
            _size = size;
            _parentScale = parentScale;
            var k = parentScale == 0f ? 1f : 1f / parentScale;
            t.localScale = new Vector3(size.X * k, size.Y * k, 1f);
        }

        _renderer.enabled = true;
    }

    public void Hide() => _renderer.enabled = false;

    /// <summary>How much of a shadow stays at a point through the fog the main camera sees it in.</summary>
    public static float FogKeep(Vector3 point)
    {
        var camera = Camera.main;
        return camera is null ? 1f : RenderSettings.FogFactor(Vector3.Distance(camera.transform.position, point));
    }

    // Unit-sized sprites (1 x 1 world unit) over the two halves of the atlas.
    private static Sprite[] Cut(Texture texture)
    {
        var h = texture.height;
        var w = texture.width / 2f;
        var centre = new Vector2(0.5f, 0.5f);
        return
        [
            Sprite.Create(texture, new Rect(0f, 0f, w, h), centre, h),
            Sprite.Create(texture, new Rect(w, 0f, w, h), centre, h),
        ];
    }
}
