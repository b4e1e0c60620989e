/*
 * Ties the tracks of the loaded clips to the transforms and float members they drive, and maps
 * humanoid bones to transforms. EnsureBound walks the clips, gets a slot index per track from
 * BindTrack, then sizes the pose buffers to the number of slots. Tracks with the same path, kind
 * and member share a slot even across clips, which lets the blending code add them up by index.
 * Fallback values are read from the scene at the moment of binding.
 */
using System.Numerics;

namespace PoseParty.Engine;

// Binding the clips' tracks to the transforms and properties they animate.
public sealed partial class Animator
{
    /// <summary>Resolves every clip track and humanoid bone to this hierarchy once; records the values to fall back to.</summary>
    private void EnsureBound()
    {
        var rt = _rt;
        if (rt.Pose.Bound)
        {
            return;
        }

        // Set before the work starts, so an unresolved path is reported once per build of the
        // controller. ClearController resets it, which forces a new bind.
        rt.Pose.Bound = true;
        var keys = new Dictionary<(string, BindingKind, string), int>();
        var bindings = new List<PoseBinding>();
        foreach (var bc in rt.Clips)
        {
            var tracks = bc.Clip.tracks;
            // Entry i belongs to track i, so the clip's track list must keep its order while these
            // indices are in use.
            bc.Bindings = new int[tracks.Count];
            for (var i = 0; i < tracks.Count; i++)
            {
                bc.Bindings[i] = BindTrack(bc.Clip, tracks[i], keys, bindings);
            }
        }

        rt.Pose.Bindings = [.. bindings];
        var n = rt.Pose.Bindings.Length;
        rt.Pose.Acc = new Vector4[n];
        rt.Pose.Weight = new float[n];
        rt.Pose.LayerAcc = new Vector4[n];
        rt.Pose.LayerWeight = new float[n];

        Array.Clear(rt.IK.Bones);
        var rootForward = transform.forward;
        foreach (var m in humanBones)
        {
            // The unsigned cast rejects both ends with one comparison: a bone of -1 becomes a huge
            // number and fails like one past the end.
            if (m is null || (uint)m.bone >= (uint)HumanBodyBones.LastBone)
            {
                continue;
            }

            var t = string.IsNullOrEmpty(m.path) ? transform : transform.Find(m.path);
            if (t is null)
            {
                Log.Warning($"Animator on '{name}': bone {m.bone} path '{m.path}' was not found.");
                continue;
            }

            rt.IK.Bones[(int)m.bone] = t;
            // Keeps the root's forward direction in the bone's own space, so the pose held at
            // binding counts as facing forward.
            rt.IK.BoneForward[(int)m.bone] = Vector3.Transform(rootForward, Quaternion.Inverse(t.rotation));
        }
    }

    private int BindTrack(AnimationClip clip, AnimationTrack track, Dictionary<(string, BindingKind, string), int> keys, List<PoseBinding> bindings)
    {
        var kind = track.property switch
        {
            AnimationProperty.LocalPosition => BindingKind.Position,
            AnimationProperty.LocalRotation or AnimationProperty.LocalEulerAngles => BindingKind.Rotation,
            AnimationProperty.LocalScale => BindingKind.Scale,
            AnimationProperty.Active => BindingKind.Active,
            _ => BindingKind.Float,
        };
        // Transform tracks share an empty member, so a quaternion track and an Euler track on one
        // path land in the same rotation slot.
        var member = kind == BindingKind.Float ? track.member : string.Empty;
        var key = (track.path ?? string.Empty, kind, member);
        if (keys.TryGetValue(key, out var existing))
        {
            return existing;
        }

        var target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
        if (target is null)
        {
            Log.Warning($"Animator on '{name}': clip '{clip.name}' animates '{track.path}', which was not found.");
            // Failures are cached too: the next track with this key gets -1 without another search
            // or warning.
            keys[key] = -1;
            return -1;
        }

        var b = new PoseBinding { Kind = kind, Transform = target };
        if (kind == BindingKind.Float)
        {
            var comp = FloatMemberAccess.FindComponent(target.sceneObject, member, out var memberPath);
            var access = comp is null ? null : FloatMemberAccess.For(comp.GetType(), memberPath);
            if (access is null)
            {
                Log.Warning($"Animator on '{name}': clip '{clip.name}' animates '{member}' on '{track.path}', which is not a writable float there.");
                keys[key] = -1;
                return -1;
            }

            b.Component = comp;
            b.Set = access.Value.Set;
            b.Default = new Vector4(access.Value.Get(comp!), 0f, 0f, 0f);
        }
        else
        {
            // The value in the scene now becomes the fallback wherever clips supply less than full
            // weight.
            b.Default = b.ReadCurrent();
        }

        bindings.Add(b);
        keys[key] = bindings.Count - 1;
        return bindings.Count - 1;
    }
}
