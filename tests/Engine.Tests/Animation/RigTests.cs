/*
 * Checks the two-bone IK and multi-parent constraints by building small hierarchies, stepping the
 * fixture and comparing world positions. A RigBuilder sits on the top object, a Rig on a child of
 * it, and the constraints on children of the Rig. The tests share one concern: a solve must begin
 * from the rest or animated pose of that frame, not from the last solve's output, or partial
 * weights would drift.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Animation;

public class RigTests
{
    private sealed record Chain(SceneObject Character, Rig Rig, TwoBoneIKConstraint Constraint, Transform Tip, Transform Target);

    /// <summary>
    /// At rest the hand lies at the origin. Its target is 1.4 units from the shoulder and the two
    /// bones are about 1.005 each, so full weight can reach it exactly. The elbow is slightly bent
    /// toward the hint, and the target hangs under the character rather than the arm, so solving
    /// does not move it.
    /// </summary>
    private static Chain BuildChain(float rigWeight)
    {
        var character = new SceneObject("Character");
        var shoulder = AnimFixture.Child(character, "Shoulder", new Vector3(0f, 2f, 0f));
        var elbow = AnimFixture.Child(shoulder, "Elbow", new Vector3(0f, -1f, 0.1f));
        var hand = AnimFixture.Child(elbow, "Hand", new Vector3(0f, -1f, -0.1f));
        var hint = AnimFixture.Child(character, "ElbowHint", new Vector3(0f, 1f, 1f));
        var target = AnimFixture.Child(character, "HandTarget", new Vector3(0.6f, 0.8f, 0.4f));
        character.AddComponent<RigBuilder>();
        var rigObject = AnimFixture.Child(character, "Rig", Vector3.Zero);
        var rig = rigObject.AddComponent<Rig>();
        rig.weight = rigWeight;
        var ik = AnimFixture.Child(rigObject, "ArmIK", Vector3.Zero).AddComponent<TwoBoneIKConstraint>();
        ik.root = shoulder.transform;
        ik.mid = elbow.transform;
        ik.tip = hand.transform;
        ik.target = target.transform;
        ik.hint = hint.transform;
        return new Chain(character, rig, ik, hand.transform, target.transform);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_rig_weight_moves_the_tip_that_fraction_of_the_way_and_does_not_build_up(float weight)
    {
        using var f = new AnimFixture();
        var chain = BuildChain(weight);
        var rest = chain.Tip.position;
        // The hand rests at zero, so weight 0.5 expects (0.3, 0.4, 0.2). A solve fed by its own
        // result would be at three quarters of the way after the second frame.
        var expected = Vector3.Lerp(rest, chain.Target.position, weight);

        f.Step();
        AnimFixture.Near(expected, chain.Tip.position);

        // Solving from its own output would creep toward the target frame by frame.
        f.Step(10);
        AnimFixture.Near(expected, chain.Tip.position);
    }

    /// <summary>
    /// Covers an animated pose that equals the last solved one. It must be taken as new input;
    /// mistaking it for leftover solver output would put the earlier pose back and pull the hand
    /// off the target.
    /// </summary>
    [Fact]
    public void An_animator_that_starts_holding_the_solved_pose_is_solved_from_that_pose_at_once()
    {
        using var f = new AnimFixture();
        var chain = BuildChain(1f);
        var shoulder = chain.Character.transform.Find("Shoulder")!;
        var elbow = shoulder.Find("Elbow")!;
        var idle = new AnimationClip { name = "Idle", length = 1f, wrapMode = AnimationWrapMode.Loop };
        idle.AddEuler("Shoulder", (0f, Vector3.Zero));
        idle.AddEuler("Shoulder/Elbow", (0f, Vector3.Zero));
        var controller = new AnimatorController();
        controller.AddState("Idle", idle);
        var animator = chain.Character.AddComponent<Animator>();
        animator.controller = controller;
        f.Step(2);
        AnimFixture.Near(chain.Target.position, chain.Tip.position);

        // The solved pose becomes the animated one, bit for bit, while the rig starts to let go.
        var held = new AnimationClip { name = "Held", length = 1f, wrapMode = AnimationWrapMode.Loop };
        foreach (var (path, t) in new[] { ("Shoulder", shoulder), ("Shoulder/Elbow", elbow) })
        {
            // The rotations are copied as raw components, since a trip through Euler angles would
            // lose the exact match.
            var q = t.localRotation;
            held.AddTrack(path, AnimationProperty.LocalRotation, new AnimationKey(0f, q.X, q.Y, q.Z, q.W));
        }

        var holding = new AnimatorController();
        holding.AddState("Held", held);
        animator.controller = holding;
        // The clip itself now puts the hand on the target, so the start and the goal of the solve
        // coincide and any weight must give the same position.
        chain.Rig.weight = 0.5f;
        f.Step();
        AnimFixture.Near(chain.Target.position, chain.Tip.position, 1e-3f);
        chain.Rig.weight = 0f;
        f.Step();
        AnimFixture.Near(chain.Target.position, chain.Tip.position, 1e-3f);
    }

    [Fact]
    public void Rig_weight_and_constraint_weight_multiply_and_lowering_them_returns_toward_the_rest_pose()
    {
        using var f = new AnimFixture();
        var chain = BuildChain(1f);
        var rest = chain.Tip.position;
        f.Step();
        AnimFixture.Near(chain.Target.position, chain.Tip.position);

        chain.Rig.weight = 0.5f;
        chain.Constraint.weight = 0.5f;
        f.Step();
        // The weights multiply to 0.25, so the hand is expected at (0.15, 0.2, 0.1).
        AnimFixture.Near(Vector3.Lerp(rest, chain.Target.position, 0.25f), chain.Tip.position);

        // A rig weight of zero is enough to release the arm, although the constraint's own weight
        // is still 0.5.
        chain.Rig.weight = 0f;
        f.Step();
        AnimFixture.Near(rest, chain.Tip.position);
    }

    [Fact]
    public void Multi_parent_follows_its_sources_by_weight_keeping_the_offsets_from_the_start()
    {
        using var f = new AnimFixture();
        var root = new SceneObject("Root");
        root.AddComponent<RigBuilder>();
        var ground = AnimFixture.Child(root, "Ground", new Vector3(0f, 0f, 0f));
        var hand = AnimFixture.Child(root, "Hand", new Vector3(2f, 1f, 0f));
        var prop = AnimFixture.Child(root, "Prop", new Vector3(1f, 1f, 0f));
        var rig = AnimFixture.Child(root, "Rig", Vector3.Zero).AddComponent<Rig>();
        var mp = AnimFixture.Child(rig.sceneObject, "PropParent", Vector3.Zero).AddComponent<MultiParentConstraint>();
        mp.constrainedObject = prop.transform;
        mp.sourceObjects = [new WeightedTransform(ground.transform, 1f), new WeightedTransform(hand.transform, 0f)];

        // This step runs before any source moves, so the offsets are those of the starting layout.
        f.Step();
        AnimFixture.Near(new Vector3(1f, 1f, 0f), prop.transform.position);

        // Offsets at the start: +(1,1,0) from the ground, -(1,0,0) from the hand.
        ground.transform.localPosition = new Vector3(0f, 0f, 3f);
        hand.transform.localPosition = new Vector3(2f, 5f, 0f);
        // The hand moved too, but with weight 0 it contributes nothing; the prop follows only the
        // ground's 3 units along z.
        f.Step();
        AnimFixture.Near(new Vector3(1f, 1f, 3f), prop.transform.position);

        var sources = new List<WeightedTransform>(mp.sourceObjects);
        sources[0].weight = 0f;
        sources[1].weight = 1f;
        mp.sourceObjects = sources;
        // With the weights swapped, the prop sits one unit to the left of the hand: (2, 5, 0)
        // minus (1, 0, 0).
        f.Step();
        AnimFixture.Near(new Vector3(1f, 5f, 0f), prop.transform.position);

        // Both weights are now 1 and count by their share of the sum, so the prop lands midway
        // between (1, 1, 3) and (1, 5, 0).
        mp.SetWeight(0, 1f);
        f.Step();
        AnimFixture.Near(new Vector3(1f, 3f, 1.5f), prop.transform.position);

        // Rotating the hand source carries its share of the object around it.
        mp.SetWeight(0, 0f);
        // A quarter turn about Z takes the offset (-1, 0, 0) to (0, -1, 0), which puts the prop
        // below the hand at (2, 4, 0).
        hand.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        f.Step();
        AnimFixture.Near(new Vector3(2f, 4f, 0f), prop.transform.position);
    }
}
