/*
 * Turns motions at a given normalized time into one weighted sum per binding slot. AccumulateLayer
 * feeds the playing state, and the next one during a fade, to Accumulate, which recurses through
 * blend trees down to clips. MergeLayer then lays an upper layer over the result so far, and
 * Resolve turns a sum and its weight into a usable value. The sum and weight arrays must be
 * cleared by the caller before a layer is accumulated into them.
 */
using System.Numerics;

namespace PoseParty.Engine;

// Blending: sampling motions (clips and 1D blend trees) into weighted pose sums and merging the layers.
public sealed partial class Animator
{
    /// <summary>
    /// Gives the seconds one cycle takes, blended like the pose. Children of 1 s and 2 s at an
    /// upper weight of 0.25 give 1.25 s. An empty motion counts as 1 s, so callers have a length to
    /// divide by.
    /// </summary>
    private float Length(MotionNode? node)
    {
        if (node is null)
        {
            return 1f;
        }

        if (node.Clip is not null)
        {
            return node.Clip.Clip.duration;
        }

        var n = node.Children.Length;
        if (n == 0)
        {
            return 1f;
        }

        Segment(node, out var i0, out var i1, out var w1);
        var l0 = Length(node.Children[i0]) / node.TimeScales[i0];
        if (w1 <= 0f)
        {
            return l0;
        }

        var l1 = Length(node.Children[i1]) / node.TimeScales[i1];
        return (l0 * (1f - w1)) + (l1 * w1);
    }

    /// <summary>The two children around the parameter value, and the weight of the upper one.</summary>
    private void Segment(MotionNode node, out int i0, out int i1, out float w1)
    {
        // Needs at least one child and ascending thresholds; callers test for an empty node first.
        var th = node.Thresholds;
        var v = _rt.Params.Values[node.Param];
        var n = th.Length;
        if (n == 1 || v <= th[0])
        {
            i0 = i1 = 0;
            w1 = 0f;
            return;
        }

        if (v >= th[n - 1])
        {
            i0 = i1 = n - 1;
            w1 = 0f;
            return;
        }

        var i = 0;
        // With thresholds 0, 1, 3 and a value of 2, the loop stops at i = 1 and the upper weight
        // is (2 - 1) / (3 - 1) = 0.5.
        while (i < n - 2 && v > th[i + 1])
        {
            i++;
        }

        i0 = i;
        i1 = i + 1;
        var span = th[i1] - th[i0];
        w1 = span > 0f ? (v - th[i0]) / span : 0f;
    }

    private static float ClipTime(AnimationClip clip, float normalized, bool loop)
    {
        var len = clip.duration;
        if (loop)
        {
            // Floor also wraps negative times forward: -0.25 becomes 0.75, so backward play loops
            // properly.
            var f = normalized - MathF.Floor(normalized);
            return f * len;
        }

        return Mathf.Clamp01(normalized) * len;
    }

    private void Accumulate(MotionNode? node, float normalized, float weight, Vector4[] acc, float[] wsum)
    {
        if (node is null || weight <= 0f)
        {
            return;
        }

        if (node.Clip is { } bc)
        {
            var clip = bc.Clip;
            var t = ClipTime(clip, normalized, clip.isLooping);
            var tracks = clip.tracks;
            var binds = bc.Bindings;
            var all = _rt.Pose.Bindings;
            for (var i = 0; i < binds.Length; i++)
            {
                var b = binds[i];
                if (b < 0)
                {
                    continue;
                }

                var track = tracks[i];
                var v = track.Sample(t);
                if (track.property == AnimationProperty.LocalEulerAngles)
                {
                    v = PoseBinding.Quat(MathUtil.FromEuler(v.X, v.Y, v.Z));
                }

                if (all[b].Kind == BindingKind.Rotation)
                {
                    v = Vector4.Normalize(v);
                    // A quaternion and its negation are the same rotation, but opposite signs
                    // would cancel in the sum. Each sample is flipped to the side of the slot's
                    // default.
                    if (Vector4.Dot(v, all[b].Default) < 0f)
                    {
                        v = -v;
                    }
                }

                acc[b] += v * weight;
                wsum[b] += weight;
            }

            return;
        }

        if (node.Children.Length == 0)
        {
            return;
        }

        Segment(node, out var i0, out var i1, out var w1);
        // The two shares add up to the weight passed in, so nesting trees keeps the total
        // unchanged.
        Accumulate(node.Children[i0], normalized, weight * (1f - w1), acc, wsum);
        if (w1 > 0f)
        {
            Accumulate(node.Children[i1], normalized, weight * w1, acc, wsum);
        }
    }

    private BoundClip? Heaviest(MotionNode? node)
    {
        while (node is not null)
        {
            if (node.Clip is not null)
            {
                return node.Clip;
            }

            if (node.Children.Length == 0)
            {
                return null;
            }

            Segment(node, out var i0, out var i1, out var w1);
            // A tie at 0.5 goes to the lower child.
            node = node.Children[w1 > 0.5f ? i1 : i0];
        }

        return null;
    }

    private static Vector4 Resolve(PoseBinding binding, Vector4 acc, float w)
    {
        if (w <= 1e-6f)
        {
            return binding.Default;
        }

        if (w < 0.999999f)
        {
            // Fills the missing share from the default: a summed weight of 0.25 gets 0.75 of the
            // default added.
            acc += binding.Default * (1f - w);
        }
        else if (w > 1.000001f)
        {
            acc /= w;
        }

        if (binding.Kind == BindingKind.Rotation)
        {
            var len = acc.Length();
            // Summed quaternions lose unit length, so they are rescaled; a sum that cancelled out
            // to almost nothing has no direction and gives the default.
            return len > 1e-8f ? acc / len : binding.Default;
        }

        return acc;
    }

    private void MergeLayer(float layerWeight)
    {
        var rt = _rt;
        for (var b = 0; b < rt.Pose.Bindings.Length; b++)
        {
            var lw = rt.Pose.LayerWeight[b];
            // Slots this layer doesn't animate keep the result of the layers below.
            if (lw <= 1e-6f)
            {
                continue;
            }

            var binding = rt.Pose.Bindings[b];
            var upper = rt.Pose.LayerAcc[b] / lw;
            var lower = Resolve(binding, rt.Pose.Acc[b], rt.Pose.Weight[b]);
            var t = layerWeight * MathF.Min(lw, 1f);
            Vector4 merged;
            if (binding.Kind == BindingKind.Rotation)
            {
                if (Vector4.Dot(upper, lower) < 0f)
                {
                    upper = -upper;
                }

                merged = Vector4.Normalize(Vector4.Lerp(lower, Vector4.Normalize(upper), t));
            }
            else
            {
                merged = Vector4.Lerp(lower, upper, t);
            }

            rt.Pose.Acc[b] = merged;
            // The merged value is complete, so full weight stops a later Resolve from mixing in
            // the default again.
            rt.Pose.Weight[b] = 1f;
        }
    }

    private void AccumulateLayer(LayerRuntime l, Vector4[] acc, float[] wsum)
    {
        if (l.Playing.State < 0)
        {
            return;
        }

        if (l.Next.State < 0)
        {
            Accumulate(l.States[l.Playing.State].Motion, l.Playing.Time, 1f, acc, wsum);
            return;
        }

        // A fade without duration counts as finished, which also avoids dividing by zero.
        var w = l.Fade.Duration > 0f ? Mathf.Clamp01(l.Fade.Elapsed / l.Fade.Duration) : 1f;
        Accumulate(l.States[l.Playing.State].Motion, l.Playing.Time, 1f - w, acc, wsum);
        Accumulate(l.States[l.Next.State].Motion, l.Next.Time, w, acc, wsum);
    }
}
