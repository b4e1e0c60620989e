using System.Numerics;
using _Scripts._UI;
using Core;
using PoseParty.Engine;
using Stylora.Guides;

namespace PoseParty.Game.Runway;

/// <summary>
/// The first runway level's lesson, by guide id: once the dressing view has settled and the screen is untouched,
/// the hand presses on the next garment on the rail and carries it to its place on the model, with a caption, again
/// and again until the player touches the screen; it comes back after a pause while garments are left.
/// </summary>
public sealed class RunwayTutorial : Behaviour
{
    public RunwayShow? show;
    public string dressGuideId = "DressGuide";

    /// <summary>The hand's object, moved along the drag it shows.</summary>
    public RectTransform? hand;
    public float firstDelay = 0.6f;
    public float idleSeconds = 2.5f;

    /// <summary>The press-and-hold gesture's loop, and the part of it in which the finger is down.</summary>
    public float gestureSeconds = 1.6f;
    public float holdFrom = 0.3f;
    public float holdTo = 1.2f;

    private Vector3 _from;
    private Vector3 _to;
    private float _idle;
    private float _time;
    private bool _started;
    private bool _ended;

    /// <summary>Times the hand has been shown.</summary>
    public int Shows { get; private set; }

    protected override void Start() => _ = QX_Guide_GuidesManager.Instance.Guides;

    protected override void Update()
    {
        if (show is null || show.selector is null || _ended)
        {
            return;
        }

        if (show.state != RunwayShow.State.Dressing)
        {
            if (_started)
            {
                End();
            }

            return;
        }

        _started = true;
        var guide = QX_Guide_GuideWithTypeUI.IsNull ? null : QX_Guide_GuideWithTypeUI.Instance;
        if (guide is { guideOn: true })
        {
            _time += Time.deltaTime;
            Place();
            _idle = 0f;
            return;
        }

        var blending = !QX_Camera_CameraManager.IsNull && QX_Camera_CameraManager.Instance.Brain is { IsBlending: true };
        if (Input.GetMouseButton(0) || Input.touchCount > 0 || blending || show.selector.SelectedObject is not null)
        {
            _idle = 0f;
            return;
        }

        _idle += Time.deltaTime;
        if (_idle < (Shows == 0 ? firstDelay : idleSeconds))
        {
            return;
        }

        _idle = 0f;
        Show(guide);
    }

    private void Show(QX_Guide_GuideWithTypeUI? guide)
    {
        var selector = show!.selector!;
        foreach (var item in selector.objectsToSelect)
        {
            // A garment gliding onto her is already worn.
            if (!item.Exists() || Tweens.IsTweening(item.transform) || selector.TargetFor(item) is not { } place)
            {
                continue;
            }

            _from = item.Center.position;
            _to = place.position;
            _time = 0f;
            Place();
            QX_Guide_GuidesManager.Instance.Activate(dressGuideId);
            guide?.SetInstructions(QX_Guide_Instructions.InstructionType.DragTheGarmentOntoHer, null);
            Shows++;
            return;
        }
    }

    // The hand rests on the garment, carries it while the finger is down, and lifts off over its place.
    private void Place()
    {
        var camera = Camera.main;
        if (hand is null || camera is null)
        {
            return;
        }

        var t = _time % gestureSeconds;
        var u = Math.Clamp((t - holdFrom) / (holdTo - holdFrom), 0f, 1f);
        u = u * u * (3f - (2f * u));
        var from = camera.WorldToScreenPoint(_from);
        var to = camera.WorldToScreenPoint(_to);
        hand.position = new Vector3(Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), u), 0f);
    }

    private void End()
    {
        _ended = true;
        QX_Guide_GuidesManager.Instance.Complete(dressGuideId);
        if (!QX_Guide_GuideWithTypeUI.IsNull)
        {
            QX_Guide_GuideWithTypeUI.Instance.SetOffTheGuide();
        }
    }
}
