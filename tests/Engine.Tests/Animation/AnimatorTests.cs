/*
 * Builds animator controllers in code, puts them on a small Body/Arm figure and checks the pose,
 * state and events after a counted number of frames. The fixture is created first in the tests
 * that step, then the controller and figure, and f.Step moves time on. The expected numbers rest
 * on one rule: the first step after a start or a Play samples the start time without advancing, so
 * n steps cover n - 1 intervals. Steps without a given length run at 1/60 s. Two tests also work
 * below the animator, sampling tracks directly or validating a controller.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Clip paths are relative to the object holding the Animator, so the tests address these
    /// children as "Body" and "Body/Arm". Body rests at zero, which means a non-zero position on it
    /// can only come from a clip.
    /// </summary>
    private static (SceneObject Root, Transform Bone, Animator Animator) Figure(AnimatorController controller)
    {
        var root = new SceneObject("Figure");
        var bone = AnimFixture.Child(root, "Body", Vector3.Zero).transform;
        AnimFixture.Child(bone.sceneObject, "Arm", new Vector3(1f, 0f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return (root, bone, animator);
    }

    /// <summary>
    /// In one second Body rises 2 units and Arm turns 180 degrees about Y. Linear and smooth curves
    /// agree at the middle key time, y = 1 and 90 degrees, so one expected pose serves both modes.
    /// </summary>
    private static AnimationClip Move(KeyInterpolation interpolation)
    {
        var clip = new AnimationClip { name = "Move", length = 1f };
        clip.AddPosition("Body", (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f))).interpolation = interpolation;
        clip.AddEuler("Body/Arm", (0f, Vector3.Zero), (1f, new Vector3(0f, 180f, 0f))).interpolation = interpolation;
        return clip;
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear)]
    [InlineData(KeyInterpolation.Smooth)]
    public void Play_at_half_normalized_time_samples_the_middle_pose(KeyInterpolation interpolation)
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddState("Idle", AnimFixture.Hold("Idle", "Body", new Vector3(5f, 0f, 0f)));
        c.AddState("Move", Move(interpolation));
        var (root, bone, animator) = Figure(c);
        // No state was asked for, so the figure shows Idle, the first one added.
        f.Step();
        AnimFixture.Near(new Vector3(5f, 0f, 0f), bone.localPosition);

        animator.Play("Move", 0, 0.5f);
        // This step must show the requested time itself. Had it advanced by a frame,
        // normalizedTime would be about 0.517 and the five-digit check below would fail.
        f.Step();

        AnimFixture.Near(new Vector3(0f, 1f, 0f), bone.localPosition);
        var arm = root.transform.Find("Body/Arm")!;
        Assert.Equal(90f, MathUtil.ToEuler(arm.localRotation).Y, 2);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Move"));
        // A state answers to its short name and to the name prefixed with its layer.
        Assert.True(info.IsName("Base Layer.Move"));
        Assert.Equal(0.5f, info.normalizedTime, 5);
        Assert.Equal(1f, info.length, 5);
    }

    [Fact]
    public void Keys_interpolate_along_hermite_curves_and_the_short_way_round()
    {
        var clip = new AnimationClip { name = "Ease" };
        var track = clip.AddTrack("", AnimationProperty.Float,
            new AnimationKey(0f, 0f) { outTangent = [0f] },
            new AnimationKey(1f, 1f) { inTangent = [0f] });
        track.member = "X.value";
        // Prepare runs before sampling, and again below once another track has been added.
        clip.Prepare();

        // Zero end tangents give smoothstep: 3t^2 - 2t^3.
        Assert.Equal(0.15625f, track.Sample(0.25f).X, 5);
        Assert.Equal(0.5f, track.Sample(0.5f).X, 5);
        // Past the last key the curve holds its final value instead of extrapolating.
        Assert.Equal(1f, track.Sample(3f).X, 5);

        // A quaternion key stored with the opposite sign still blends the short way.
        var q1 = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // q and -q are the same rotation, but the dot product of these two keys is about -0.71.
        // Blending the raw components would pass through 135 degrees at the middle; flipping one
        // sign first gives the 45 degrees expected here.
        var turn = clip.AddTrack("", AnimationProperty.LocalRotation, new AnimationKey(0f, 0f, 0f, 0f, 1f), new AnimationKey(1f, q1.X, q1.Y, q1.Z, q1.W));
        turn.interpolation = KeyInterpolation.Linear;
        clip.Prepare();
        // The midpoint of two unit quaternions is shorter than one, so it is normalised before its
        // angle is measured.
        var h = Vector4.Normalize(turn.Sample(0.5f));
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, new Quaternion(h.X, h.Y, h.Z, h.W)), 2);
    }

    [Fact]
    public void A_trigger_moves_state_to_state_and_events_fire_once_per_pass()
    {
        using var f = new AnimFixture();
        var idle = AnimFixture.Hold("Idle", "Body", Vector3.Zero, 0.5f, loop: true);
        // The event sits on the loop point, at the clip's full length, so a wrap must not skip it
        // or count it twice.
        idle.AddEvent(0.5f, "OnLoop");
        var dance = AnimFixture.Hold("Dance", "Body", Vector3.UnitX, 1f);
        dance.AddEvent(1f, "AnimEvent_Completed");
        var c = new AnimatorController { name = "C" };
        c.AddParameter("Dance", AnimatorParameterType.Trigger);
        c.AddState("Idle", idle).transitions.Add(new AnimatorTransition
        {
            destination = "Dance",
            conditions = [new AnimatorCondition { mode = AnimatorConditionMode.If, parameter = "Dance" }],
        });
        c.AddState("Dance", dance);
        var (root, bone, animator) = Figure(c);
        var counter = root.AddComponent<EventCounter>();

        // 123 frames: the first samples time 0, the next 122 cover 4.07 loops of 0.5 s.
        f.Step(123);
        Assert.Equal(4, counter.loops);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetTrigger("Dance");
        // The state changes within the step that sees the trigger, and taking the transition
        // consumes it, which is why GetBool reads false afterwards.
        f.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        Assert.False(animator.GetBool("Dance"));
        AnimFixture.Near(Vector3.UnitX, bone.localPosition);

        // The trigger step showed Dance at time 0. Fifty more frames reach 0.83 s, short of the
        // event at 1 s, and the next forty reach 1.5 s and pass it.
        f.Step(50);
        Assert.Equal(0, counter.completed);
        f.Step(40);
        Assert.Equal(1, counter.completed);
        // Two more seconds on the finished clip must add nothing: a non-looping state rests on its
        // end without passing the event again. Idle is no longer playing, so its loop count stays
        // at 4.
        f.Step(120);
        Assert.Equal(1, counter.completed);
        Assert.Equal(4, counter.loops);

        // Playing the state again from its start is another pass.
        animator.Play("Dance", 0, 0f);
        // One frame at time 0 plus 69 advancing frames give 1.15 s, enough to pass the event at 1
        // s once more.
        f.Step(70);
        Assert.Equal(2, counter.completed);
    }

    /// <summary>
    /// An event normally fires when time moves across it. Starting at normalized time 1 leaves
    /// nothing to cross, so the start point itself has to count, and the four frames after it must
    /// not fire the event again.
    /// </summary>
    [Fact]
    public void An_event_at_the_exact_end_of_a_non_looping_clip_fires_when_play_starts_there()
    {
        using var f = new AnimFixture();
        var dance = AnimFixture.Hold("Dance", "Body", Vector3.UnitX, 1f);
        dance.AddEvent(1f, "AnimEvent_Completed");
        dance.AddEvent(0.5f, "Say").stringParameter = "half";
        // Two events share the time 0.5, so both have to be delivered in the same pass, each with
        // its own kind of argument.
        dance.AddEvent(0.5f, "Amount").floatParameter = 2.5f;
        var c = new AnimatorController { name = "C" };
        c.AddState("Dance", dance);
        var (root, _, animator) = Figure(c);
        var counter = root.AddComponent<EventCounter>();

        animator.Play("Dance", 0, 1f);
        f.Step(5);
        Assert.Equal(1, counter.completed);

        animator.Play("Dance", 0, 0.4f);
        // Play begins at 0.4 and nine advancing frames add 0.15 s, so time ends at 0.55, just past
        // both events.
        f.Step(10);
        Assert.Equal("half", counter.lastText);
        Assert.Equal(2.5f, counter.lastNumber);
    }

    [Fact]
    public void A_missing_receiver_warns_once()
    {
        using var f = new AnimFixture();
        using var log = new LogCapture();
        var clip = AnimFixture.Hold("Spin", "Body", Vector3.Zero, 0.25f, loop: true);
        clip.AddEvent(0.1f, "NobodyListens");
        var c = new AnimatorController { name = "C" };
        c.AddState("Spin", clip);
        Figure(c);

        // Sixty frames cover 0.98 s, in which the 0.25 s loop passes the event four times, at 0.1,
        // 0.35, 0.6 and 0.85 s. Only one log line may come of it.
        f.Step(60);
        Assert.Equal(1, log.Count("'NobodyListens'"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_resumes_where_it_stopped()
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddState("Move", Move(KeyInterpolation.Linear));
        var (_, bone, animator) = Figure(c);
        f.Step(16, 0.02f); // time 0.3
        AnimFixture.Near(new Vector3(0f, 0.6f, 0f), bone.localPosition);

        animator.enabled = false;
        animator.SetFloat("Nothing", 1f); // unknown parameters only warn
        // These 0.4 s must not count. If they were caught up on enabling, the clip would have run
        // to 0.8 s and beyond.
        f.Step(20, 0.02f);
        AnimFixture.Near(new Vector3(0f, 0.6f, 0f), bone.localPosition);
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        animator.enabled = true;
        // Resuming is not a fresh start: all five steps advance, so time goes from 0.3 to 0.4 s
        // and y from 0.6 to 0.8.
        f.Step(5, 0.02f);
        AnimFixture.Near(new Vector3(0f, 0.8f, 0f), bone.localPosition);
    }

    /// <summary>
    /// Between two thresholds the neighbouring children are mixed linearly, for example 1.5 lies
    /// halfway between B at x = 2 and the nested tree at x = 3, giving 2.5. Values outside the
    /// range take the end child, so -1 gives A and 9 gives E.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(2f, 3f)] // the nested tree alone, halfway between its children
    [InlineData(9f, 4f)]
    public void A_1d_blend_tree_blends_its_children_by_the_parameter(float blend, float expectedX)
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddParameter("Blend", AnimatorParameterType.Float);
        // Inner keeps its default of 0.5, which puts the nested tree at x = 3, the middle of 2 and
        // 4.
        c.AddParameter("Inner", AnimatorParameterType.Float, 0.5f);
        var nested = new BlendTree
        {
            parameter = "Inner",
            children =
            [
                new BlendTreeChild { threshold = 0f, clip = AnimFixture.Hold("C", "Body", new Vector3(2f, 0f, 0f)) },
                new BlendTreeChild { threshold = 1f, clip = AnimFixture.Hold("D", "Body", new Vector3(4f, 0f, 0f)) },
            ],
        };
        // The state gets no clip of its own; its motion comes from the blend tree assigned next.
        var state = c.AddState("Locomotion", null);
        // The children are listed out of threshold order on purpose of the check: the result must
        // depend on thresholds, not on list position.
        state.blendTree = new BlendTree
        {
            parameter = "Blend",
            children =
            [
                new BlendTreeChild { threshold = 2f, blendTree = nested },
                new BlendTreeChild { threshold = 0f, clip = AnimFixture.Hold("A", "Body", Vector3.Zero) },
                new BlendTreeChild { threshold = 1f, clip = AnimFixture.Hold("B", "Body", new Vector3(2f, 0f, 0f)) },
                new BlendTreeChild { threshold = 3f, clip = AnimFixture.Hold("E", "Body", new Vector3(4f, 0f, 0f)) },
            ],
        };
        var (_, bone, animator) = Figure(c);
        animator.SetFloat("Blend", blend);
        f.Step();
        AnimFixture.Near(new Vector3(expectedX, 0f, 0f), bone.localPosition);
    }

    [Fact]
    public void A_cross_fade_at_half_its_duration_blends_halfway()
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddState("A", AnimFixture.Hold("A", "Body", Vector3.Zero, 2f, loop: true));
        c.AddState("B", AnimFixture.Hold("B", "Body", new Vector3(4f, 0f, 0f), 2f, loop: true));
        // The duration counts in seconds, not in fractions of the 2 s clip: five steps of 0.05 s
        // are half of 0.5. The transition hangs on the layer rather than on A, and
        // canTransitionToSelf = false keeps B from restarting itself.
        c.Layer().anyStateTransitions.Add(new AnimatorTransition
        {
            destination = "B",
            duration = 0.5f,
            canTransitionToSelf = false,
            conditions = [new AnimatorCondition { parameter = "Go" }],
        });
        var (_, bone, animator) = Figure(c);
        f.Step(2, 0.05f);

        animator.SetTrigger("Go");
        f.Step(1, 0.05f); // the fade starts here at weight 0
        // Five steps add 0.25 s, a weight of 0.5, so x is halfway from 0 to 4. Until the fade
        // ends, B is reported as the next state and not the current one.
        f.Step(5, 0.05f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        AnimFixture.Near(new Vector3(2f, 0f, 0f), bone.localPosition);

        f.Step(5, 0.05f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        AnimFixture.Near(new Vector3(4f, 0f, 0f), bone.localPosition);

        // Fading back by code, over seconds.
        animator.CrossFadeInFixedTime("A", 1f);
        // Again the first step only starts the fade at weight 0; the ten that follow make 0.5 s of
        // the 1 s fade, so x is back at 2.
        f.Step(1, 0.05f);
        f.Step(10, 0.05f);
        AnimFixture.Near(new Vector3(2f, 0f, 0f), bone.localPosition);
    }

    [Fact]
    public void A_cross_fade_asked_of_an_animator_that_never_stepped_fades_from_its_default_pose()
    {
        // A figure that woke showing its default state and was switched off before its first step, as the
        // show's figures are, goes into the dance from that pose rather than jumping.
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddState("A", AnimFixture.Hold("A", "Body", Vector3.Zero, 2f, loop: true));
        c.AddState("B", AnimFixture.Hold("B", "Body", new Vector3(4f, 0f, 0f), 2f, loop: true));
        var (_, bone, animator) = Figure(c);
        animator.enabled = false;
        // Frames pass while the animator is off, so it has no step of its own before the fade is
        // requested.
        f.Step(3, 0.05f);
        AnimFixture.Near(Vector3.Zero, bone.localPosition);

        // The state is named by its hash here, and the request is made while the animator is still
        // disabled, so it must be kept until the animator runs again.
        animator.CrossFadeInFixedTime(Animator.StringToHash("B"), 0.5f, 0, 0f);
        animator.enabled = true;
        f.Step(1, 0.05f);
        Assert.True(animator.IsInTransition(0));
        // A jump straight into B would already show x = 4 here.
        AnimFixture.Near(Vector3.Zero, bone.localPosition);
        f.Step(5, 0.05f);
        AnimFixture.Near(new Vector3(2f, 0f, 0f), bone.localPosition);
        // Eleven advancing steps make 0.55 s, just past the 0.5 s fade, so B is now the current
        // state.
        f.Step(6, 0.05f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        AnimFixture.Near(new Vector3(4f, 0f, 0f), bone.localPosition);
    }

    /// <summary>
    /// Greater is strict, as the row comparing 0.5 with 0.5 shows. In the rows that expect no move,
    /// the state must stay in A even after the exit time has passed.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    public void Conditions_compare_parameters_and_exit_time_waits_for_the_end(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddParameter("V", AnimatorParameterType.Float);
        // Flag starts as true, so the V condition alone decides whether the pair of conditions
        // holds.
        c.AddParameter("Flag", AnimatorParameterType.Bool, 1f);
        c.AddState("A", AnimFixture.Hold("A", "Body", Vector3.Zero, 1f)).transitions.Add(new AnimatorTransition
        {
            destination = "B",
            hasExitTime = true,
            exitTime = 1f,
            conditions =
            [
                new AnimatorCondition { mode = mode, parameter = "V", threshold = threshold },
                new AnimatorCondition { mode = AnimatorConditionMode.If, parameter = "Flag" },
            ],
        });
        c.AddState("B", AnimFixture.Hold("B", "Body", Vector3.UnitY, 1f));
        var (_, _, animator) = Figure(c);
        animator.SetFloat("V", value);

        // Nine advancing steps reach 0.45 of the clip. Even a condition that already holds must
        // wait for exitTime = 1.
        f.Step(10, 0.05f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // Now 24 advancing steps have run, 1.2 s in total, which is past the exit time.
        f.Step(15, 0.05f);
        Assert.Equal(moves, animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_speed_parameter_scales_the_state_and_the_reported_length()
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        c.AddState("Move", Move(KeyInterpolation.Linear)).speedParameter = "Speed";
        var (_, bone, animator) = Figure(c);
        animator.SetFloat("Speed", 2f);
        f.Step(6, 0.05f); // 5 advancing frames: 0.25 s at double speed
        AnimFixture.Near(new Vector3(0f, 1f, 0f), bone.localPosition);
        // The reported length is the time the state takes to play: the 1 s clip at speed 2 lasts
        // 0.5 s.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).length, 5);
    }

    /// <summary>
    /// Blinker.paint has no setter, so an animated channel must change the color on this existing
    /// instance. Starting from white lets the test see that the other channels are left alone.
    /// </summary>
    public sealed class Paint
    {
        public Color color { get; set; } = new(1f, 1f, 1f, 1f);
    }

    /// <summary>
    /// Target for Float tracks, whose member path starts with the component's type name. It offers
    /// three shapes to reach: a plain field, a channel inside a field, and a channel behind two
    /// properties.
    /// </summary>
    public sealed class Blinker : Behaviour
    {
        public float glow;
        public Color tint = new(1f, 1f, 1f, 1f);

        public Paint paint { get; } = new();
    }

    [Fact]
    public void Active_and_float_channels_write_the_object_flag_and_component_members()
    {
        using var f = new AnimFixture();
        var clip = new AnimationClip { name = "Blink", length = 1f };
        // Active holds each key until the next one. At 0.4 s the object is still on, although a
        // blended value would already have dropped to 0.2, and it goes off from 0.5 s.
        clip.AddTrack("Body/Arm", AnimationProperty.Active, new AnimationKey(0f, 1f), new AnimationKey(0.5f, 0f));
        clip.AddTrack("Body", AnimationProperty.Float, new AnimationKey(0f, 0f), new AnimationKey(1f, 1f)).member = "Blinker.glow";
        var alpha = clip.AddTrack("Body", AnimationProperty.Float, new AnimationKey(0f, 1f), new AnimationKey(1f, 0f));
        alpha.member = "Blinker.tint.a";
        alpha.interpolation = KeyInterpolation.Linear;
        var painted = clip.AddTrack("Body", AnimationProperty.Float, new AnimationKey(0f, 0f), new AnimationKey(1f, 1f));
        painted.member = "Blinker.paint.color.g";
        painted.interpolation = KeyInterpolation.Linear;
        var c = new AnimatorController { name = "C" };
        c.AddState("Blink", clip);
        var (root, bone, _) = Figure(c);
        var blinker = bone.sceneObject.AddComponent<Blinker>();
        var arm = root.transform.Find("Body/Arm")!.sceneObject;

        f.Step(1, 0.1f);
        Assert.True(arm.activeSelf);
        f.Step(4, 0.1f); // 0.4 s
        Assert.True(arm.activeSelf);
        Assert.Equal(0.6f, blinker.tint.a, 4);
        f.Step(2, 0.1f); // 0.6 s
        Assert.False(arm.activeSelf);
        Assert.Equal(0.4f, blinker.tint.a, 4);
        Assert.Equal(0.6f, blinker.paint.color.g, 4);
        // Only g is animated, so r must keep its starting 1.
        Assert.Equal(1f, blinker.paint.color.r);
        // This track sets no interpolation, so the check is a range: at 0.6 s a straight line
        // gives 0.6 and smoothstep 0.648.
        Assert.InRange(blinker.glow, 0.5f, 0.7f);
    }

    [Fact]
    public void Broken_data_names_the_asset_and_the_entry_once_and_the_animator_plays_nothing()
    {
        using var f = new AnimFixture();
        using var log = new LogCapture();
        var c = new AnimatorController { name = "Dancer" };
        c.AddState("A", AnimFixture.Hold("A", "Body", Vector3.UnitX)).transitions.Add(new AnimatorTransition { destination = "Nowhere", hasExitTime = true });
        var (_, bone, _) = Figure(c);
        // Five frames must yield a single error, so a controller that failed is not reported again
        // on each step.
        f.Step(5);
        var errors = log.Lines(LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Dancer", errors[0], StringComparison.Ordinal);
        Assert.Contains("'Nowhere'", errors[0], StringComparison.Ordinal);
        // State A would have put Body at x = 1, so an exact zero proves that nothing was played.
        Assert.Equal(Vector3.Zero, bone.localPosition);

        var clip = new AnimationClip { name = "Wave" };
        // The first key argument is the time, which leaves two values where a position needs
        // three.
        clip.AddTrack("Body", AnimationProperty.LocalPosition, new AnimationKey(0f, 1f, 2f));
        var broken = new AnimatorController { name = "Waver" };
        broken.AddState("Wave", clip);
        var ce = Assert.Throws<InvalidDataException>(broken.Validate);
        Assert.Contains("Wave", ce.Message, StringComparison.Ordinal);
        Assert.Contains("tracks[0]", ce.Message, StringComparison.Ordinal);
        Assert.Contains("needs 3", ce.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Layer 1 overrides Body only while its current state has a track for it, and then in
    /// proportion to the layer weight: base 0 and Wave 4 at weight 0.5 give y = 2.
    /// </summary>
    [Fact]
    public void An_upper_layer_overrides_the_base_by_its_weight()
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        c.AddState("Base", AnimFixture.Hold("Base", "Body", Vector3.Zero, 1f, loop: true));
        c.AddState("Wave", AnimFixture.Hold("Wave", "Body", new Vector3(0f, 4f, 0f), 1f, loop: true), layer: 1);
        c.AddState("Rest", AnimFixture.Hold("Rest", "Body/Arm", new Vector3(1f, 0f, 0f), 1f, loop: true), layer: 1);
        c.Layer(1).weight = 0.5f;
        // Wave was added to this layer first, so Rest is named as the start state. Rest drives
        // only the arm, which leaves Body to the base layer in the first check.
        c.Layer(1).defaultState = "Rest";
        var (_, bone, animator) = Figure(c);
        f.Step();
        Assert.Equal(Vector3.Zero, bone.localPosition);

        // No layer is passed, so the search has to go beyond the base layer.
        animator.Play("Wave"); // found on layer 1
        f.Step();
        AnimFixture.Near(new Vector3(0f, 2f, 0f), bone.localPosition);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Wave"));

        animator.SetLayerWeight(1, 1f);
        f.Step();
        AnimFixture.Near(new Vector3(0f, 4f, 0f), bone.localPosition);
    }
}
