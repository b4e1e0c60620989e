using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// How a screen goes: asked to hide (<see cref="Hide"/>), it stays up a moment while its drawing fades and drifts
/// outwards, by name from the style, then switches off. From the first frame of its way out it takes no presses and
/// its buttons are not pressable, so a press lands on the screen coming in under it; that press also ends the way
/// out at once.
/// </summary>
public sealed class ScreenExit : Behaviour
{
    /// <summary>The transition's name in <see cref="UiStyle"/>.</summary>
    public string role = "leave";

    private TransitionStyle? _style;
    private DrawMotion? _motion;
    private CanvasGroup? _group;
    private float _t = -1f;
    private int _startedFrame;

    /// <summary>True while the screen is on its way out.</summary>
    public bool Running => _t >= 0f;

    /// <summary>The drawing's scale and alpha now (1 and 1 at rest).</summary>
    public (float Scale, float Alpha) Motion => (_motion?.scale ?? 1f, _group?.alpha ?? 1f);

    /// <summary>Hides the screen: by its way out when it has one and is up, else at once.</summary>
    public static void Hide(SceneObject? screen)
    {
        if (screen is null)
        {
            return;
        }

        if (screen.GetComponent<ScreenExit>() is not { } exit || !exit.Leave())
        {
            screen.SetActive(false);
        }
    }

    protected override void Awake() => _style = FadingDrawing(this, role, out _motion, out _group);

    /// <summary>
    /// The style of that name and what moves and fades the owner's drawing (only the drawing: the layout stays where
    /// the screen rests); null, and nothing added, when the style has no such transition.
    /// </summary>
    internal static TransitionStyle? FadingDrawing(Behaviour owner, string role, out DrawMotion? motion, out CanvasGroup? group)
    {
        motion = null;
        group = null;
        var style = UiStyle.Find()?.Transition(role, owner.name);
        if (style is not null)
        {
            motion = owner.GetComponent<DrawMotion>() ?? owner.sceneObject.AddComponent<DrawMotion>();
            group = owner.GetComponent<CanvasGroup>() ?? owner.sceneObject.AddComponent<CanvasGroup>();
        }

        return style;
    }

    // Starts the way out; false when the screen cannot show one (no style, or not up).
    private bool Leave()
    {
        if (_style is null || !isActiveAndEnabled)
        {
            return false;
        }

        if (_t < 0f)
        {
            _t = 0f;
            _startedFrame = Time.frameCount;
            _group!.blocksRaycasts = false;
            _group.interactable = false;
            Apply(0f);
        }

        return true;
    }

    protected override void Update()
    {
        if (_t < 0f)
        {
            return;
        }

        // The press that sent the screen away does not end its way out; the next one does.
        if (Time.frameCount > _startedFrame && ScreenTransition.PressedThisFrame())
        {
            sceneObject.SetActive(false);
            return;
        }

        _t += Time.unscaledDeltaTime;
        if (_t >= _style!.seconds)
        {
            sceneObject.SetActive(false);
            return;
        }

        Apply(_t / _style.seconds);
    }

    // Switched off (at the end of the way out or by anything else): back to rest for the next time it shows.
    protected override void OnDisable()
    {
        _t = -1f;
        if (_group is not null)
        {
            _group.blocksRaycasts = true;
            _group.interactable = true;
        }

        if (_style is not null)
        {
            Apply(0f);
        }
    }

    private void Apply(float t)
    {
        // It fades at once, so it never muddles the screen coming in, while it drifts outwards faster and faster.
        var left = 1f - t;
        _motion!.scale = 1f + ((_style!.from - 1f) * t * t);
        _group!.alpha = left * left;
    }
}
