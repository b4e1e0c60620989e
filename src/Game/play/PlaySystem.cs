/*
 * Drives one level as a state machine: Update dispatches on state each frame, and taps, the
 * perform button and animation events move it from WaitToStart through ControllingIK and
 * WatchingShow to Completed or Failed. Dragging brings the handles to their markers, and
 * UIButton_Perform turns the largest remaining distance into a right or wrong verdict. The show is
 * a routine that first fades the rig out and then starts the dances of the player and the figures.
 * It does not end its own state: that waits for AnimEvent_Completed or AnimEvent_Failed, after
 * which _ending handles the tap onward.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Sound;
using PoseParty.Game.UI;

/// <summary>
/// Runs one pose-matching level: tap to start, drag the handles onto their markers, perform, watch the show,
/// then tap on to the next level (or to retry after a wrong pose).
/// </summary>
public sealed class PlaySystem : QX_Patterns_SingletonMono<PlaySystem>
{
    public enum State
    {
        WaitToStart = 0,
        ControllingIK = 1,
        WatchingShow = 2,
        Completed = 3,
        Failed = 4,
        Transition = 5,
    }

    public enum DanceType
    {
        Dance1 = 0,
        Dance2 = 1,
    }

    private const float RayLength = 1000f;
    /// <summary>
    /// The rig's weight falls from 1 to 0 over this time, and no dance starts before it has passed.
    /// </summary>
    private const float IKBlendOutSeconds = 0.25f;

    /// <summary>The figures (and the player's wrong dance) fade from the held pose into the dance as long as the player's resting state does.</summary>
    private const float FigureDanceFadeSeconds = 0.2f;
    private static readonly int DanceTypeHash = Animator.StringToHash("DanceType");
    private static readonly int SpeedHash = Animator.StringToHash("Speed");
    private static readonly int IsTrueHash = Animator.StringToHash("IsTrue");
    /// <summary>
    /// Serves as the player's trigger and also as the state that CrossFadeInFixedTime and Play go
    /// to, so the controllers need both under this one name.
    /// </summary>
    private static readonly int DanceHash = Animator.StringToHash("Dance");

    public State state = State.WaitToStart;
    [Serialize] private LayerMask _layerMaskIKTarget;
    /// <summary>
    /// Surface the pointer's ray must hit to move a held handle. Being separate from the picking
    /// mask, it lets the pointer run ahead of the handle's collider without losing it.
    /// </summary>
    [Serialize] private LayerMask _layermaskDrag;
    [Serialize] private Camera? _camera;
    [Serialize] private Animator? _animatorPlayer;
    [Serialize] private IKTarget? draggingIKTarget;
    [Serialize] private Rig? rig;
    [Serialize] private Slider? slider;
    [Serialize] private ParticleSystem? pfx_Correct;
    [Serialize] private ParticleSystem? pfx_CompletedCorrect;
    [Serialize] private ParticleSystem? pfx_CompletedWrong;
    [Serialize] private Animator? cameraAnimator;
    [Serialize] private SceneObject? uiPanel_TapToStart;
    [Serialize] private SceneObject? uiPanel_InGame;
    [Serialize] private Animator[] _animators = [];
    [Serialize] private IKTarget[] ikTargets = [];
    public DanceType danceType = DanceType.Dance1;
    [Serialize] private float animationSpeed = 1f;
    [Serialize] private bool playFalseAnimationOnFail;
    [Serialize] private float maxCorrectDistance = 0.3f;
    [Serialize] private float snapDistance = 0.1f;
    [Serialize] private bool isLoadingLevel;
    /// <summary>
    /// Set on the frame a press begins and kept until release, so a press that starts on a button
    /// and slides off it still picks no handle.
    /// </summary>
    private bool _pressBeganOverUI;
    private readonly LevelEnding _ending = new();

    /// <summary>The handle being dragged, or null.</summary>
    public IKTarget? DraggingIKTarget => draggingIKTarget;

    public IReadOnlyList<IKTarget> IKTargets => ikTargets;

    public float MaxCorrectDistance => maxCorrectDistance;

    public float SnapDistance => snapDistance;

    /// <summary>Whether a wrong show plays the wrong dance rather than the right one out of step.</summary>
    public bool PlayFalseAnimationOnFail => playFalseAnimationOnFail;

    public float AnimationSpeed => animationSpeed;

    public Camera? PlayCamera => _camera;

    public Slider? ClosenessSlider => slider;

    public Animator? PlayerAnimator => _animatorPlayer;

    /// <summary>The backup figures, which take the level's target pose first.</summary>
    public IReadOnlyList<Animator> Figures => _animators;

    protected override void UseThisInsteadOfBoot()
    {
    }

    protected override void Start()
    {
        StartRoutine(IE_SetFirstPositions());
        StartState_WaitToStart();
        // The animators receive the enum's number as a float, 0 for Dance1 and 1 for Dance2, so
        // renumbering DanceType changes which dance they are told to play.
        var dance = (float)(int)danceType;
        _animatorPlayer?.SetFloat(DanceTypeHash, dance);
        foreach (var figure in _animators)
        {
            figure.SetFloat(DanceTypeHash, dance);
            figure.enabled = false;
        }

        Analytics.GameStarted(QX_ProgressionSystem_ProgressionManager.Instance.MainProgression.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // While the pause panel is open its presses are the panel's, and the game's time stands still.
        if (PoseParty.Game.UI.PausePanel.IsPaused)
        {
            return;
        }

        UpdateState();
        Speed();
        // Development only: a forced right show, so a player's build has no key that skips a pose.
        if (Input.GetKeyDown(Key.P) && Core.Extras.Debug.DevelopmentMode.IsDevelopment)
        {
            StartRoutine(IE_StartShow(true, playFalseAnimationOnFail));
        }
    }

    private void UpdateState()
    {
        switch (state)
        {
            case State.WaitToStart:
                UpdateState_WaitToStart();
                break;
            case State.ControllingIK:
                UpdateState_ControllingIK();
                break;
            case State.WatchingShow:
                UpdateState_WatchingShow();
                break;
            case State.Completed:
                UpdateState_Completed();
                break;
            case State.Failed:
                UpdateState_Failed();
                break;
        }
    }

    /// <summary>
    /// Runs every frame in every state, so a changed animationSpeed reaches the animators on the
    /// next unpaused frame.
    /// </summary>
    private void Speed()
    {
        _animatorPlayer?.SetFloat(SpeedHash, animationSpeed);
        foreach (var figure in _animators)
        {
            figure.SetFloat(SpeedHash, animationSpeed);
        }

        if (cameraAnimator.Exists())
        {
            cameraAnimator.SetFloat(SpeedHash, animationSpeed);
        }
    }

    /// <summary>
    /// Enables one figure at a time until the end of a frame, so its animator can put it in the
    /// pose for IsTrue 1, then disables it again to hold that pose. The figures take turns, so four
    /// of them need four frames.
    /// </summary>
    private IEnumerator IE_SetFirstPositions()
    {
        foreach (var figure in _animators)
        {
            figure.SetFloat(IsTrueHash, 1f);
            figure.enabled = true;
            yield return Wait.EndOfFrame;
            figure.enabled = false;
        }
    }

    private void StartState_WaitToStart()
    {
        state = State.WaitToStart;
        uiPanel_TapToStart?.SetActive(true);
        uiPanel_InGame?.SetActive(false);
    }

    private void UpdateState_WaitToStart()
    {
        // A press on a button (the speaker, a menu) belongs to that button, not to the tap test.
        if (UIPress.TappedOutsideUI())
        {
            StartState_ControllingIK();
        }
    }

    private void StartState_ControllingIK()
    {
        ScreenExit.Hide(uiPanel_TapToStart);
        uiPanel_InGame?.SetActive(true);
        foreach (var target in ikTargets)
        {
            target.sceneObject.SetActive(true);
        }

        state = State.ControllingIK;
        StarClock.Current?.FirstTap();
        Audio.Play(SoundCue.TapToStart);
    }

    /// <summary>
    /// Dragging comes first so that the handles' visibility and the slider reflect this frame's
    /// move or snap.
    /// </summary>
    private void UpdateState_ControllingIK()
    {
        DragIKObjects();
        ControlIKControls();
    }

    private void DragIKObjects()
    {
        if (!Input.GetMouseButton(0))
        {
            draggingIKTarget = null;
            _pressBeganOverUI = false;
            return;
        }

        // A press that begins on a widget (the Perform button) belongs to the UI and picks no handle.
        if (Input.GetMouseButtonDown(0))
        {
            _pressBeganOverUI = UIPress.IsOverUI();
        }

        if (_camera is null || _pressBeganOverUI)
        {
            return;
        }

        var ray = _camera.ScreenPointToRay(Input.mousePosition);
        if (draggingIKTarget is null)
        {
            // Tried on each frame of a press while nothing is held, not just the first, so a
            // finger that lands beside a handle can slide onto it. The handle starts to move on
            // the following frame.
            if (Physics.Raycast(ray, out var hit, RayLength, _layerMaskIKTarget))
            {
                draggingIKTarget = hit.collider?.GetComponent<IKTarget>();
                if (draggingIKTarget is not null)
                {
                    Audio.Play(SoundCue.HandlePicked);
                }
            }

            return;
        }

        if (Physics.Raycast(ray, out var dragHit, RayLength, _layermaskDrag))
        {
            var handle = draggingIKTarget._transform!;
            var p = handle.position;
            // Only X and Y follow the pointer; the handle keeps its own depth whatever the drag
            // surface's depth is.
            handle.position = new Vector3(dragHit.point.X, dragHit.point.Y, p.Z);
        }

        var target = draggingIKTarget;
        var handleTransform = target._transform!;
        var marker = target.indicatorTransform!;
        // The distance includes depth. With a limit of 0.1 and a depth gap of 0.06, the handle
        // must come within 0.08 in X and Y to snap.
        if (Vector3.Distance(handleTransform.position, marker.position) < snapDistance)
        {
            var m = marker.position;
            handleTransform.position = new Vector3(m.X, m.Y, handleTransform.position.Z);
            target.sceneObject.SetActive(false);
            // Keeps ControlIKControls from showing the hidden handle again. This class never
            // clears the flag, so a snapped handle stays out of play for the rest of the level.
            target.isSnapped = true;
            draggingIKTarget = null;
            pfx_Correct?.Play();
            Audio.Play(SoundCue.Snap);
        }
    }

    private void ControlIKControls()
    {
        var sum = 0f;
        foreach (var target in ikTargets)
        {
            if (!target.isSnapped)
            {
                // While one handle is held the other unsnapped ones are hidden; they return on
                // release or after a snap.
                target.sceneObject.SetActive(draggingIKTarget is null || ReferenceEquals(target, draggingIKTarget));
            }

            // Each handle adds between 0 and 1, and nothing once it is a full unit or more away.
            // Distances of 0, 0.5 and 2 add 1, 0.5 and 0, so the slider shows 1.5 / 3 = 0.5.
            sum += Mathf.Clamp01(1f - Distance(target));
        }

        // Without handles the average would be 0 / 0, so the slider is left alone.
        if (slider is not null && ikTargets.Length > 0)
        {
            slider.value = sum / ikTargets.Length;
        }
    }

    /// <summary>
    /// Uses the component's own transform when _transform is not set; the marker has no such
    /// fallback and must be assigned.
    /// </summary>
    private static float Distance(IKTarget target) =>
        Vector3.Distance((target._transform ?? target.transform).position, target.indicatorTransform!.position);

    /// <summary>Bound to the perform button: judges the pose by its worst handle and starts the show.</summary>
    public void UIButton_Perform()
    {
        uiPanel_InGame?.SetActive(false);
        Audio.Play(SoundCue.Perform);
        var largest = 0f;
        foreach (var target in ikTargets)
        {
            largest = MathF.Max(largest, Distance(target));
        }

        StarClock.Current?.Performed(AllSnapped());
        // One bad handle is enough to fail. With a limit of 0.3, distances of 0, 0.1 and 0.29
        // pass, while a single 0.3 fails. Passing does not require snapping, which is why the star
        // clock is told separately whether all handles snapped.
        StartState_WatchingShow(largest < maxCorrectDistance);
    }

    private bool AllSnapped()
    {
        foreach (var target in ikTargets)
        {
            if (!target.isSnapped)
            {
                return false;
            }
        }

        return true;
    }

    private void StartState_WatchingShow(bool isTrue)
    {
        state = State.WatchingShow;
        Log.Info("Movement " + (isTrue ? "True" : "False"));

        // The IK blends out onto the animator's state: the pose she holds now, not the idle clip.
        if (_animatorPlayer is not null)
        {
            // Has to happen before the routine below lowers the rig's weight, since the animator's
            // state shows through as the weight falls.
            PerformRestPose.Give(_animatorPlayer, ikTargets, isTrue);
        }

        StartRoutine(IE_StartShow(isTrue, playFalseAnimationOnFail));
    }

    private void UpdateState_WatchingShow()
    {
    }

    private IEnumerator IE_StartShow(bool isTrue, bool playFalseAnimationOnFail)
    {
        foreach (var target in ikTargets)
        {
            target.sceneObject.SetActive(false);
            target.indicatorTransform?.sceneObject.SetActive(false);
        }

        // The camera has its own movement only for a right Dance2; in other shows its animator is
        // left as it is.
        if (cameraAnimator.Exists() && isTrue && danceType == DanceType.Dance2)
        {
            cameraAnimator.enabled = true;
        }

        var timer = 0f;
        // Time is added before the weight is set, so the last pass reaches exactly 0. Frames of
        // 0.1 s give weights of 0.6, 0.2 and 0.
        while (timer < IKBlendOutSeconds)
        {
            timer += Time.deltaTime;
            if (rig is not null)
            {
                rig.weight = Mathf.Lerp(1f, 0f, Mathf.Clamp01(timer / IKBlendOutSeconds));
            }

            yield return Wait.EndOfFrame;
        }

        if (_animatorPlayer is not null)
        {
            // Sent for a wrong pose too. With playFalseAnimationOnFail off she keeps this right
            // dance; with it on, the cross-fade further down replaces it at once.
            _animatorPlayer.SetFloat(IsTrueHash, 1f);
            _animatorPlayer.SetTrigger(DanceHash);
        }

        if (!playFalseAnimationOnFail)
        {
            foreach (var figure in _animators)
            {
                figure.SetFloat(IsTrueHash, 1f);
                // After a right pose the figures all start at offset 0, in step. After a wrong one
                // each draws its own random offset of up to 0.3, which puts them out of step.
                figure.CrossFadeInFixedTime(DanceHash, FigureDanceFadeSeconds, 0, isTrue ? 0f : GameRandom.Range(0f, 0.3f));
                figure.enabled = true;
            }

            (isTrue ? pfx_CompletedCorrect : pfx_CompletedWrong)?.Play();
            yield break;
        }

        // Even after a wrong pose the figures begin with the right dance, so that for a moment the
        // player alone is seen to go wrong.
        foreach (var figure in _animators)
        {
            figure.SetFloat(IsTrueHash, 1f);
            figure.CrossFadeInFixedTime(DanceHash, FigureDanceFadeSeconds, 0, 0f);
            figure.enabled = true;
        }

        if (isTrue)
        {
            pfx_CompletedCorrect?.Play();
            yield break;
        }

        if (_animatorPlayer is not null)
        {
            // Her wrong dance from its start, faded into from the pose she holds (the trigger's own fade is cut short).
            _animatorPlayer.SetFloat(IsTrueHash, 0f);
            _animatorPlayer.CrossFadeInFixedTime(DanceHash, FigureDanceFadeSeconds, 0, 0f);
        }

        // The lead time is divided by the playing speed to stay at the same point of the dance: at
        // speed 2, Dance1 waits 0.35 s and Dance2 0.8 s. The speed must be above zero for the wait
        // to end.
        yield return Wait.Seconds((danceType == DanceType.Dance1 ? 0.7f : 1.6f) / animationSpeed);
        foreach (var figure in _animators)
        {
            figure.SetFloat(IsTrueHash, 0f);
            // Jumps to the start of the wrong dance with no fade, unlike the player's change; the
            // wrong-show effect is held back to coincide with it.
            figure.Play(DanceHash, 0, 0f);
            figure.enabled = true;
        }

        pfx_CompletedWrong?.Play();
    }

    /// <summary>Animation event at the end of a right dance.</summary>
    public void AnimEvent_Completed() => StartState_Completed();

    /// <summary>Animation event at the end of a wrong dance.</summary>
    public void AnimEvent_Failed() => StartState_Failed();

    private void StartState_Completed()
    {
        state = State.Completed;
        Audio.Play(SoundCue.ShowRight);
        _ending.Win();
    }

    /// <summary>
    /// The flag is passed by reference so that what TapToGoOn stores in it is still there on the
    /// next frame's call.
    /// </summary>
    private void UpdateState_Completed() => _ending.TapToGoOn(ref isLoadingLevel);

    private void StartState_Failed()
    {
        state = State.Failed;
        Audio.Play(SoundCue.ShowWrong);
        _ending.Lose();
    }

    /// <summary>
    /// Same call as after a win; the two endings differ through the Win or Lose made on entering
    /// the state.
    /// </summary>
    private void UpdateState_Failed() => _ending.TapToGoOn(ref isLoadingLevel);
}
