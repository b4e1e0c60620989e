using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// Moves a part of a screen out of the way while another screen is up: its drawing rises a little and fades, by
/// name from the style, and comes back when that screen goes. Used by the HUD's unlock bar over the end panel,
/// which shows the same progress itself, so the stage above the card is seen whole. Only the drawing moves.
/// </summary>
public sealed class GiveWay : Behaviour
{
    /// <summary>The transition's name in <see cref="UiStyle"/>.</summary>
    public string role = "giveWay";

    /// <summary>The screen to make room for while it is up.</summary>
    public SceneObject? over;

    private TransitionStyle? _style;
    private DrawMotion? _motion;
    private CanvasGroup? _group;
    private float _t;

    /// <summary>How far out of the way it is now, from 0 (in place) to 1 (gone).</summary>
    public float Share => _t;

    protected override void Awake() => _style = ScreenExit.FadingDrawing(this, role, out _motion, out _group);

    protected override void Update()
    {
        if (_style is null)
        {
            return;
        }

        var goal = over is not null && over.activeInHierarchy ? 1f : 0f;
        if (_t == goal)
        {
            return;
        }

        var step = Time.unscaledDeltaTime / _style.seconds;
        _t = goal > _t ? MathF.Min(goal, _t + step) : MathF.Max(goal, _t - step);
        var e = _t * _t * (3f - (2f * _t));
        _motion!.offset = new Vector2(0f, _style.from * e);
        _group!.alpha = 1f - e;
    }
}
