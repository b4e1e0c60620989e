using System.Numerics;
using _Scripts._UI;
using Core;
using PoseParty.Engine;
using Stylora.Guides;
using static _Scripts._UI.QX_Guide_GuideWithTypeUI;

namespace PoseParty.Game.Play;

/// <summary>
/// The first levels' lesson, by guide id: once the pose view has settled and the screen is untouched, the hand
/// swipes from the next handle towards its marker (whose glow pulses) with a caption, then taps on Perform
/// when every handle is on its ring. The hand goes at the player's touch and comes back after a pause.
/// The upward swipe is the one the HandDown gesture plays. Once every handle is on its ring the caption asks for
/// Perform and the button pulses at once. Later levels carry it as a hint only: the hand comes after a few idle seconds.
/// </summary>
public sealed class PoseTutorial : Behaviour
{
    public string dragGuideId = "DragGuide";
    public string performGuideId = "PerformGuide";

    /// <summary>One marker-pulse guide id per handle, in the play system's handle order.</summary>
    public List<string> pulseGuideIds = [];

    /// <summary>The drag guide, whose gesture is turned towards each handle's marker.</summary>
    public QX_Guide_GuideWithTypeUIActivator? dragGuide;

    /// <summary>The hand's object, placed on what the gesture points at.</summary>
    public RectTransform? hand;
    public RectTransform? performButton;
    public float firstDelay = 0.3f;
    public float idleSeconds = 1.5f;

    /// <summary>How much the Perform button swells in each pulse once the pose is complete.</summary>
    public float performPulseScale = 1.1f;

    public float performPulseSeconds = 0.45f;

    private int _pulsing = -1;
    private int _shownFor = -2;
    private float _idle;
    private bool _started;
    private bool _ended;
    private int _shows;
    private bool _performAsked;
    private Vector3 _performScale = Vector3.One;
    private Tween? _performPulse;

    /// <summary>Times the hand has been shown.</summary>
    public int Shows => _shows;

    protected override void Start() => _ = QX_Guide_GuidesManager.Instance.Guides;

    protected override void Update()
    {
        if (PlaySystem.IsNull || _ended)
        {
            return;
        }

        var play = PlaySystem.Instance;
        if (play.state != PlaySystem.State.ControllingIK)
        {
            if (_started)
            {
                End();
            }

            return;
        }

        _started = true;
        var next = NextHandle(play);
        Pulse(next);
        var guide = QX_Guide_GuideWithTypeUI.IsNull ? null : QX_Guide_GuideWithTypeUI.Instance;
        if (next < 0 && !_performAsked)
        {
            AskForPerform(guide);
        }

        if (guide is { guideOn: true })
        {
            Place(play, _shownFor);
            _idle = 0f;
            return;
        }

        var blending = !QX_Camera_CameraManager.IsNull && QX_Camera_CameraManager.Instance.Brain is { IsBlending: true };
        if (Input.GetMouseButton(0) || Input.touchCount > 0 || blending)
        {
            _idle = 0f;
            return;
        }

        _idle += Time.deltaTime;
        if (_idle < (_shows == 0 ? firstDelay : idleSeconds))
        {
            return;
        }

        _idle = 0f;
        Show(play, next, guide);
    }

    private void Show(PlaySystem play, int next, QX_Guide_GuideWithTypeUI? guide)
    {
        var manager = QX_Guide_GuidesManager.Instance;
        if (next >= 0)
        {
            var target = play.IKTargets[next];
            var from = Screen(play, target.transform.position);
            var to = Screen(play, target.indicatorTransform!.position);
            if (dragGuide is not null)
            {
                dragGuide.typeOfGuide = Gesture(to - from);
            }

            Place(play, next);
            manager.Activate(dragGuideId);
            guide?.SetInstructions(QX_Guide_Instructions.InstructionType.DragTheDotToItsRing, null);
        }
        else
        {
            Place(play, -1);
            manager.Activate(performGuideId);
            guide?.SetInstructions(QX_Guide_Instructions.InstructionType.TapPerformToDance, null);
        }

        _shownFor = next;
        _shows++;
    }

    // The pose is complete: the caption asks for Perform and the button swells and settles until it is pressed.
    private void AskForPerform(QX_Guide_GuideWithTypeUI? guide)
    {
        _performAsked = true;
        guide?.SetInstructions(QX_Guide_Instructions.InstructionType.TapPerformToDance, null);
        if (performButton is not null)
        {
            _performScale = performButton.localScale;
            _performPulse = Tweens.Scale(performButton, _performScale * performPulseScale, performPulseSeconds)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>True while the Perform button pulses for a complete pose.</summary>
    public bool PerformPulsing => _performPulse is not null;

    /// <summary>The swipe that points at the marker: up when it lies mostly above, else left or right.</summary>
    public static TypeOfGuide Gesture(Vector2 handleToMarker) =>
        handleToMarker.Y > MathF.Abs(handleToMarker.X) ? TypeOfGuide.HandDown
        : handleToMarker.X >= 0f ? TypeOfGuide.HandLeftToRight : TypeOfGuide.HandRightToLeft;

    private void Place(PlaySystem play, int handle)
    {
        if (hand is null)
        {
            return;
        }

        if (handle >= 0 && handle < play.IKTargets.Count)
        {
            var p = Screen(play, play.IKTargets[handle].transform.position);
            hand.position = new Vector3(p, 0f);
        }
        else if (performButton is not null)
        {
            var c = performButton.GetWorldRect().center;
            hand.position = new Vector3(c, 0f);
        }
    }

    private void Pulse(int next)
    {
        if (next == _pulsing)
        {
            return;
        }

        var manager = QX_Guide_GuidesManager.Instance;
        if (_pulsing >= 0 && _pulsing < pulseGuideIds.Count)
        {
            manager.Complete(pulseGuideIds[_pulsing]);
        }

        if (next >= 0 && next < pulseGuideIds.Count)
        {
            manager.Activate(pulseGuideIds[next]);
        }

        _pulsing = next;
    }

    private void End()
    {
        _ended = true;
        if (_performPulse is not null && performButton is not null)
        {
            _performPulse.Value.Kill();
            _performPulse = null;
            performButton.localScale = _performScale;
        }

        Pulse(-1);
        var manager = QX_Guide_GuidesManager.Instance;
        manager.Complete(dragGuideId);
        manager.Complete(performGuideId);
        if (!QX_Guide_GuideWithTypeUI.IsNull)
        {
            QX_Guide_GuideWithTypeUI.Instance.SetOffTheGuide();
        }
    }

    // The unsnapped handle nearest its marker: the one closest to done is the one the hint points at.
    private static int NextHandle(PlaySystem play)
    {
        var targets = play.IKTargets;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].isSnapped || targets[i].indicatorTransform is not { } marker)
            {
                continue;
            }

            var d = Vector3.Distance(targets[i].transform.position, marker.position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    private static Vector2 Screen(PlaySystem play, Vector3 world)
    {
        var camera = play.PlayCamera;
        if (camera is null)
        {
            return Vector2.Zero;
        }

        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
