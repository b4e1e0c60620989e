/*
 * Exercises the animator by building small scenes in code, stepping them through an AnimFixture
 * and comparing the resulting transforms. HandAndGaze is the script under the IK pass: on each
 * call it hands the animator goals read from two scene transforms, so a test steers the body by
 * moving those transforms or changing handWeight. HumanoidIKTests.Humanoid builds the rigged
 * figure that both the IK test and the allocation test use. The other tests drive a single "Body"
 * child with a short position clip and cover copying, the first pose and rebinding. Clip tests
 * count on the first step sampling time zero, so N steps amount to N - 1 advances of the clock.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Animation;

/// <summary>Drives the right hand and the gaze during the IK pass, as a character's IK script does.</summary>
public sealed class HandAndGaze : Behaviour
{
    public Transform? hand;
    public Transform? look;
    public float handWeight = 1f;
    public int calls;

    /// <summary>
    /// Goals and weights are sent again on each call, so a change a test makes to the hand
    /// transform or handWeight between steps takes effect at the next pass. The counter goes up
    /// before the null checks, so it counts passes even when neither goal is set. The Animator must
    /// sit on the same object as this script.
    /// </summary>
    protected internal override void OnAnimatorIK(int layerIndex)
    {
        calls++;
        var animator = GetComponent<Animator>()!;
        if (hand is not null)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, handWeight);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, handWeight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, hand.position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, hand.rotation);
        }

        if (look is not null)
        {
            animator.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
            animator.SetLookAtPosition(look.position);
        }
    }
}

public class HumanoidIKTests
{
    /// <summary>
    /// Local offsets add up to world positions that the tests rely on: the right upper arm sits at
    /// (-0.2, 1.5, 0), the hand at (-0.8, 1.5, 0) and the head at (0, 1.7, 0). Each arm bone is 0.3
    /// long, so the hand reaches goals up to 0.6 from the upper arm. Moving a joint here changes
    /// what the IK test can reach.
    /// </summary>
    internal static (SceneObject Root, Animator Animator) Humanoid(AnimFixture f)
    {
        var root = new SceneObject("Dancer");
        var hips = AnimFixture.Child(root, "Hips", new Vector3(0f, 1f, 0f));
        var spine = AnimFixture.Child(hips, "Spine", new Vector3(0f, 0.2f, 0f));
        var chest = AnimFixture.Child(spine, "Chest", new Vector3(0f, 0.2f, 0f));
        var neck = AnimFixture.Child(chest, "Neck", new Vector3(0f, 0.2f, 0f));
        AnimFixture.Child(neck, "Head", new Vector3(0f, 0.1f, 0f));
        var upper = AnimFixture.Child(chest, "RightUpperArm", new Vector3(-0.2f, 0.1f, 0f));
        var lower = AnimFixture.Child(upper, "RightLowerArm", new Vector3(-0.3f, 0f, 0f));
        AnimFixture.Child(lower, "RightHand", new Vector3(-0.3f, 0f, 0f));
        var animator = root.AddComponent<Animator>();
        var c = new AnimatorController { name = "Body" };
        // The clip's Hips value equals the built local position, so playing Idle leaves the
        // skeleton where it was built and any movement comes from IK.
        c.AddState("Idle", AnimFixture.Hold("Idle", "Hips", new Vector3(0f, 1f, 0f), 1f, loop: true));
        animator.controller = c;
        // Paths start below the animator's own object and must match the child names above. Bones
        // without an entry, such as LeftFoot, have no transform to return.
        animator.humanBones =
        [
            new(HumanBodyBones.Hips, "Hips"),
            new(HumanBodyBones.Spine, "Hips/Spine"),
            new(HumanBodyBones.Chest, "Hips/Spine/Chest"),
            new(HumanBodyBones.Neck, "Hips/Spine/Chest/Neck"),
            new(HumanBodyBones.Head, "Hips/Spine/Chest/Neck/Head"),
            new(HumanBodyBones.RightUpperArm, "Hips/Spine/Chest/RightUpperArm"),
            new(HumanBodyBones.RightLowerArm, "Hips/Spine/Chest/RightUpperArm/RightLowerArm"),
            new(HumanBodyBones.RightHand, "Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand"),
        ];
        return (root, animator);
    }

    [Fact]
    public void Goals_set_during_the_IK_pass_move_the_hand_and_turn_the_head()
    {
        using var f = new AnimFixture();
        var (root, animator) = Humanoid(f);
        var hand = new SceneObject("HandGoal").transform;
        // The goal lies (-0.3, -0.3, 0.3) from the upper arm, a distance of about 0.52. That is
        // inside the 0.6 reach, so full weight can put the hand exactly on it.
        hand.position = new Vector3(-0.5f, 1.2f, 0.3f);
        hand.rotation = MathUtil.FromEuler(0f, 0f, 40f);
        var look = new SceneObject("LookGoal").transform;
        var ik = root.AddComponent<HandAndGaze>();
        ik.hand = hand;
        ik.look = look;
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        // The look goal is level with the head and equally far along X and Z, so the expected gaze
        // is a flat 45 degree turn, about (0.707, 0, 0.707).
        look.position = head.position + new Vector3(1f, 0f, 1f);
        var rightHand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        // Read before the first step, because the solve moves this transform. The later
        // half-weight and zero-weight checks measure from this value.
        var rest = rightHand.position;

        f.Step();
        Assert.Equal(1, ik.calls);
        AnimFixture.Near(hand.position, rightHand.position);
        Assert.True(MathUtil.Angle(hand.rotation, rightHand.rotation) < 0.05f);
        var gaze = Vector3.Transform(Vector3.UnitZ, head.rotation);
        AnimFixture.Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), gaze, 1e-3f);

        // Half the weight goes half the way, frame after frame; none leaves the arm at rest.
        ik.handWeight = 0.5f;
        f.Step(3);
        // The midpoint of (-0.8, 1.5, 0) and (-0.5, 1.2, 0.3) is (-0.65, 1.35, 0.15). Were each
        // frame to start from the last solved pose, three steps would overshoot it.
        AnimFixture.Near(Vector3.Lerp(rest, hand.position, 0.5f), rightHand.position);
        ik.handWeight = 0f;
        f.Step();
        AnimFixture.Near(rest, rightHand.position);
        Assert.Null(animator.GetBoneTransform(HumanBodyBones.LeftFoot));
    }

    [Fact]
    public void A_copy_of_an_animated_object_plays_on_its_own()
    {
        using var f = new AnimFixture();
        var c = new AnimatorController { name = "C" };
        var clip = new AnimationClip { name = "Up", length = 1f };
        // Linear keys from 0 to 1 over one second make the body's height equal to the clip time,
        // so the positions below can be read as seconds.
        clip.AddPosition("Body", (0f, Vector3.Zero), (1f, new Vector3(0f, 1f, 0f))).interpolation = KeyInterpolation.Linear;
        c.AddState("Up", clip);
        var original = new SceneObject("Original");
        var body = AnimFixture.Child(original, "Body", Vector3.Zero);
        original.AddComponent<Animator>().controller = c;
        f.Step(11, 0.05f); // 0.5 s

        var copy = SceneObject.Instantiate(original);
        // The same step takes the original from 0.5 to 0.55 and gives the copy its first sample,
        // at time zero. The copy's body therefore stands at 0 with a normalized time of 0, which
        // shows that playback time is not shared or carried over.
        f.Step(1, 0.05f);
        AnimFixture.Near(new Vector3(0f, 0.55f, 0f), body.transform.localPosition);
        AnimFixture.Near(Vector3.Zero, copy.transform.Find("Body")!.localPosition);
        Assert.Equal(0f, copy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}

public class AnimatorFirstPoseTests
{
    [Fact]
    public void An_animator_switched_off_before_its_first_frame_holds_its_default_states_first_pose()
    {
        using var f = new AnimFixture();
        var clip = new AnimationClip { name = "Pose", length = 1f };
        // The first key differs from both the built position (0) and the last key (4), so a height
        // of exactly 2 can only come from sampling the clip at its start.
        clip.AddPosition("Body", (0f, new Vector3(0f, 2f, 0f)), (1f, new Vector3(0f, 4f, 0f)));
        var c = new AnimatorController { name = "C" };
        c.AddState("Pose", clip);
        var figure = new SceneObject("Figure");
        // The figure stays inactive while it is put together, so the animator already has its
        // controller when the object becomes active. It is then disabled before any step runs,
        // which is the case under test.
        figure.SetActive(false);
        var body = AnimFixture.Child(figure, "Body", Vector3.Zero);
        var animator = figure.AddComponent<Animator>();
        animator.controller = c;
        figure.SetActive(true);
        animator.enabled = false;
        f.Step(3, 0.05f);

        AnimFixture.Near(new Vector3(0f, 2f, 0f), body.transform.localPosition);
    }
}

public class AnimatorRebindTests
{
    [Fact]
    public void Rebind_restores_the_bound_pose_and_restarts_from_the_default_state_with_new_paths()
    {
        using var f = new AnimFixture();
        var clip = new AnimationClip { name = "Slide", length = 1f };
        clip.AddPosition("Body", (0f, new Vector3(1f, 0f, 0f)), (1f, new Vector3(3f, 0f, 0f))).interpolation = KeyInterpolation.Linear;
        var c = new AnimatorController { name = "C" };
        c.AddState("Slide", clip);
        var root = new SceneObject("Root");
        // The built height of 7 is nowhere on the clip's path, which runs along X at height 0, so
        // a restored pose cannot be mistaken for a sampled one.
        var body = AnimFixture.Child(root, "Body", new Vector3(0f, 7f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.controller = c;
        f.Step(11, 0.05f);
        // Eleven steps make ten advances of 0.05, so the clip is at 0.5 s, halfway from x = 1 to x
        // = 3.
        AnimFixture.Near(new Vector3(2f, 0f, 0f), body.transform.localPosition);

        animator.Rebind();
        // No step lies between Rebind and this check, so Rebind itself has to write the bound pose
        // back.
        AnimFixture.Near(new Vector3(0f, 7f, 0f), body.transform.localPosition);

        // A new object at the path is picked up by the next sample.
        body.name = "Old";
        var replacement = AnimFixture.Child(root, "Body", Vector3.Zero);
        f.Step(1, 0.05f);
        AnimFixture.Near(new Vector3(1f, 0f, 0f), replacement.transform.localPosition);
        // The renamed object keeps the restored pose. Had the animator held on to the old
        // transform, the sample would have moved it to (1, 0, 0).
        AnimFixture.Near(new Vector3(0f, 7f, 0f), body.transform.localPosition);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}

public class AnimationAllocationTests
{
    /// <summary>
    /// Puts a blend tree, an any-state transition, a clip event, the IK pass and a rig constraint
    /// on one figure, then requires zero bytes allocated over 300 frames. A feature added to the
    /// per-frame path is only covered if this scene uses it.
    /// </summary>
    [Fact]
    public void Steady_state_sampling_ik_rigs_and_events_allocate_nothing()
    {
        using var f = new AnimFixture();
        var (root, animator) = HumanoidIKTests.Humanoid(f);
        var c = animator.controller!;
        c.AddParameter("Blend", AnimatorParameterType.Float, 0.3f);
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        var loop = AnimFixture.Hold("Loop", "Hips/Spine", new Vector3(0f, 0.2f, 0f), 0.3f, loop: true);
        loop.AddEvent(0.1f, "OnLoop");
        // Walk has no clip of its own. Its motion comes from the blend tree, and its speed from
        // the parameter that the measured loop keeps changing.
        var walk = c.AddState("Walk", null);
        walk.speedParameter = "Speed";
        walk.blendTree = new BlendTree
        {
            parameter = "Blend",
            children =
            [
                new BlendTreeChild { threshold = 0f, clip = loop },
                new BlendTreeChild { threshold = 1f, clip = AnimFixture.Hold("Lean", "Hips/Spine", new Vector3(0.1f, 0.2f, 0f), 0.3f, loop: true) },
            ],
        };
        c.Layer().anyStateTransitions.Add(new AnimatorTransition
        {
            destination = "Walk",
            duration = 0.1f,
            conditions = [new AnimatorCondition { parameter = "Go" }],
        });
        root.AddComponent<EventCounter>();
        var ik = root.AddComponent<HandAndGaze>();
        ik.hand = new SceneObject("HandGoal").transform;
        ik.hand.position = new Vector3(-0.4f, 1.3f, 0.2f);
        ik.look = new SceneObject("LookGoal").transform;
        ik.look.position = new Vector3(0.5f, 1.6f, 2f);

        root.AddComponent<RigBuilder>();
        var rig = AnimFixture.Child(root, "Rig", Vector3.Zero).AddComponent<Rig>();
        rig.weight = 0.7f;
        var prop = AnimFixture.Child(root, "Prop", new Vector3(0f, 1f, 0.5f));
        var mp = AnimFixture.Child(rig.sceneObject, "PropParent", Vector3.Zero).AddComponent<MultiParentConstraint>();
        mp.constrainedObject = prop.transform;
        // One source is the hand that the IK pass moves, so the constraint gets a changing input
        // and has real work to do.
        mp.sourceObjects = [new WeightedTransform(animator.GetBoneTransform(HumanBodyBones.RightHand), 0.5f), new WeightedTransform(root.transform, 0.5f)];

        animator.SetTrigger("Go");
        // Runs the scene through its first-use work, such as lazy setup and the first transition,
        // before the counter is read. Without this warm-up those one-time allocations would count
        // against the steady state.
        f.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // Speed cycles through 1, 1.1 and 1.2 and Blend through 0 to 0.9, while Go fires at
            // frames 0, 50, 100 and so on up to 250. Parameter writes and repeated transitions are
            // thus measured too.
            animator.SetFloat("Speed", 1f + (i % 3 * 0.1f));
            animator.SetFloat("Blend", (i % 10) / 10f);
            if (i % 50 == 0)
            {
                animator.SetTrigger("Go");
            }

            f.Runtime.Step(1f / 60f);
        }

        // Taken before the assertions, which may allocate themselves. The counter covers the
        // current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: zero allocations would prove little if the clip events had
        // not fired. The count includes the warm-up steps.
        Assert.True(root.GetComponent<EventCounter>()!.loops > 10);
        Assert.Equal(0, allocated);
    }
}
