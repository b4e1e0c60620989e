using System.Globalization;
using System.Numerics;
using Core;
using Core.Events;
using Core.Extras;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Sound;
using PoseParty.Game.UI;

namespace PoseParty.Game.Runway;

/// <summary>
/// Runs one runway level: tap to start, drag each garment onto the model, then the model walks the runway
/// with the camera leading her, walks the last stretch towards a camera past the runway's end, strikes her pose
/// facing the player under flashes and confetti, and a tap goes on to the next level. Views change through the
/// camera manager by camera code.
/// </summary>
public sealed class RunwayShow : QX_Patterns_SingletonMono<RunwayShow>
{
    public enum State
    {
        WaitToStart = 0,
        Dressing = 1,
        Walking = 2,
        Posing = 3,
        Completed = 4,
    }

    private static readonly int WalkHash = Animator.StringToHash("Walk");
    private static readonly int PoseHash = Animator.StringToHash("Pose");

    public State state = State.WaitToStart;
    public WardrobeDropSelector? selector;
    public Transform? model;
    public Animator? modelAnimator;
    public QX_Movement_BH_Pursuer? modelPursuer;
    public QX_Movement_TransformTweener? modelTweener;
    public QX_Movement_BodyController? bodyController;
    public QX_Movement_TransformTweener? walkPoint;
    public Transform? walkEnd;
    public Transform? poseMark;
    public float walkTime = 8f;
    public float poseTime = 0.8f;
    public float turnShare = 0.05f;
    public float finaleSeconds = 2.5f;
    public CameraCode walkCamera = CameraCode.ThirdPerson;
    public float walkBlendTime = 1.2f;

    /// <summary>The share of the walk after which a view from the side, above the crowd, follows her.</summary>
    public float sideShare = 0.3f;
    public CameraCode sideCamera = CameraCode.LeftSide;
    public float sideBlendTime = 1f;

    /// <summary>The share of the walk after which the view changes to the camera she walks towards.</summary>
    public float approachShare = 0.62f;
    public CameraCode approachCamera = CameraCode.Secondary;
    public float approachBlendTime = 1.4f;
    public CameraCode finaleCamera = CameraCode.LevelWin;
    public float finaleBlendTime = 0.9f;

    /// <summary>The view over the end-of-level card: she stands in the top of the screen, above the card.</summary>
    public CameraCode cardCamera = CameraCode.Third;
    public float cardBlendTime = 1f;
    public FlashPulse? flashPulse;
    public SceneObject? finale;
    public ParticleSystem[] finaleEffects = [];
    public SceneObject? uiPanel_TapToStart;
    public SceneObject? uiPanel_InGame;
    public SceneObject? uiPanel_Walking;
    public SceneObject? uiPanel_Completed;
    public SceneObject? nameTag;
    private float _stateTime;
    private bool _isLoadingLevel;
    private readonly LevelEnding _ending = new();
    private bool _approaching;
    private bool _fromSide;

    /// <summary>Seconds in the current state.</summary>
    public float StateTime => _stateTime;

    protected override void UseThisInsteadOfBoot()
    {
    }

    protected override void Start()
    {
        // Garments cannot be dragged before the first tap: the selector stays off until
        // Enter(State.Dressing) and goes off again in StartWalk.
        if (selector is not null)
        {
            selector.enabled = false;
        }

        finale?.SetActive(false);
        nameTag?.SetActive(false);
        Enter(State.WaitToStart);
        Analytics.GameStarted(QX_ProgressionSystem_ProgressionManager.Instance.MainProgression.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        _stateTime += Time.deltaTime;
        if (PoseParty.Game.UI.PausePanel.IsPaused)
        {
            return;
        }

        switch (state)
        {
            case State.WaitToStart:
                // A press on a button of the tap-to-start screen (the level map) belongs to that button.
                if (UIPress.TappedOutsideUI())
                {
                    Enter(State.Dressing);
                }

                break;
            case State.Dressing:
                if (selector is null || selector.IsOutfitComplete)
                {
                    Enter(State.Walking);
                }

                break;
            case State.Walking:
                if (!_fromSide && _stateTime >= walkTime * sideShare)
                {
                    _fromSide = true;
                    QX_Events_Camera_CameraChangeEvent.Send(sideCamera, sideBlendTime);
                }

                if (!_approaching && _stateTime >= walkTime * approachShare)
                {
                    _approaching = true;
                    QX_Events_Camera_CameraChangeEvent.Send(approachCamera, approachBlendTime);
                }

                if (walkPoint is not null && !walkPoint.IsTweening)
                {
                    if (ModelArrived())
                    {
                        Enter(State.Posing);
                    }
                    else if (walkEnd is not null)
                    {
                        // A model left far behind (slow frames) has her pursuer's leash pull the walk point back
                        // towards her: once the walk's tween is over, the point goes back to the end each frame.
                        walkPoint.transform.position = walkEnd.position;
                    }
                }

                break;
            case State.Posing:
                if (!modelTweener.Exists() || !modelTweener.IsTweening)
                {
                    TurnToCamera();
                }

                if (_stateTime >= finaleSeconds)
                {
                    Enter(State.Completed);
                }

                break;
            case State.Completed:
                // As in the pose levels: the end-of-level screen's buttons go on, or a tap beside them.
                _ending.TapToGoOn(ref _isLoadingLevel);

                break;
        }
    }


    /// <summary>
    /// Being within 0.35 is enough, since the model need not land exactly on the end: 0.3 away
    /// passes, 0.35 does not. A missing model or end counts as arrived, so the walk can still
    /// finish.
    /// </summary>
    private bool ModelArrived() =>
        model is null || walkEnd is null || Vector3.Distance(model.position, walkEnd.position) < 0.35f;

    private void TurnToCamera()
    {
        var cam = Camera.main;
        if (bodyController is not null && cam is not null)
        {
            var toCamera = cam.transform.position - bodyController.transform.position;
            // The height difference is dropped so that the body turns level; a camera above the
            // model would otherwise tilt it back.
            bodyController.RotateGradual(new Vector3(toCamera.X, 0f, toCamera.Z), turnShare, Space.World);
        }
    }

    private void Enter(State next)
    {
        state = next;
        _stateTime = 0f;
        if (next == State.WaitToStart)
        {
            uiPanel_TapToStart?.SetActive(true);
        }
        else
        {
            ScreenExit.Hide(uiPanel_TapToStart);
        }

        uiPanel_InGame?.SetActive(next == State.Dressing);
        uiPanel_Walking?.SetActive(next is State.Walking or State.Posing);
        uiPanel_Completed?.SetActive(next == State.Completed);
        switch (next)
        {
            case State.Dressing:
                if (selector is not null)
                {
                    selector.enabled = true;
                }

                StarClock.Current?.FirstTap();
                Audio.Play(SoundCue.TapToStart);
                break;
            case State.Walking:
                StarClock.Current?.Performed(true);
                StartWalk();
                break;
            case State.Posing:
                StartPose();
                break;
            case State.Completed:
                // Her name would sit on the HUD once the view is over the card.
                nameTag?.SetActive(false);
                QX_Events_Camera_CameraChangeEvent.Send(cardCamera, cardBlendTime);
                _ending.Win();
                break;
        }
    }

    private void StartWalk()
    {
        if (selector is not null)
        {
            selector.enabled = false;
        }

        Log.Info("Outfit complete, to the runway");
        nameTag?.SetActive(true);
        _approaching = false;
        // A side share past the approach's leaves the side view out.
        _fromSide = sideShare >= approachShare;
        QX_Events_Camera_CameraChangeEvent.Send(walkCamera, walkBlendTime);
        Audio.Play(SoundCue.RunwayWalk);

        modelAnimator?.SetBool(WalkHash, true);
        if (walkPoint is not null && walkEnd is not null)
        {
            walkPoint.MakeTween(walkEnd, walkTime);
        }
    }

    private void StartPose()
    {
        modelAnimator?.SetBool(WalkHash, false);
        modelAnimator?.SetTrigger(PoseHash);
        if (modelPursuer is not null)
        {
            modelPursuer.enabled = false;
        }

        if (modelTweener is not null && poseMark is not null)
        {
            modelTweener.MakeTween(poseMark, poseTime);
        }

        QX_Events_Camera_CameraChangeEvent.Send(finaleCamera, finaleBlendTime);
        Audio.Play(SoundCue.RunwayFinale);
        flashPulse?.Play();
        finale?.SetActive(true);
        foreach (var effect in finaleEffects)
        {
            effect.Play();
        }
    }
}
