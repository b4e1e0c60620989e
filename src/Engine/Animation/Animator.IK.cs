/*
 * Adjusts an already sampled humanoid pose toward goals that scripts set in a callback. RunIKPass
 * clears the old weights, calls back for each layer that asks for IK, then turns the body and head
 * toward the look target and solves the four limbs. The bone table and bind-time forward
 * directions come from EnsureBound, so binding has to come first. Bone writes go between the
 * guard's Track and Restore calls and its Written call.
 */
using System.Numerics;

namespace PoseParty.Engine;

// The humanoid IK pass: OnAnimatorIK, limb goals, hints and look-at.
public sealed partial class Animator
{
    /// <summary>
    /// The outer index is the goal number, and each row runs from the root of the limb to its tip.
    /// Goals and hints use the same order.
    /// </summary>
    private static readonly HumanBodyBones[][] LimbChains =
    [
        [HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot],
        [HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot],
        [HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand],
        [HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand],
    ];

    internal bool HasIKLayer
    {
        get
        {
            foreach (var l in _rt.Layers)
            {
                if (l.Data.ikPass)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Calls OnAnimatorIK for each IK layer, then moves the mapped limbs and head to the goals set there.</summary>
    internal void RunIKPass()
    {
        var rt = _rt;
        if (controller is null || !HasIKLayer)
        {
            return;
        }

        // Weights last for one pass, so a script has to set its goals again in each callback.
        // Positions and rotations keep their old values but count for nothing at zero weight.
        for (var g = 0; g < 4; g++)
        {
            rt.IK.Goals[g].PositionWeight = 0f;
            rt.IK.Goals[g].RotationWeight = 0f;
            rt.IK.HintWeights[g] = 0f;
        }

        rt.IK.LookWeight = 0f;
        for (var li = 0; li < rt.Layers.Length; li++)
        {
            if (rt.Layers[li].Data.ikPass)
            {
                Runtime.CallAnimatorIK(sceneObject, li);
            }
        }

        // The callback still runs for a non-humanoid rig; just the bone work is skipped.
        if (!isHuman)
        {
            return;
        }

        var guard = rt.IK.IKGuard;
        guard.BeginFrame();
        // Look-at goes first: turning the chest carries the arms along, and the hand goals can
        // then still be met.
        if (rt.IK.LookWeight > 0f)
        {
            ApplyLookAt(guard);
        }

        for (var g = 0; g < 4; g++)
        {
            ApplyGoal(g, guard);
        }

        guard.EndFrame();
    }

    private void ApplyGoal(int goal, PoseGuard guard)
    {
        var rt = _rt;
        var state = rt.IK.Goals[goal];
        if (state.PositionWeight <= 0f && state.RotationWeight <= 0f)
        {
            return;
        }

        var chain = LimbChains[goal];
        var root = rt.IK.Bones[(int)chain[0]];
        var mid = rt.IK.Bones[(int)chain[1]];
        var tip = rt.IK.Bones[(int)chain[2]];
        // The solver needs the whole chain, so one unmapped bone skips the limb.
        if (root is null || mid is null || tip is null)
        {
            return;
        }

        guard.Track(root);
        guard.Track(mid);
        guard.Track(tip);
        guard.Restore(root);
        guard.Restore(mid);
        guard.Restore(tip);
        if (state.PositionWeight > 0f)
        {
            // Moving the upper bones turns the tip with them. Putting its rotation back keeps the
            // animated orientation as the start for the rotation goal.
            var tipRotation = tip.rotation;
            var target = Vector3.Lerp(tip.position, state.Position, state.PositionWeight);
            var h = goal; // hints are ordered like goals: knee of each foot, elbow of each hand
            var hintWeight = rt.IK.HintWeights[h];
            // Without a hint weight, the joint's present position is passed in place of a hint.
            TwoBoneIK.Apply(root, mid, tip, target, hintWeight > 0f ? rt.IK.Hints[h] : mid.position, hintWeight);
            tip.rotation = tipRotation;
        }

        if (state.RotationWeight > 0f)
        {
            tip.rotation = Quaternion.Slerp(tip.rotation, Quaternion.Normalize(state.Rotation), state.RotationWeight);
        }

        guard.Written(root);
        guard.Written(mid);
        guard.Written(tip);
    }

    private void ApplyLookAt(PoseGuard guard)
    {
        var rt = _rt;
        var head = rt.IK.Bones[(int)HumanBodyBones.Head];
        if (head is null)
        {
            return;
        }

        // A clamp of 0 allows 180 degrees, 0.5 allows 90, and 1 stops the look-at altogether.
        var maxAngle = 180f * (1f - rt.IK.LookClamp);
        if (maxAngle <= 0f)
        {
            return;
        }

        var body = rt.IK.Bones[(int)HumanBodyBones.Chest] is not null ? HumanBodyBones.Chest : HumanBodyBones.Spine;
        // Works from body to eyes, so each bone measures its remaining error after the bones above
        // it have turned.
        Turn(body, head, rt.IK.LookWeight * rt.IK.LookBody * 0.5f, maxAngle, guard);
        Turn(HumanBodyBones.Neck, head, rt.IK.LookWeight * rt.IK.LookHead * 0.4f, maxAngle, guard);
        Turn(HumanBodyBones.Head, head, rt.IK.LookWeight * rt.IK.LookHead, maxAngle, guard);
        Turn(HumanBodyBones.LeftEye, null, rt.IK.LookWeight * rt.IK.LookEyes, maxAngle, guard);
        Turn(HumanBodyBones.RightEye, null, rt.IK.LookWeight * rt.IK.LookEyes, maxAngle, guard);
    }

    private void Turn(HumanBodyBones bone, Transform? eyePoint, float fraction, float maxAngle, PoseGuard guard)
    {
        var rt = _rt;
        var t = rt.IK.Bones[(int)bone];
        if (t is null || fraction <= 0f)
        {
            return;
        }

        guard.Track(t);
        guard.Restore(t);
        var from = Vector3.Transform(rt.IK.BoneForward[(int)bone], t.rotation);
        // Body, neck and head aim along the line from the head to the target; an eye passes null
        // and aims from its own position.
        var to = rt.IK.LookAt - (eyePoint ?? t).position;
        if (to.LengthSquared() < 1e-10f || from.LengthSquared() < 1e-10f)
        {
            return;
        }

        var turn = MathUtil.FromToRotation(from, to);
        var angle = MathUtil.Angle(from, to);
        if (angle > maxAngle)
        {
            // Cuts the turn down to the limit: 120 degrees with a limit of 90 keeps 0.75 of it.
            turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
        }

        // The turn is in world space, so it is multiplied on the left of the bone's rotation.
        t.rotation = Quaternion.Slerp(Quaternion.Identity, turn, fraction) * t.rotation;
        guard.Written(t);
    }
}
