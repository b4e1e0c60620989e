/*
 * Plays whole levels in a GameHost and checks what the player gets to see: camera blends between
 * the views, handles dragged through the moving camera, the shake of a lost show, the hand guide,
 * the sand splashes and the allocation per frame. Most tests create a Level, which starts the
 * host, waits for the play system and the named scene, and passes one Hand to the frames it steps.
 * The game's objects are reached through singletons and scene searches, so the host has to be
 * running before they are read. A test sets its input first and steps afterwards, since the Hand
 * merely stores a change until a frame reads it.
 */
using System.Numerics;
using PoseParty.Game.Development;
using PoseParty.Game.Play;
using _Scripts._UI;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Views;

/// <summary>The game's first level played through its camera views, with the real camera's pose recorded.</summary>
public sealed class LevelCameraTests
{
    /// <summary>Input set by the test between frames: a pointer and button 0.</summary>
    private sealed class Hand : IInputSource
    {
        /// <summary>
        /// Pending change of button 0: true presses, false releases, null sends nothing. Read puts
        /// it back to null, so a change reaches one snapshot.
        /// </summary>
        private bool? _button;

        /// <summary>
        /// Unlike the button, the position is kept and sent again at every read, so a drag is made
        /// by changing this field alone between frames.
        /// </summary>
        public Vector2 Pointer;

        /// <summary>
        /// Takes effect at the next read. There is room for one pending change, so a Release before
        /// a frame has run would replace the press and the game would see no tap.
        /// </summary>
        public void Press(Vector2 at)
        {
            Pointer = at;
            _button = true;
        }

        public void Release() => _button = false;

        /// <summary>
        /// With no change pending the snapshot gets a position and no button call. The drag test
        /// relies on this: it presses once, then moves the pointer for many frames with the button
        /// still down.
        /// </summary>
        public void Read(InputSnapshot snapshot)
        {
            snapshot.SetPointer(Pointer);
            if (_button == true)
            {
                snapshot.PressButton(0);
            }
            else if (_button == false)
            {
                snapshot.ReleaseButton(0);
            }

            _button = null;
        }
    }

    /// <summary>
    /// Owns the host for one test. The singletons are looked up at each use instead of being
    /// stored, so they can't be read before the constructor's wait is over.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(string name)
        {
            Host = new GameHost();
            Host.Start(new GameStartOptions { StartLevel = name });
            // Both conditions are needed: Play reads the singleton, and the tests search the named
            // scene for its objects. This wait runs without the Hand; the three frames after it
            // are the first to read Input.
            Host.StepUntil(() => !PlaySystem.IsNull && Host.Runtime.Scenes.GetByName(name) is not null, limit: 30);
            Host.Step(3, Input);
        }

        public GameHost Host { get; }

        public Hand Input { get; } = new();

        public PlaySystem Play => PlaySystem.Instance;

        public PoseParty.Engine.Camera Camera => Play.PlayCamera!;

        public CameraBrain Brain => QX_Camera_CameraManager.Instance.Brain!;

        /// <summary>
        /// What the real camera shows now, built anew at each read, so poses recorded earlier keep
        /// the numbers of their frame.
        /// </summary>
        public CameraPose Pose => new(Camera.transform.position, Camera.transform.rotation, Camera.fieldOfView);

        /// <summary>
        /// The goal of a blend: where the virtual camera for this code stands and how wide it sees.
        /// Comparing it with Pose tells whether the real camera has arrived.
        /// </summary>
        public CameraPose View(CameraCode code)
        {
            var vcam = QX_Camera_CameraManager.Instance.GetCamera(code).VirtualCamera!;
            return new CameraPose(vcam.transform.position, vcam.transform.rotation, vcam.lens.fieldOfView);
        }

        public void Step(int frames = 1) => Host.Step(frames, Input);

        /// <summary>
        /// Takes two frames, one that sees the press and one that sees the release. Whatever the
        /// tap sets off has therefore already run for a frame or two when this returns.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Input.Press(at);
            Step();
            Input.Release();
            Step();
        }

        /// <summary>
        /// Projects with the camera as it stands at the call and drops the depth. During a blend
        /// the result goes stale with the next frame, so a moving aim has to be projected again
        /// each time.
        /// </summary>
        public Vector2 Screen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Steps through a blend, recording the real camera's pose after every frame.</summary>
        public List<CameraPose> RecordBlend()
        {
            var poses = new List<CameraPose>();
            // One frame passes before the check, so a blend has to be running by the first frame
            // after the caller's tap. Call this directly after the tap, or the start of the blend
            // is missing from the record.
            Step();
            Assert.True(Brain.IsBlending);
            while (Brain.IsBlending)
            {
                poses.Add(Pose);
                // Ends the loop with a message if blending doesn't stop; at 60 frames a second
                // this is ten seconds.
                Assert.True(poses.Count < 600, "the blend never ended");
                Step();
            }

            // The loop leaves as soon as blending is over, before recording that frame. Its pose
            // is added here as the last entry, the one that must equal the goal view.
            poses.Add(Pose);
            return poses;
        }

        public void Dispose() => Host.Dispose();
    }

    private static void SamePose(CameraPose expected, CameraPose actual)
    {
        Assert.True(Vector3.Distance(expected.position, actual.position) < 1e-3f, $"position {actual.position}, expected {expected.position}");
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // limit 0.99999 lets the two differ by about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.rotation, actual.rotation)) > 0.99999f, "rotation differs");
        Assert.Equal(expected.fieldOfView, actual.fieldOfView, 3);
    }

    /// <summary>The views differ, and every recorded pose lies on the way from the first to the last, moving on.</summary>
    private static void PassesBetween(CameraPose from, CameraPose to, List<CameraPose> poses, float seconds)
    {
        var span = Vector3.Distance(from.position, to.position);
        // Progress below is a fraction of this distance, so two views standing close together
        // would make the checks on the path meaningless.
        Assert.True(span > 1f, $"the views are only {span:F2} apart");
        // The length is counted in frames at 60 a second: 1.1 seconds give 66, so 64 to 69 poses
        // pass, and 1.5 seconds give 90, so 88 to 93 pass.
        Assert.InRange(poses.Count, (int)(seconds * 60) - 2, (int)(seconds * 60) + 3);
        // Starts below zero so that a first pose still at the starting point, with progress 0,
        // counts as moving on.
        var last = -1f;
        var between = 0;
        // Leaves out the last pose, which SamePose compares with the goal at the end.
        for (var i = 0; i < poses.Count - 1; i++)
        {
            var p = poses[i].position;
            var done = Vector3.Distance(from.position, p) / span;
            // The two distances add up to the span just when the point lies on the straight line
            // between the views. With a span of 4, a point one unit off the middle gives 2.24 +
            // 2.24 = 4.47 and fails; the small margin is for rounding.
            Assert.True(Vector3.Distance(from.position, p) + Vector3.Distance(p, to.position) < span + 1e-3f, $"frame {i} leaves the path");
            Assert.True(done > last, $"frame {i} does not move on");
            var fov = poses[i].fieldOfView;
            Assert.InRange(fov, MathF.Min(from.fieldOfView, to.fieldOfView) - 1e-3f, MathF.Max(from.fieldOfView, to.fieldOfView) + 1e-3f);
            last = done;
            // Poses near either end don't count as being on the way. More than half must, so a
            // camera that waits and then jumps fails: of 67 poses at least 34 have to lie between
            // 5% and 95%.
            if (done is > 0.05f and < 0.95f)
            {
                between++;
            }
        }

        Assert.True(between > poses.Count / 2, $"only {between} of {poses.Count} poses lie between the views");
        SamePose(to, poses[^1]);
    }

    /// <summary>
    /// The three goal views are read before the first tap and compared much later, so the test also
    /// requires those virtual cameras to stand still in the meantime.
    /// </summary>
    [Fact]
    public void The_first_level_opens_wide_blends_to_the_pose_view_at_the_first_tap_and_to_the_show_view_when_the_dance_starts()
    {
        using var level = new Level("Level_Dance_01");
        var wide = level.View(CameraCode.Main);
        var pose = level.View(CameraCode.Secondary);
        var show = level.View(CameraCode.Third);
        SamePose(wide, level.Pose);

        level.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
        Assert.Equal(PlaySystem.State.ControllingIK, level.Play.state);
        // The tap has already run two frames, so the start of the path is read here instead of
        // taken from the wide view.
        var before = level.Pose;
        var first = level.RecordBlend();
        PassesBetween(before, pose, first, 1.1f);
        Console.WriteLine($"first tap: {first.Count} frames from {before.position} to {first[^1].position}");

        // Every handle onto its marker, then Perform.
        foreach (var target in level.Play.IKTargets)
        {
            // X and Y come from the marker while Z stays the handle's own, which keeps the handle
            // on its drag plane.
            var m = target.indicatorTransform!.position;
            target.transform.position = new Vector3(m.X, m.Y, target.transform.position.Z);
        }

        // The button is found by the method its click calls, not by its name or caption. Single
        // also makes the test fail if a second button calls the same method.
        var perform = SceneObject.FindObjectsOfType<Button>().Single(b => b.onClick.Any(c => c.method == "UIButton_Perform"));
        // The handles were moved between frames, so the game gets two frames to take in their new
        // places before Perform judges the pose.
        level.Step(2);
        level.Tap(((RectTransform)perform.transform).GetWorldRect().center);
        Assert.Equal(PlaySystem.State.WatchingShow, level.Play.state);
        var showFrom = level.Pose;
        var second = level.RecordBlend();
        PassesBetween(showFrom, show, second, 1.5f);
        Assert.True(SceneObject.FindObjectOfType<ShowDirector>()!.RightShow);
        Assert.Contains(QX_Effects_WinConfettiPlayer.Instance.particles, p => p.isPlaying);
    }

    /// <summary>
    /// Aims at a moving point of the world, not of the screen, and asks that the handle land on it.
    /// A handle placed with an outdated camera pose would miss while the camera is moving.
    /// </summary>
    [Fact]
    public void Handles_follow_the_pointer_through_the_real_camera_during_and_after_the_blend()
    {
        using var level = new Level("Level_Dance_02");
        level.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
        // Goes into the middle of the blend, so the drag begins while the camera is on its way and
        // outlasts the blend.
        level.Step(20);
        Assert.True(level.Brain.IsBlending);
        var target = level.Play.IKTargets[0];
        level.Input.Press(level.Screen(target.transform.position));
        level.Step();
        Assert.Same(target, level.Play.DraggingIKTarget);

        var during = 0;
        var after = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            var blending = level.Brain.IsBlending;
            // A point of the drag plane, aimed at through the camera as it stands when the frame begins.
            var z = target.transform.position.Z;
            // The aim drifts slowly, from X -0.5 and Y 1.2 to about -0.32 and 1.29 at frame 89, so
            // the handle has to move even when the camera rests.
            var aim = new Vector3(-0.5f + (frame * 0.002f), 1.2f + (frame * 0.001f), z);
            level.Input.Pointer = level.Screen(aim);
            level.Step();
            // The game may end the drag by itself, after which there is nothing to follow. The
            // counts below make sure that this didn't come too early.
            if (level.Play.DraggingIKTarget is null)
            {
                break;
            }

            var p = target.transform.position;
            Assert.True(MathF.Abs(p.X - aim.X) < 2e-3f && MathF.Abs(p.Y - aim.Y) < 2e-3f, $"frame {frame}: handle at {p}, aimed at {aim}");
            // Counts by the state at the start of the frame, the one the aim was projected in. The
            // discard is there because a conditional expression can't stand alone as a statement.
            _ = blending ? during++ : after++;
        }

        // Guards against a loop that proves too little: 43 frames during the blend and 17 after it
        // would fail, though each handle position was right.
        Assert.True(during > 30 && after > 30, $"{during} frames checked during the blend, {after} after");
        level.Input.Release();
        level.Step();
    }

    /// <summary>
    /// No handle is touched, so the pose is wrong when Perform is tapped. The 90 frames before that
    /// let the first blend finish.
    /// </summary>
    [Fact]
    public void A_wrong_show_ends_shaking_into_the_lose_view_and_the_shake_rests_at_zero()
    {
        using var level = new Level("Level_Dance_02");
        level.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
        level.Step(90);
        var perform = SceneObject.FindObjectsOfType<Button>().Single(b => b.onClick.Any(c => c.method == "UIButton_Perform"));
        level.Tap(((RectTransform)perform.transform).GetWorldRect().center);
        Assert.False(SceneObject.FindObjectOfType<ShowDirector>()!.RightShow);
        level.Host.StepUntil(() => level.Play.state == PlaySystem.State.Failed, limit: 900, input: level.Input);
        // The dance's end event comes after the frame's updates; the director sees it on the next frame.
        level.Step();
        Assert.All(QX_Effects_WinConfettiPlayer.Instance.particles, p => Assert.False(p.isPlaying));

        var lose = QX_Camera_CameraManager.Instance.GetCamera(CameraCode.LevelLose);
        Assert.Same(lose, QX_Camera_CameraManager.Instance.currentCamera);
        // Half a second is 30 frames, so the 40 frames stepped below cover the whole blend into
        // the lose view.
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f), level.Brain.defaultBlend);
        // Read soon after the failure, while the shake is at full strength; without this the zero
        // below could also come from a shake that hadn't started.
        Assert.Equal(1.6f, lose.Noise!.amplitudeGain);
        level.Step(40);
        Assert.Equal(0f, lose.Noise.amplitudeGain);
        level.Step();
        // With the noise at zero the real camera must sit exactly on the lose view; a shake that
        // left an offset behind would show here.
        SamePose(level.View(CameraCode.LevelLose), level.Pose);
    }

    /// <summary>
    /// Follows the lesson through its stages: first handle, touch, second handle, Perform. Snapping
    /// is set directly on the handles, so the guide's reaction is tested without dragging.
    /// </summary>
    [Fact]
    public void The_first_level_teaches_with_the_hand_the_caption_and_a_pulsing_marker_and_a_later_level_hints_after_three_idle_seconds()
    {
        using (var level = new Level("Level_Dance_01"))
        {
            var hand = QX_Guide_GuideWithTypeUI.Instance;
            level.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
            level.Host.StepUntil(() => hand.guideOn, limit: 120, input: level.Input);
            // The hand points at a place on the screen, so it must not come before the camera
            // rests.
            Assert.False(level.Brain.IsBlending);
            var caption = hand.instructions!.TextBox!;
            Assert.True(caption.activeSelf);
            Assert.Equal("DRAG THE DOT TO ITS RING", caption.GetComponentInChildren<Text>()!.text);

            // The hand presses the first handle and swipes towards its marker, which pulses.
            var first = level.Play.IKTargets[0];
            var handPoint = ((RectTransform)SceneObject.FindObjectOfType<PoseTutorial>()!.hand!).position;
            // Both points are on the screen, so the hand must be within one pixel of the projected
            // handle.
            Assert.True(Vector2.Distance(new Vector2(handPoint.X, handPoint.Y), level.Screen(first.transform.position)) < 1f);
            var glows = SceneObject.FindObjectsOfType<MarkerPulseGuide>(true);
            Assert.True(glows.Single(g => g.id == "Pulse_LeftHand").animator!.IsAnimating);
            Assert.False(glows.Single(g => g.id == "Pulse_RightHand").animator!.IsAnimating);

            // A touch sends the hand and the caption away; they come back after a pause.
            level.Input.Press(new Vector2(20, 20));
            level.Step();
            level.Step();
            Assert.False(hand.guideOn);
            Assert.False(caption.activeSelf);
            level.Input.Release();
            level.Host.StepUntil(() => hand.guideOn, limit: 200, input: level.Input);

            // Once the first handle is on its ring, the second marker pulses instead.
            first.isSnapped = true;
            level.Step(2);
            Assert.False(glows.Single(g => g.id == "Pulse_LeftHand").animator!.IsAnimating);
            Assert.True(glows.Single(g => g.id == "Pulse_RightHand").animator!.IsAnimating);

            // With every handle on its ring the hand taps on Perform.
            level.Input.Press(new Vector2(20, 20));
            // This touch sends the hand away. Without it guideOn would still be true from the
            // previous hint, and the wait below could end before the hand has turned to Perform.
            level.Step();
            level.Input.Release();
            level.Play.IKTargets[1].isSnapped = true;
            level.Host.StepUntil(() => hand.guideOn, limit: 200, input: level.Input);
            level.Step();
            Assert.All(glows, g => Assert.False(g.animator!.IsAnimating));
            var perform = SceneObject.FindObjectsOfType<Button>().Single(b => b.onClick.Any(c => c.method == "UIButton_Perform"));
            var centre = ((RectTransform)perform.transform).GetWorldRect().center;
            handPoint = ((RectTransform)SceneObject.FindObjectOfType<PoseTutorial>()!.hand!).position;
            Assert.True(Vector2.Distance(new Vector2(handPoint.X, handPoint.Y), centre) < 1f);
            // The animator's state info gives a hash instead of a name, so the expected name is
            // hashed for the comparison.
            Assert.True(hand.animator!.GetCurrentAnimatorStateInfo(0).shortNameHash == Animator.StringToHash("HandTap"));
            Assert.Equal("TAP PERFORM TO DANCE", caption.GetComponentInChildren<Text>()!.text);

            // The complete pose makes the Perform button pulse.
            Assert.True(SceneObject.FindObjectOfType<PoseTutorial>()!.PerformPulsing);
            // The pulse shows as a change of scale, so the scale is sampled twice, twelve frames
            // apart.
            var size = perform.transform.localScale.X;
            level.Step(12);
            Assert.NotEqual(size, perform.transform.localScale.X);
        }

        // A later level keeps the hand as a hint only: nothing while the player is busy or has just begun, then,
        // after 3 s untouched, the hand at the unsnapped handle nearest its marker.
        using var later = new Level("Level_Dance_02");
        var hint = QX_Guide_GuideWithTypeUI.Instance;
        later.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
        // 150 frames are 2.5 seconds, still short of the three idle seconds, so no hint may show
        // yet.
        later.Step(150);
        Assert.False(hint.guideOn);
        // Brings the second handle halfway to its marker so that it becomes the nearest one. The
        // hint must then pick index 1; one that takes the first handle would fail.
        later.Play.IKTargets[1].transform.position = Vector3.Lerp(later.Play.IKTargets[1].transform.position, later.Play.IKTargets[1].indicatorTransform!.position, 0.5f);
        later.Host.StepUntil(() => hint.guideOn, limit: 300, input: later.Input);
        Assert.True(hint.guideOn);
        var at = ((RectTransform)SceneObject.FindObjectOfType<PoseTutorial>()!.hand!).position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), later.Screen(later.Play.IKTargets[1].transform.position)) < 1f);
    }

    /// <summary>
    /// Counts what the calling thread allocates, so the result covers the game's work as far as
    /// Step does it on this thread. The Hand's own reads are included.
    /// </summary>
    private static long Allocated(Level level, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        level.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Blending_and_shaking_allocate_nothing_per_frame()
    {
        using var level = new Level("Level_Dance_02");
        level.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
        // The confetti flies through the blend too.
        QX_Effects_WinConfettiPlayer.Instance.Play();
        level.Step(5);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var blending = Allocated(level, 50);
        var perFrame = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / 50;
        // Blending must still be on after the 50 counted frames; otherwise part of them would have
        // measured a resting camera. The particle check below does the same for the confetti.
        Assert.True(level.Brain.IsBlending);
        Assert.Contains(QX_Effects_WinConfettiPlayer.Instance.particles, p => p.particleCount > 0);
        Console.WriteLine($"blend with confetti, headless: {perFrame:F3} ms a frame");

        Core.Events.QX_Events_Camera_CameraShakeEvent.Send(1.2f, 5f);
        level.Step(5);
        var shaking = Allocated(level, 120);
        // The gain still equals the amplitude sent, 125 frames later, which shows that the shake
        // lasted through the counted frames.
        Assert.Equal(1.2f, QX_Camera_CameraManager.Instance.currentCamera!.Noise!.amplitudeGain);

        // Printed after both counts are taken, so the text doesn't add to them, and before the
        // asserts, so a failing run still shows its numbers.
        Console.WriteLine($"allocated: blending {blending} B over 50 frames, shake {shaking} B over 120");
        Assert.Equal(0, blending);
        Assert.Equal(0, shaking);
    }

    [Fact]
    public void The_hand_guide_and_the_pulse_allocate_nothing_per_frame()
    {
        using var level = new Level("Level_Dance_01");
        var hand = QX_Guide_GuideWithTypeUI.Instance;
        level.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.6f));
        level.Host.StepUntil(() => hand.guideOn, limit: 120, input: level.Input);
        // One whole pulse and gesture first, so the tween and wait pools are warm.
        level.Step(90);
        var guiding = Allocated(level, 300);
        // The guide must have stayed on to the end, or the zero would be that of an idle scene.
        Assert.True(hand.guideOn);
        Assert.Contains(SceneObject.FindObjectsOfType<MarkerPulseGuide>(true), g => g.animator!.IsAnimating);

        Console.WriteLine($"allocated: hand and pulse {guiding} B over 300 frames");
        Assert.Equal(0, guiding);
    }

    [Fact]
    public void Sand_splashes_where_a_foot_meets_the_floor_only_on_the_beach_stage()
    {
        using var host = new GameHost();
        // No start level is given, so the game takes its normal way into the first one; hence the
        // limit of 600 frames instead of the 30 that Level allows.
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName("Level_Dance_01") is not null, limit: 600);
        host.Step(10);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Env_Studio"));
        var studio = SceneObject.FindObjectsOfType<QX_Effects_ParticleFilterer>();
        Assert.Equal(2, studio.Length);
        Assert.All(studio, f => Assert.False(f.GetComponent<ParticleSystem>()!.emission.enabled));

        // The next level stands on the beach.
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 2000, input: new AutoPlayer(1));
        // The quit request serves as the sign that the autoplayer has finished its one level. The
        // host can still be stepped, and the next level loads in these frames.
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is not null && !PlaySystem.IsNull, limit: 600);
        host.Step(10);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Env_Beach"));
        var beach = SceneObject.FindObjectsOfType<QX_Effects_ParticleFilterer>();
        Assert.Equal(2, beach.Length);
        Assert.All(beach, f => Assert.True(f.GetComponent<ParticleSystem>()!.emission.enabled, f.name + " stands on the sand"));

        // A foot lifted off the sand stops its splashes; the other goes on.
        var left = beach.Single(f => f.name == "Sand_Left");
        left.checkTransform!.position += new Vector3(0f, 0.4f, 0f);
        // The animator holds the pose, so the lifted foot stays up.
        PlaySystem.Instance.PlayerAnimator!.enabled = false;
        host.Step();
        Assert.False(left.GetComponent<ParticleSystem>()!.emission.enabled);
        // The untouched foot is the control: the splashes must depend on each foot's own height,
        // not on the stage alone.
        Assert.True(beach.Single(f => f.name == "Sand_Right").GetComponent<ParticleSystem>()!.emission.enabled);
    }

    /// <summary>
    /// Pins down which animator state each guide type ends up in. The names don't pair up: HandDown
    /// plays HandUp, and HandTapAndHold shares HandTap with the plain tap.
    /// </summary>
    [Theory]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandDown, "HandUp")]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandInfinity, "HandInfinityIdle")]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandLeftToRight, "HandLefttoRight")]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandRightToLeft, "HandRighttoLeft")]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandTap, "HandTap")]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandTapAndHold, "HandTap")]
    [InlineData(QX_Guide_GuideWithTypeUI.TypeOfGuide.HandTapAndHoldMold, "HandTapandHold")]
    public void The_level_s_hand_picture_plays_each_gesture_and_hides_at_reset(QX_Guide_GuideWithTypeUI.TypeOfGuide type, string state)
    {
        using var level = new Level("Level_Dance_01");
        var hand = QX_Guide_GuideWithTypeUI.Instance;
        var picture = hand.animator!.transform.Find("HandPicture")!;
        hand.SetGuide(type);
        level.Step(2);
        Assert.Equal(Animator.StringToHash(state), hand.animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.True(picture.sceneObject.activeInHierarchy);
        // The local position is relative to the animated hand, so moving the hand as a whole
        // wouldn't pass; the clip itself has to move the picture.
        var start = picture.localPosition;
        level.Step(40);
        Assert.NotEqual(start, picture.localPosition);

        hand.SetOffTheGuide();
        level.Step(3);
        Assert.False(hand.guideOn);
        Assert.Equal(Animator.StringToHash("Idle"), hand.animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.False(picture.sceneObject.activeInHierarchy);
    }
}
