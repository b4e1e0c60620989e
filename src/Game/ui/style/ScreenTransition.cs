using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// How a screen comes in each time it opens: a short pop or slide, by name from the style. A press anywhere ends
/// it at once. Only the drawing moves (<see cref="DrawMotion"/>): the screen's buttons take presses where they rest
/// from its first frame, so it never holds the player up.
/// </summary>
public sealed class ScreenTransition : Behaviour
{
    /// <summary>The transition's name in <see cref="UiStyle"/>.</summary>
    public string role = "pop";

    private TransitionStyle? _style;
    private DrawMotion? _motion;
    private float _t = -1f;
    private int _openedFrame;

    /// <summary>True while the screen is still coming in.</summary>
    public bool Running => _t >= 0f;

    protected override void Awake()
    {
        _style = UiStyle.Find()?.Transition(role, name);
        if (_style is null)
        {
            return;
        }

        // Only the drawing moves: the layout, and so every press, is where the screen rests.
        _motion = GetComponent<DrawMotion>() ?? sceneObject.AddComponent<DrawMotion>();
    }

    protected override void OnEnable()
    {
        if (_style is null)
        {
            return;
        }

        _t = 0f;
        _openedFrame = Time.frameCount;
        Apply(0f);
    }

    protected override void OnDisable() => Finish();

    protected override void Update()
    {
        if (_t < 0f)
        {
            return;
        }

        // The press that opened the screen does not end its way in; the next one does.
        if (Time.frameCount > _openedFrame && PressedThisFrame())
        {
            Finish();
            return;
        }

        _t += Time.unscaledDeltaTime;
        if (_t >= _style!.seconds)
        {
            Finish();
            return;
        }

        Apply(_t / _style.seconds);
    }

    /// <summary>A pointer or finger went down this frame.</summary>
    internal static bool PressedThisFrame()
    {
        if (Input.GetMouseButtonDown(0))
        {
            return true;
        }

        for (var i = 0; i < Input.touchCount; i++)
        {
            if (Input.GetTouch(i).phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the screen where it rests at once.</summary>
    public void Finish()
    {
        if (_style is null)
        {
            return;
        }

        _t = -1f;
        Apply(1f);
    }

    private void Apply(float t)
    {
        var s = _style!;
        var m = _motion!;
        if (s.kind == TransitionKind.Pop)
        {
            // Out-back: a little past full size, then settles.
            const float c1 = 1.70158f;
            const float c3 = c1 + 1f;
            var u = t - 1f;
            var e = 1f + (c3 * u * u * u) + (c1 * u * u);
            m.scale = t >= 1f ? 1f : s.from + ((1f - s.from) * e);
            return;
        }

        var left = 1f - t;
        m.offset = new Vector2(0f, s.from * left * left * left * (s.kind == TransitionKind.SlideUp ? -1f : 1f));
    }

    /// <summary>The drawing's scale and offset now (1 and zero at rest).</summary>
    public (float Scale, Vector2 Offset) Motion => _motion is null ? (1f, Vector2.Zero) : (_motion.scale, _motion.offset);
}
