using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// What the player's IK blends out onto at Perform. The show routine fades the rig out over the animator's current
/// state, which was the idle clip: the posed arms folded through the chest and dropped. At Perform the player's
/// controller gets a state "Rest" that holds her pose as it stands; on a right show each posed limb is first laid
/// onto its marker (where the target pose puts it), so a snapped limb stays put and a near one settles into the
/// pose; a wrong show holds the pose the handles left. "Rest" goes on to "Dance" as the idle state does.
/// </summary>
public static class PerformRestPose
{
    public const string StateName = "Rest";

    /// <summary>Gives the player's animator the resting state and plays it from now on.</summary>
    public static void Give(Animator player, IReadOnlyList<IKTarget> handles, bool right)
    {
        if (player.controller is not { } original || original.layers.Count == 0)
        {
            return;
        }

        var tracks = AnimatedChannels(original);
        if (right)
        {
            LayOntoMarkers(player, handles);
        }

        var clip = Capture(player.transform, tracks);
        var controller = WithRestState(original, clip);
        var values = ReadParameters(player, original);
        player.controller = controller;
        for (var i = 0; i < values.Length; i++)
        {
            player.SetFloat(values[i].Name, values[i].Value);
        }

        player.Play(StateName, 0, 0f);
    }

    /// <summary>Every (path, property) that a clip of the controller animates on a transform.</summary>
    internal static List<(string Path, AnimationProperty Property)> AnimatedChannels(AnimatorController controller)
    {
        var seen = new HashSet<(string, bool)>();
        var result = new List<(string, AnimationProperty)>();
        foreach (var clip in Clips(controller))
        {
            foreach (var t in clip.tracks)
            {
                var isRotation = t.property is AnimationProperty.LocalRotation or AnimationProperty.LocalEulerAngles;
                if ((isRotation || t.property == AnimationProperty.LocalPosition) && seen.Add((t.path, isRotation)))
                {
                    result.Add((t.path, isRotation ? AnimationProperty.LocalRotation : AnimationProperty.LocalPosition));
                }
            }
        }

        return result;
    }

    internal static IEnumerable<AnimationClip> Clips(AnimatorController controller)
    {
        foreach (var layer in controller.layers)
        {
            foreach (var state in layer.states)
            {
                if (state.clip is not null)
                {
                    yield return state.clip;
                }

                if (state.blendTree is not null)
                {
                    foreach (var c in TreeClips(state.blendTree))
                    {
                        yield return c;
                    }
                }
            }
        }
    }

    private static IEnumerable<AnimationClip> TreeClips(BlendTree tree)
    {
        foreach (var child in tree.children)
        {
            if (child.clip is not null)
            {
                yield return child.clip;
            }

            if (child.blendTree is not null)
            {
                foreach (var c in TreeClips(child.blendTree))
                {
                    yield return c;
                }
            }
        }
    }

    // Each posed limb reaches its marker from the pose it has now; the animator overwrites these bones at its next
    // sample, so nothing of this stays but the captured clip.
    private static void LayOntoMarkers(Animator player, IReadOnlyList<IKTarget> handles)
    {
        var constraints = player.GetComponentsInChildren<TwoBoneIKConstraint>(true);
        foreach (var handle in handles)
        {
            if (handle.indicatorTransform is not { } marker)
            {
                continue;
            }

            var handleTransform = handle._transform ?? handle.transform;
            foreach (var c in constraints)
            {
                if (!ReferenceEquals(c.target, handleTransform) || c.root is null || c.mid is null || c.tip is null)
                {
                    continue;
                }

                var hint = c.hint is not null ? c.hint.position : c.mid.position;
                var hintWeight = c.hint is not null ? Mathf.Clamp01(c.hintWeight) : 0f;
                var m = marker.position;
                TwoBoneIK.Apply(c.root, c.mid, c.tip, new Vector3(m.X, m.Y, handleTransform.position.Z), hint, hintWeight);
            }
        }
    }

    /// <summary>A one-key clip of the hierarchy's current local pose on the given channels.</summary>
    internal static AnimationClip Capture(Transform root, List<(string Path, AnimationProperty Property)> channels)
    {
        var clip = new AnimationClip { name = StateName, length = 1f, wrapMode = AnimationWrapMode.Loop };
        foreach (var (path, property) in channels)
        {
            var t = path.Length == 0 ? root : root.Find(path);
            if (t is null)
            {
                continue;
            }

            if (property == AnimationProperty.LocalRotation)
            {
                var q = Quaternion.Normalize(t.localRotation);
                clip.AddTrack(path, property, new AnimationKey(0f, q.X, q.Y, q.Z, q.W));
            }
            else
            {
                var p = t.localPosition;
                clip.AddTrack(path, property, new AnimationKey(0f, p.X, p.Y, p.Z));
            }
        }

        return clip;
    }

    /// <summary>A copy of the controller whose first layer also has "Rest", leaving as its default state leaves.</summary>
    private static AnimatorController WithRestState(AnimatorController original, AnimationClip clip)
    {
        var baseLayer = original.layers[0];
        var from = baseLayer.states.Find(s => s.name == baseLayer.defaultState) ?? baseLayer.states[0];
        var rest = new AnimatorStateData
        {
            name = StateName,
            clip = clip,
            speedParameter = from.speedParameter,
            transitions = from.transitions,
        };
        var layer = new AnimatorLayer
        {
            name = baseLayer.name,
            weight = baseLayer.weight,
            defaultState = baseLayer.defaultState,
            ikPass = baseLayer.ikPass,
            states = [.. baseLayer.states, rest],
            anyStateTransitions = baseLayer.anyStateTransitions,
        };
        var copy = new AnimatorController { name = original.name + "+" + StateName, parameters = original.parameters };
        copy.layers.Add(layer);
        for (var i = 1; i < original.layers.Count; i++)
        {
            copy.layers.Add(original.layers[i]);
        }

        return copy;
    }

    private static (string Name, float Value)[] ReadParameters(Animator player, AnimatorController controller)
    {
        var list = new List<(string, float)>();
        foreach (var p in controller.parameters)
        {
            if (p.type != AnimatorParameterType.Trigger)
            {
                list.Add((p.name, player.GetFloat(p.name)));
            }
        }

        return [.. list];
    }
}
