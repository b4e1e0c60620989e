using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Content;

/// <summary>
/// A soft shadow on the floor under a character, so its feet meet the stage: a dark disc that follows the hips over
/// the ground, shrinks and fades as they rise, and shows only while the character's renderers cast shadows (the
/// shadow-casting setter turns it off with them).
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The bone the shadow sits under (the hips).</summary>
    public Transform? follow;

    public Sprite? shadowSprite;

    /// <summary>Diameter of the shadow, in world units, with the hips at their rest height.</summary>
    public float size = 0.9f;

    public float opacity = 0.5f;

    /// <summary>Height of the floor above the character's feet (a hair above, so it never sinks into the stage).</summary>
    public float floorOffset = 0.012f;

    private SceneObject? _disc;
    private SpriteRenderer? _renderer;
    private Renderer[] _casters = [];
    private float _restHeight = 1f;

    protected override void Start()
    {
        _casters = GetComponentsInChildren<Renderer>(true);
        _restHeight = follow is null ? 1f : MathF.Max(0.1f, follow.position.Y - transform.position.Y);
        _disc = new SceneObject("ContactShadow", transform);
        _disc.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _renderer = _disc.AddComponent<SpriteRenderer>();
        _renderer.sprite = shadowSprite;
        _renderer.shadowCastingMode = ShadowCastingMode.Off;
        _renderer.receiveShadows = false;
        // Drawn before anything else transparent at its depth, so the rings and sparkles stay on top.
        _renderer.sortingOrder = -10;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_disc is null || _renderer is null)
        {
            return;
        }

        var casts = false;
        for (var i = 0; i < _casters.Length; i++)
        {
            var r = _casters[i];
            if (r.Exists() && r.isActiveAndEnabled && r.shadowCastingMode != ShadowCastingMode.Off && !ReferenceEquals(r, _renderer))
            {
                casts = true;
                break;
            }
        }

        _renderer.enabled = casts && shadowSprite is not null;
        var root = transform.position;
        var over = follow?.position ?? root;
        // Higher hips (a jump) give a smaller, lighter shadow; crouching a slightly larger one.
        var lift = Math.Clamp((over.Y - root.Y) / _restHeight, 0.5f, 1.6f);
        var spread = size * (0.6f + (0.4f / lift));
        _disc.transform.position = new Vector3(over.X, root.Y + floorOffset, over.Z);
        var parentScale = transform.lossyScale.X == 0f ? 1f : transform.lossyScale.X;
        var spriteSize = shadowSprite is null ? 1f : MathF.Max(0.01f, shadowSprite.size.X);
        _disc.transform.localScale = new Vector3(spread / (parentScale * spriteSize));
        var c = _renderer.color;
        _renderer.color = new Color(c.r, c.g, c.b, Math.Clamp(opacity / lift, 0f, 1f));
    }
}
