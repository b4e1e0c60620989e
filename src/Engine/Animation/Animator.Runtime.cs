/*
 * Plays an animator controller: it builds index tables from the asset, binds clips to the
 * hierarchy, steps each layer's states and writes the blended pose. Sample is the entry point and
 * runs those stages in that order; RunIKPass then bends the finished pose toward goals set by
 * scripts. The stages share one AnimatorRuntime, whose arrays refer to each other by index, so
 * parameters, states and binding slots must be rebuilt together. State times are normalized, with
 * 1 meaning one full cycle, while fades are counted in seconds.
 */
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// One clip plus where each of its tracks goes. States and blend trees that use the same clip share
/// a single instance within a build.
/// </summary>
internal sealed class BoundClip(AnimationClip clip)
{
    public readonly AnimationClip Clip = clip;
    /// <summary>
    /// Slot per track, in track order, with -1 for a track that found no target. It is empty until
    /// EnsureBound runs, and Accumulate then adds nothing for the clip.
    /// </summary>
    public int[] Bindings = [];
}

/// <summary>A clip leaf or a 1D blend node, with its children sorted by threshold.</summary>
internal sealed class MotionNode
{
    public BoundClip? Clip;
    /// <summary>
    /// Index of the blend parameter in Values. A clip leaf keeps -1, which is fine because Segment
    /// is reached for blend nodes alone.
    /// </summary>
    public int Param = -1;
    /// <summary>
    /// Children, Thresholds and TimeScales are parallel arrays; sorting or filtering one means
    /// doing the same to the others.
    /// </summary>
    public MotionNode[] Children = [];
    public float[] Thresholds = [];
    public float[] TimeScales = [];
    public bool Loop;
}

/// <summary>
/// A transition condition with its parameter name already resolved to an index.
/// </summary>
internal struct ConditionRuntime
{
    public AnimatorConditionMode Mode;
    public int Param;
    public float Threshold;
    /// <summary>
    /// Marks parameters that ConsumeTriggers sets back to 0 once the transition is taken.
    /// </summary>
    public bool IsTrigger;
}

internal sealed class TransitionRuntime
{
    public AnimatorTransition Data = null!;
    /// <summary>
    /// Index into the States of the same layer, as found by LayerRuntime.Find.
    /// </summary>
    public int Destination;
    public ConditionRuntime[] Conditions = [];
}

/// <summary>
/// A state's asset data next to its precomputed hashes, motion and outgoing transitions.
/// </summary>
internal sealed class StateRuntime
{
    public AnimatorStateData Data = null!;
    public int ShortHash;
    public int FullHash;
    public int TagHash;
    public MotionNode? Motion;
    /// <summary>
    /// Index of the parameter that multiplies the state's speed, or -1 for none.
    /// </summary>
    public int SpeedParam = -1;
    public bool Loop;
    public TransitionRuntime[] Transitions = [];
}

/// <summary>
/// A layer's fixed tables together with its playback position. Current and Next are state indices,
/// and a fade is running exactly while Next is 0 or higher.
/// </summary>
internal sealed class LayerRuntime
{
    public AnimatorLayer Data = null!;
    public StateRuntime[] States = [];
    public TransitionRuntime[] AnyState = [];
    /// <summary>
    /// Stays -1 for a layer without states; BuildController picks one for each other layer.
    /// </summary>
    public int DefaultIndex = -1;
    public float Weight = 1f;

    /// <summary>
    /// With -1 nothing has been entered yet, and the next step enters the default state.
    /// </summary>
    public int Current = -1;
    /// <summary>
    /// Grows past 1 instead of wrapping: 2.25 on a looping state is a quarter into the third pass.
    /// </summary>
    public float Time;
    /// <summary>
    /// Time before the latest step. Events and exit times are tested against the stretch between
    /// Prev and Time.
    /// </summary>
    public float Prev;
    /// <summary>
    /// True until the events at the entry time have been queued, so an event lying exactly on the
    /// start isn't missed.
    /// </summary>
    public bool Entered;

    public int Next = -1;
    public float NextTime;
    public float NextPrev;
    public bool NextEntered;
    /// <summary>
    /// Seconds of fade done so far, compared with Duration to get the weight of Next.
    /// </summary>
    public float Elapsed;
    public float Duration;

    /// <summary>
    /// A pending request to change state. StepLayer picks it up on its next run, so a request set
    /// in between takes effect there.
    /// </summary>
    public bool HasRequest;
    public int RequestState;
    /// <summary>
    /// Normalized start time; negative infinity means that the request named none.
    /// </summary>
    public float RequestTime;
    public float RequestFade;
    /// <summary>
    /// When true, RequestFade is in seconds; otherwise it is a fraction of the current state's
    /// length.
    /// </summary>
    public bool RequestFixed;

    /// <summary>
    /// Accepts the hash of the bare state name or of "layer.state" and returns the first match in
    /// list order, or -1.
    /// </summary>
    public int Find(int hash)
    {
        for (var i = 0; i < States.Length; i++)
        {
            if (States[i].ShortHash == hash || States[i].FullHash == hash)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Puts playback back to "nothing entered", so the next step starts the default state. A
    /// pending request and the layer weight stay as they are.
    /// </summary>
    public void ResetPlayback()
    {
        Current = -1;
        Next = -1;
        Time = Prev = NextTime = NextPrev = Elapsed = Duration = 0f;
        Entered = NextEntered = false;
    }
}

internal struct IKGoalState
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>
    /// Both weights are zeroed at the start of an IK pass; a goal has no effect unless one of them
    /// is raised in the callback.
    /// </summary>
    public float PositionWeight;
    public float RotationWeight;
}

/// <summary>Everything an animator builds and tracks at run time; one per animator, never copied.</summary>
internal sealed class AnimatorRuntime
{
    /// <summary>
    /// The controller the tables were built from, compared by reference to notice a swap.
    /// </summary>
    public AnimatorController? Controller;
    public bool Broken;
    public LayerRuntime[] Layers = [];
    /// <summary>
    /// Current parameter values by index, with bools and triggers stored as 0 or 1.
    /// </summary>
    public float[] Values = [];
    public AnimatorParameterType[] ParamTypes = [];
    /// <summary>
    /// Maps a parameter's name hash to its index in Values and ParamTypes.
    /// </summary>
    public readonly Dictionary<int, int> ParamIndex = [];
    public readonly HashSet<int> WarnedParams = [];
    public readonly HashSet<string> WarnedEvents = new(StringComparer.Ordinal);
    public readonly List<BoundClip> Clips = [];

    public bool Bound;
    public PoseBinding[] Bindings = [];
    /// <summary>
    /// Acc holds the weighted sum per slot and Weight the total that went into it. The LayerAcc
    /// pair does the same for one upper layer before it is merged.
    /// </summary>
    public Vector4[] Acc = [];
    public float[] Weight = [];
    public Vector4[] LayerAcc = [];
    public float[] LayerWeight = [];

    /// <summary>
    /// Indexed by bone number; null where the bone has no mapping or its path wasn't found.
    /// </summary>
    public readonly Transform?[] Bones = new Transform?[(int)HumanBodyBones.LastBone];
    public readonly Vector3[] BoneForward = new Vector3[(int)HumanBodyBones.LastBone];
    public readonly IKGoalState[] Goals = new IKGoalState[4];
    public readonly Vector3[] Hints = new Vector3[4];
    public readonly float[] HintWeights = new float[4];
    public Vector3 LookAt;
    public float LookWeight;
    public float LookBody;
    public float LookHead;
    public float LookEyes;
    public float LookClamp;
    public readonly PoseGuard IKGuard = new();
}

public sealed partial class Animator
{
    /// <summary>
    /// Row order is the goal index that ApplyGoal receives, so the rows can't be rearranged without
    /// changing which limb a goal moves.
    /// </summary>
    private static readonly HumanBodyBones[][] LimbChains =
    [
        [HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot],
        [HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot],
        [HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand],
        [HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand],
    ];

    /// <summary>Builds parameters and state tables when the controller is new or changed.</summary>
    private void EnsureController()
    {
        var rt = _rt;
        // After a failed build the layer table is empty and wouldn't match the controller's count.
        // Testing Broken first keeps the same controller from being rebuilt and logged over and
        // over.
        if (ReferenceEquals(rt.Controller, controller) &&
            (controller is null || rt.Broken || rt.Layers.Length == controller.layers.Count))
        {
            return;
        }

        rt.Controller = controller;
        rt.Broken = false;
        try
        {
            BuildController();
        }
        catch (InvalidDataException e)
        {
            // A broken controller or clip is reported once; the animator then plays nothing.
            rt.Broken = true;
            Log.Error($"Animator on '{name}': {e.Message}");
            ClearController();
        }
    }

    /// <summary>
    /// Leaves the runtime with nothing to play, and is used both before a build and after a failed
    /// one. Resetting Bound makes the next EnsureBound drop the old slots too.
    /// </summary>
    private void ClearController()
    {
        var rt = _rt;
        rt.ParamIndex.Clear();
        rt.Clips.Clear();
        rt.Bound = false;
        rt.Layers = [];
        rt.Values = [];
        rt.ParamTypes = [];
    }

    /// <summary>
    /// Parameters have to be filled before the states, whose trees, speed parameters and conditions
    /// look them up by hash.
    /// </summary>
    private void BuildController()
    {
        var rt = _rt;
        ClearController();
        if (controller is null)
        {
            return;
        }

        controller.Validate();
        var ps = controller.parameters;
        rt.Values = new float[ps.Count];
        rt.ParamTypes = new AnimatorParameterType[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            rt.ParamTypes[i] = p.type;
            // A single float array serves all types, which lets conditions and blend trees read
            // any parameter the same way.
            rt.Values[i] = p.type switch
            {
                AnimatorParameterType.Float => p.defaultFloat,
                AnimatorParameterType.Int => p.defaultInt,
                AnimatorParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
            rt.ParamIndex[StringToHash(p.name)] = i;
        }

        // Compares clips by identity, so two clip objects with equal content still get a BoundClip
        // each.
        var clipMap = new Dictionary<AnimationClip, BoundClip>(ReferenceEqualityComparer.Instance);
        rt.Layers = new LayerRuntime[controller.layers.Count];
        for (var li = 0; li < rt.Layers.Length; li++)
        {
            var data = controller.layers[li];
            // Layer 0 has nothing below it to blend with, so its weight is fixed at 1; the others
            // are limited to 0..1.
            var layer = new LayerRuntime { Data = data, Weight = li == 0 ? 1f : Mathf.Clamp01(data.weight) };
            layer.States = new StateRuntime[data.states.Count];
            for (var si = 0; si < layer.States.Length; si++)
            {
                var sd = data.states[si];
                var motion = sd.blendTree is not null ? Tree(sd.blendTree, clipMap) : sd.clip is not null ? Leaf(sd.clip, clipMap) : null;
                layer.States[si] = new StateRuntime
                {
                    Data = sd,
                    ShortHash = StringToHash(sd.name),
                    FullHash = StringToHash(data.name + "." + sd.name),
                    TagHash = StringToHash(sd.tag),
                    Motion = motion,
                    SpeedParam = string.IsNullOrEmpty(sd.speedParameter) ? -1 : rt.ParamIndex[StringToHash(sd.speedParameter)],
                    Loop = motion?.Loop ?? false,
                };
                // If several states carry the default name, the last one is taken.
                if (sd.name == data.defaultState)
                {
                    layer.DefaultIndex = si;
                }
            }

            if (layer.DefaultIndex < 0 && layer.States.Length > 0)
            {
                layer.DefaultIndex = 0;
            }

            // A second loop, since Find searches the finished state table and a transition can
            // lead to a later state.
            for (var si = 0; si < layer.States.Length; si++)
            {
                layer.States[si].Transitions = Transitions(layer, data.states[si].transitions);
            }

            layer.AnyState = Transitions(layer, data.anyStateTransitions);
            rt.Layers[li] = layer;
        }
    }

    private TransitionRuntime[] Transitions(LayerRuntime layer, List<AnimatorTransition> list)
    {
        var result = new TransitionRuntime[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var conds = new ConditionRuntime[t.conditions.Count];
            for (var c = 0; c < conds.Length; c++)
            {
                // Both the name lookup and the type lookup below rely on the parameter being
                // declared.
                var pi = _rt.ParamIndex[StringToHash(t.conditions[c].parameter)];
                conds[c] = new ConditionRuntime
                {
                    Mode = t.conditions[c].mode,
                    Param = pi,
                    Threshold = t.conditions[c].threshold,
                    IsTrigger = _rt.ParamTypes[pi] == AnimatorParameterType.Trigger,
                };
            }

            result[i] = new TransitionRuntime { Data = t, Destination = layer.Find(StringToHash(t.destination)), Conditions = conds };
        }

        return result;
    }

    /// <summary>
    /// Wraps a clip in a leaf node and registers it for binding the first time it is met. The leaf
    /// is new on each call, while the BoundClip behind it is shared through the map.
    /// </summary>
    private MotionNode Leaf(AnimationClip clip, Dictionary<AnimationClip, BoundClip> map)
    {
        clip.Prepare();
        if (!map.TryGetValue(clip, out var bc))
        {
            bc = new BoundClip(clip);
            map[clip] = bc;
            _rt.Clips.Add(bc);
        }

        return new MotionNode { Clip = bc, Loop = clip.isLooping };
    }

    /// <summary>
    /// Builds a blend node recursively, with nested trees as children. The nested tree wins if a
    /// child has a clip as well.
    /// </summary>
    private MotionNode Tree(BlendTree tree, Dictionary<AnimationClip, BoundClip> map)
    {
        var kids = new List<BlendTreeChild>();
        foreach (var c in tree.children)
        {
            if (c.clip is not null || c.blendTree is not null)
            {
                kids.Add(c);
            }
        }

        // Sorting comes before the parallel arrays are filled, so they all inherit the ascending
        // order that Segment expects.
        kids.Sort((a, b) => a.threshold.CompareTo(b.threshold));
        var node = new MotionNode
        {
            Param = _rt.ParamIndex[StringToHash(tree.parameter)],
            Children = new MotionNode[kids.Count],
            Thresholds = new float[kids.Count],
            TimeScales = new float[kids.Count],
        };
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            node.Children[i] = k.blendTree is not null ? Tree(k.blendTree, map) : Leaf(k.clip!, map);
            node.Thresholds[i] = k.threshold;
            // Keeps the later division in Length valid and positive: -0.5 becomes 0.5, while 0
            // becomes 1.
            node.TimeScales[i] = MathF.Abs(k.timeScale) > 1e-6f ? MathF.Abs(k.timeScale) : 1f;
            node.Loop |= node.Children[i].Loop;
        }

        return node;
    }

    /// <summary>Resolves every clip track and humanoid bone to this hierarchy once; records the values to fall back to.</summary>
    private void EnsureBound()
    {
        var rt = _rt;
        if (rt.Bound)
        {
            return;
        }

        // Marked up front, so failed lookups aren't repeated on the next frame; a cleared
        // controller makes it false again.
        rt.Bound = true;
        var keys = new Dictionary<(string, BindingKind, string), int>();
        var bindings = new List<PoseBinding>();
        foreach (var bc in rt.Clips)
        {
            var tracks = bc.Clip.tracks;
            bc.Bindings = new int[tracks.Count];
            for (var i = 0; i < tracks.Count; i++)
            {
                bc.Bindings[i] = BindTrack(bc.Clip, tracks[i], keys, bindings);
            }
        }

        rt.Bindings = [.. bindings];
        var n = rt.Bindings.Length;
        // All four buffers are sized by the slot count and reused from frame to frame, which is
        // why Sample clears them.
        rt.Acc = new Vector4[n];
        rt.Weight = new float[n];
        rt.LayerAcc = new Vector4[n];
        rt.LayerWeight = new float[n];

        // Bones from an earlier bind must not survive in places the current mapping leaves out.
        Array.Clear(rt.Bones);
        var rootForward = transform.forward;
        foreach (var m in humanBones)
        {
            // As an unsigned number, a negative bone is larger than LastBone, so one test covers
            // both ends of the range.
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

            rt.Bones[(int)m.bone] = t;
            // Turning the root's forward by the inverse of the bone's rotation expresses it in
            // bone space. Turn later applies the bone's new rotation to it to learn where the bone
            // points.
            rt.BoneForward[(int)m.bone] = Vector3.Transform(rootForward, Quaternion.Inverse(t.rotation));
        }
    }

    /// <summary>
    /// Returns the slot for a track, creating it on first sight, or -1 if the target can't be
    /// resolved. The index is the position in the bindings list, so entries must not be removed or
    /// moved.
    /// </summary>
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
        // The member matters for float tracks alone; leaving it out elsewhere lets all rotation
        // tracks of a path share one slot.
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
            // Remembering the failure means one warning per key, however many clips animate it.
            keys[key] = -1;
            return -1;
        }

        var b = new PoseBinding { Kind = kind, Transform = target };
        if (kind == BindingKind.Float)
        {
            // Finds the component the member belongs to and the path inside it; the access for
            // that path supplies both the setter and the starting value.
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
            // Floats travel in X with the rest at zero, so they go through the same Vector4
            // arithmetic as the transform values.
            b.Default = new Vector4(access.Value.Get(comp!), 0f, 0f, 0f);
        }
        else
        {
            b.Default = b.ReadCurrent();
        }

        bindings.Add(b);
        keys[key] = bindings.Count - 1;
        return bindings.Count - 1;
    }

    /// <summary>
    /// Returns a motion's cycle length in seconds at the present blend value, so it can change from
    /// frame to frame as the parameter moves. Missing and empty motions report 1.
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
        // A child's time scale shortens it: a 2 s clip at scale 2 counts as 1 s.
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
        var th = node.Thresholds;
        var v = _rt.Values[node.Param];
        var n = th.Length;
        // Covers a single child and values at or below the first threshold, where the lowest child
        // plays alone.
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
        // Stops at the last pair at the latest. With thresholds 0, 2, 6 and a value of 5, it ends
        // at i = 1 and the weight becomes (5 - 2) / (6 - 2) = 0.75.
        while (i < n - 2 && v > th[i + 1])
        {
            i++;
        }

        i0 = i;
        i1 = i + 1;
        var span = th[i1] - th[i0];
        // Neighbours with equal thresholds leave no span to divide by, so the lower one takes the
        // whole weight.
        w1 = span > 0f ? (v - th[i0]) / span : 0f;
    }

    private static float ClipTime(AnimationClip clip, float normalized, bool loop)
    {
        var len = clip.duration;
        if (loop)
        {
            // Takes the fractional part, also below zero: 2.25 gives 0.25 and -0.25 gives 0.75.
            var f = normalized - MathF.Floor(normalized);
            return f * len;
        }

        // A clip that doesn't loop holds its first or last frame outside 0..1.
        return Mathf.Clamp01(normalized) * len;
    }

    /// <summary>
    /// Adds a motion's samples, times their weight, into the slot sums. Children of a tree are
    /// sampled at the same normalized time, so clips of different length stay in step.
    /// </summary>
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
            var all = _rt.Bindings;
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
                    // Euler samples become quaternions first, so they can be summed with
                    // quaternion tracks in the same slot.
                    v = PoseBinding.Quat(MathUtil.FromEuler(v.X, v.Y, v.Z));
                }

                if (all[b].Kind == BindingKind.Rotation)
                {
                    v = Vector4.Normalize(v);
                    // Brings the samples of a slot to one sign before adding. Without this, two
                    // nearly equal rotations with opposite signs would cancel each other out.
                    if (Vector4.Dot(v, all[b].Default) < 0f)
                    {
                        v = -v;
                    }
                }

                acc[b] += v * weight;
                // Kept per slot because clips needn't animate the same things; Resolve uses it to
                // see how much is missing.
                wsum[b] += weight;
            }

            return;
        }

        if (node.Children.Length == 0)
        {
            return;
        }

        Segment(node, out var i0, out var i1, out var w1);
        Accumulate(node.Children[i0], normalized, weight * (1f - w1), acc, wsum);
        if (w1 > 0f)
        {
            Accumulate(node.Children[i1], normalized, weight * w1, acc, wsum);
        }
    }

    /// <summary>
    /// Follows the heavier side at each blend node down to one clip, whose events then stand for
    /// the whole motion. Gives null for a state without motion or a tree without children.
    /// </summary>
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
            node = node.Children[w1 > 0.5f ? i1 : i0];
        }

        return null;
    }

    /// <summary>
    /// A negative result plays the state backward.
    /// </summary>
    private float StateRate(StateRuntime s) => s.Data.speed * (s.SpeedParam >= 0 ? _rt.Values[s.SpeedParam] : 1f);

    private float Advance(StateRuntime s, float time, float dt)
    {
        var len = Length(s.Motion);
        // Converts seconds to cycles: 0.5 s at rate 1 on a 2 s motion adds 0.25. The floor on the
        // length avoids dividing by zero.
        return time + (dt * StateRate(s) / MathF.Max(len, 1e-5f));
    }

    /// <summary>Steps the layers, writes the blended pose and queues the events passed. Called by the animation system.</summary>
    internal void Sample(float deltaTime, AnimationSystem system)
    {
        EnsureController();
        // A broken controller gets past this test, but its layers and clips are empty, so no slot
        // is stepped or written.
        if (controller is null)
        {
            return;
        }

        EnsureBound();
        var rt = _rt;
        var dt = deltaTime * speed;
        // The sums are added to, so leftovers from the last frame would double the pose.
        Array.Clear(rt.Acc);
        Array.Clear(rt.Weight);
        for (var li = 0; li < rt.Layers.Length; li++)
        {
            var l = rt.Layers[li];
            if (l.States.Length == 0)
            {
                continue;
            }

            StepLayer(l, dt, system);
            // The first layer goes straight into the main sums. Later ones are gathered apart and
            // merged, because an upper layer replaces what lies below it by its weight instead of
            // adding to it.
            if (li == 0)
            {
                AccumulateLayer(l, rt.Acc, rt.Weight);
            }
            else
            {
                // Cleared per layer, so one upper layer's samples don't leak into the next.
                Array.Clear(rt.LayerAcc);
                Array.Clear(rt.LayerWeight);
                AccumulateLayer(l, rt.LayerAcc, rt.LayerWeight);
                MergeLayer(l.Weight);
            }
        }

        var bindings = rt.Bindings;
        for (var b = 0; b < bindings.Length; b++)
        {
            var binding = bindings[b];
            // A transform can go away after binding; its slot stays in place to keep the indices
            // valid and is skipped here.
            if (!binding.Transform.Exists())
            {
                continue;
            }

            // Slots without weight still get written, with their default, so a property goes back
            // once its clip stops playing.
            binding.Write(Resolve(binding, rt.Acc[b], rt.Weight[b]));
        }
    }

    /// <summary>
    /// Turns a weighted sum into a final value. Too little weight is topped up with the default,
    /// too much is averaged out, and tiny rounding differences around 1 are left alone.
    /// </summary>
    private static Vector4 Resolve(PoseBinding binding, Vector4 acc, float w)
    {
        if (w <= 1e-6f)
        {
            return binding.Default;
        }

        if (w < 0.999999f)
        {
            // With a weight of 0.4, a sum of 4 and a default of 10, this gives 4 + 6 = 10.
            acc += binding.Default * (1f - w);
        }
        else if (w > 1.000001f)
        {
            acc /= w;
        }

        if (binding.Kind == BindingKind.Rotation)
        {
            var len = acc.Length();
            // The length test guards against dividing by nearly zero when opposite rotations
            // cancel.
            return len > 1e-8f ? acc / len : binding.Default;
        }

        return acc;
    }

    private void MergeLayer(float layerWeight)
    {
        var rt = _rt;
        for (var b = 0; b < rt.Bindings.Length; b++)
        {
            var lw = rt.LayerWeight[b];
            if (lw <= 1e-6f)
            {
                continue;
            }

            var binding = rt.Bindings[b];
            // Dividing by the weight recovers the layer's own value; how strongly it covers the
            // slot goes into t instead.
            var upper = rt.LayerAcc[b] / lw;
            var lower = Resolve(binding, rt.Acc[b], rt.Weight[b]);
            // A layer at 0.5 that covers the slot by 0.4, say early in a fade, replaces 0.2 of the
            // lower value.
            var t = layerWeight * MathF.Min(lw, 1f);
            Vector4 merged;
            if (binding.Kind == BindingKind.Rotation)
            {
                // Aligns the signs so the blend takes the shorter way between the two rotations.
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

            rt.Acc[b] = merged;
            // The default has already been mixed in through Resolve, so the slot counts as full
            // for the next layer and for the final write.
            rt.Weight[b] = 1f;
        }
    }

    private void AccumulateLayer(LayerRuntime l, Vector4[] acc, float[] wsum)
    {
        if (l.Current < 0)
        {
            return;
        }

        if (l.Next < 0)
        {
            Accumulate(l.States[l.Current].Motion, l.Time, 1f, acc, wsum);
            return;
        }

        // The weight rises in a straight line: 0.1 s into a 0.4 s fade, the next state has 0.25
        // and the current one 0.75.
        var w = l.Duration > 0f ? Mathf.Clamp01(l.Elapsed / l.Duration) : 1f;
        Accumulate(l.States[l.Current].Motion, l.Time, 1f - w, acc, wsum);
        Accumulate(l.States[l.Next].Motion, l.NextTime, w, acc, wsum);
    }

    /// <summary>
    /// Moves one layer forward in a fixed order: pending request, default state, time and events,
    /// end of fade, then new transitions. Events are queued over the stretch just played, before a
    /// transition can replace the state.
    /// </summary>
    private void StepLayer(LayerRuntime l, float dt, AnimationSystem system)
    {
        // A state started in this step keeps its start time, so its first frame is shown instead
        // of being stepped over.
        var skipCurrent = false;
        var skipNext = false;
        if (l.HasRequest)
        {
            l.HasRequest = false;
            skipCurrent = ApplyRequest(l, out skipNext);
        }

        // Also catches a request whose state index was negative, which then leads to the default
        // state.
        if (l.Current < 0)
        {
            Enter(l, l.DefaultIndex, 0f);
            skipCurrent = true;
        }

        if (l.Current < 0)
        {
            return;
        }

        // Advance the playing states, then finish a cross-fade that ran its course.
        l.Prev = l.Time;
        if (!skipCurrent)
        {
            l.Time = Advance(l.States[l.Current], l.Time, dt);
        }

        // Runs even when the time stood still: with Entered set, an event exactly at the start
        // time is still queued.
        QueueEvents(l.States[l.Current], l.Prev, l.Time, l.Entered, system);
        l.Entered = false;
        if (l.Next >= 0)
        {
            l.NextPrev = l.NextTime;
            if (!skipNext)
            {
                l.NextTime = Advance(l.States[l.Next], l.NextTime, dt);
                // Takes the absolute value, so a fade also completes while the animator runs
                // backward.
                l.Elapsed += MathF.Abs(dt);
            }

            QueueEvents(l.States[l.Next], l.NextPrev, l.NextTime, l.NextEntered, system);
            l.NextEntered = false;
            if (l.Elapsed >= l.Duration)
            {
                l.Current = l.Next;
                // The new state takes over both of its times, so the exit-time test below covers
                // the stretch it has just played.
                l.Time = l.NextTime;
                l.Prev = l.NextPrev;
                l.Next = -1;
            }
        }

        // Transitions wait until no fade is running. A fade that ended just above can lead into
        // the next one in the same step.
        if (l.Next < 0)
        {
            EvaluateTransitions(l, system);
        }
    }

    /// <summary>
    /// Applies a request either as a fade or as a jump. The result tells the caller not to advance
    /// the current state, and skipNext says the same for the state fading in.
    /// </summary>
    private bool ApplyRequest(LayerRuntime l, out bool skipNext)
    {
        skipNext = false;
        var target = l.RequestState;
        var time = l.RequestTime;
        // A fade needs a state to fade from, so without one the request becomes a jump.
        if (l.RequestFade > 0f && l.Current >= 0)
        {
            // A relative fade of 0.25 from a 2 s state lasts 0.5 s.
            var duration = l.RequestFixed ? l.RequestFade : l.RequestFade * Length(l.States[l.Current].Motion);
            if (duration > 0f)
            {
                // Replaces the target of a fade already under way; the state being faded from
                // stays current and keeps moving.
                l.Next = target;
                l.NextTime = float.IsNegativeInfinity(time) ? 0f : time;
                l.NextPrev = l.NextTime;
                l.NextEntered = true;
                l.Elapsed = 0f;
                l.Duration = duration;
                skipNext = true;
                return false;
            }
        }

        if (float.IsNegativeInfinity(time))
        {
            // Asking for the state already playing without giving a time lets it carry on from
            // where it is, and just ends any fade.
            if (l.Current == target)
            {
                l.Next = -1;
                return false;
            }

            time = 0f;
        }

        Enter(l, target, time);
        return true;
    }

    /// <summary>
    /// Jumps to a state with no fade. Equal Time and Prev mean that nothing counts as played yet,
    /// and clearing Next drops a fade in progress.
    /// </summary>
    private static void Enter(LayerRuntime l, int state, float normalizedTime)
    {
        l.Current = state;
        l.Time = l.Prev = normalizedTime;
        l.Entered = true;
        l.Next = -1;
    }

    private void EvaluateTransitions(LayerRuntime l, AnimationSystem system)
    {
        // Any-state transitions are tried before the state's own, and within each list the first
        // that passes wins.
        var t = Pick(l, l.AnyState, true) ?? Pick(l, l.States[l.Current].Transitions, false);
        if (t is null)
        {
            return;
        }

        // Resets just the triggers of the transition taken. Parameters are shared between layers,
        // so a layer stepped later in this frame finds the trigger already used up.
        ConsumeTriggers(t);
        var d = t.Data;
        // A relative duration is a share of the state being left, not of the destination.
        var duration = d.fixedDuration ? d.duration : d.duration * Length(l.States[l.Current].Motion);
        if (duration <= 0f)
        {
            Enter(l, t.Destination, d.offset);
            // Queues events lying exactly on the offset now. Clearing the entry flag afterwards
            // makes the next step exclude that point, so they aren't sent twice.
            QueueEvents(l.States[l.Current], l.Time, l.Time, true, system);
            l.Entered = false;
            return;
        }

        l.Next = t.Destination;
        l.NextTime = l.NextPrev = d.offset;
        l.Elapsed = 0f;
        l.Duration = duration;
        // The same applies to the state fading in: its start point is handled here and left out
        // next time.
        QueueEvents(l.States[l.Next], l.NextTime, l.NextTime, true, system);
        l.NextEntered = false;
    }

    /// <summary>
    /// Returns the first transition whose exit time and conditions both allow it, or null. It
    /// changes nothing; the caller uses up the triggers.
    /// </summary>
    private TransitionRuntime? Pick(LayerRuntime l, TransitionRuntime[] list, bool anyState)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var t = list[i];
            var d = t.Data;
            // Without this, an any-state transition whose condition stays true would restart its
            // own state again and again.
            if (anyState && t.Destination == l.Current && !d.canTransitionToSelf)
            {
                continue;
            }

            // A transition with neither exit time nor conditions has nothing to set it off.
            if (!d.hasExitTime && t.Conditions.Length == 0)
            {
                continue;
            }

            if (d.hasExitTime && !ExitReached(d.exitTime, l.Prev, l.Time, l.States[l.Current].Loop))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// For a looping state with exit 0.75, a step from 0.7 to 0.8 passes because the floor goes
    /// from -1 to 0, while 0.8 to 1.2 doesn't. A state standing still passes if it sits exactly on
    /// the exit point.
    /// </summary>
    private static bool ExitReached(float exit, float prev, float now, bool loop)
    {
        if (loop && exit < 1f)
        {
            // Once per loop: the time crossed exit + k for some pass k.
            return MathF.Floor(now - exit) > MathF.Floor(prev - exit) || (prev == now && now - MathF.Floor(now) == exit);
        }

        // Exit times of 1 or more count total cycles even on a looping state: 1.5 is met after one
        // and a half passes and stays met while time moves forward.
        return now >= exit;
    }

    /// <summary>
    /// Each condition must hold. An empty list passes, which lets a transition fire on its exit
    /// time alone.
    /// </summary>
    private bool ConditionsHold(TransitionRuntime t)
    {
        var values = _rt.Values;
        foreach (var c in t.Conditions)
        {
            var v = values[c.Param];
            // If and IfNot work on bools and triggers by testing for zero; an unlisted mode fails.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(TransitionRuntime t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.IsTrigger)
            {
                _rt.Values[c.Param] = 0f;
            }
        }
    }

    /// <summary>Queues the events of the state's leading clip whose normalized times lie in (from, to], or [from, to] on entry.</summary>
    private void QueueEvents(StateRuntime s, float from, float to, bool inclusive, AnimationSystem system)
    {
        // One clip speaks for a blend, so two mixed clips with similar events don't both send
        // them.
        var bc = Heaviest(s.Motion);
        if (bc is null)
        {
            return;
        }

        var clip = bc.Clip;
        var events = clip.SortedEvents;
        if (events.Length == 0)
        {
            return;
        }

        // Time falls when playing backward; swapping the ends lets the same tests cover that
        // stretch.
        if (to < from)
        {
            (from, to) = (to, from);
        }

        var len = clip.duration;
        var loop = clip.isLooping;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i].time / len;
            if (loop)
            {
                // Finds the first pass k where e + k lies in the range. For an event at 0.2 and a
                // step from 0.9 to 1.3, first and last are both 1, so it is sent once. Starting
                // exactly on the event includes it on entry alone.
                var first = inclusive ? MathF.Ceiling(from - e) : MathF.Floor(from - e) + 1f;
                // Passes before time zero are left out.
                if (first < 0f)
                {
                    first = 0f;
                }

                var last = MathF.Floor(to - e);
                // A very long step sends one event at most eight times.
                for (var k = first; k <= last && k - first < 8f; k++)
                {
                    system.QueueEvent(this, events[i], clip);
                }
            }
            else if ((inclusive ? from <= e : from < e) && e <= to)
            {
                system.QueueEvent(this, events[i], clip);
            }
        }
    }

    /// <summary>
    /// Reads the built layer table, so it is false until the controller has been built.
    /// </summary>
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

        // Clearing before the callbacks means a goal that a script stops setting fades out of the
        // pose at once.
        for (var g = 0; g < 4; g++)
        {
            rt.Goals[g].PositionWeight = 0f;
            rt.Goals[g].RotationWeight = 0f;
            rt.HintWeights[g] = 0f;
        }

        rt.LookWeight = 0f;
        // All IK layers call back before any bone moves. They share one set of goals, so a later
        // layer can overwrite an earlier one's.
        for (var li = 0; li < rt.Layers.Length; li++)
        {
            if (rt.Layers[li].Data.ikPass)
            {
                Runtime.CallAnimatorIK(sceneObject, li);
            }
        }

        if (!isHuman)
        {
            return;
        }

        var guard = rt.IKGuard;
        guard.BeginFrame();
        // The look-at comes before the limbs because it turns the body, and hands solved earlier
        // would be pulled off their goals.
        if (rt.LookWeight > 0f)
        {
            ApplyLookAt(guard);
        }

        for (var g = 0; g < 4; g++)
        {
            ApplyGoal(g, guard);
        }

        guard.EndFrame();
    }

    /// <summary>
    /// Moves one limb toward its goal. The position is solved before the rotation, since solving
    /// turns the whole chain.
    /// </summary>
    private void ApplyGoal(int goal, PoseGuard guard)
    {
        var rt = _rt;
        var state = rt.Goals[goal];
        if (state.PositionWeight <= 0f && state.RotationWeight <= 0f)
        {
            return;
        }

        var chain = LimbChains[goal];
        var root = rt.Bones[(int)chain[0]];
        var mid = rt.Bones[(int)chain[1]];
        var tip = rt.Bones[(int)chain[2]];
        // All three bones have to be mapped, and the test comes before the guard is told about any
        // of them.
        if (root is null || mid is null || tip is null)
        {
            return;
        }

        guard.Track(root);
        guard.Track(mid);
        guard.Track(tip);
        // Restored before anything is read, because the target and the saved rotation below start
        // from these transforms.
        guard.Restore(root);
        guard.Restore(mid);
        guard.Restore(tip);
        if (state.PositionWeight > 0f)
        {
            var tipRotation = tip.rotation;
            // The weight moves the target, not the solved joints: at 0.5 the tip aims halfway
            // between its animated place and the goal.
            var target = Vector3.Lerp(tip.position, state.Position, state.PositionWeight);
            var h = goal; // hints are ordered like goals: knee of each foot, elbow of each hand
            var hintWeight = rt.HintWeights[h];
            TwoBoneIK.Apply(root, mid, tip, target, hintWeight > 0f ? rt.Hints[h] : mid.position, hintWeight);
            // Undoes the turn that the tip picked up from its parents, so a foot or hand keeps its
            // animated angle unless a rotation goal changes it.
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

    /// <summary>
    /// Spreads the turn over body, neck, head and eyes. Without a mapped head nothing moves, as the
    /// head is the point that the body and neck aim from.
    /// </summary>
    private void ApplyLookAt(PoseGuard guard)
    {
        var rt = _rt;
        var head = rt.Bones[(int)HumanBodyBones.Head];
        if (head is null)
        {
            return;
        }

        // The clamp narrows the turn limit in degrees: 0.25 leaves 135, and 1 leaves none.
        var maxAngle = 180f * (1f - rt.LookClamp);
        if (maxAngle <= 0f)
        {
            return;
        }

        var body = rt.Bones[(int)HumanBodyBones.Chest] is not null ? HumanBodyBones.Chest : HumanBodyBones.Spine;
        // The body takes at most half of its share and the neck 0.4, leaving the rest to the head,
        // which measures again after they have turned.
        Turn(body, head, rt.LookWeight * rt.LookBody * 0.5f, maxAngle, guard);
        Turn(HumanBodyBones.Neck, head, rt.LookWeight * rt.LookHead * 0.4f, maxAngle, guard);
        Turn(HumanBodyBones.Head, head, rt.LookWeight * rt.LookHead, maxAngle, guard);
        Turn(HumanBodyBones.LeftEye, null, rt.LookWeight * rt.LookEyes, maxAngle, guard);
        Turn(HumanBodyBones.RightEye, null, rt.LookWeight * rt.LookEyes, maxAngle, guard);
    }

    /// <summary>
    /// Turns one bone part of the way toward the look target. An unmapped bone or a fraction of 0
    /// is skipped before the guard is involved.
    /// </summary>
    private void Turn(HumanBodyBones bone, Transform? eyePoint, float fraction, float maxAngle, PoseGuard guard)
    {
        var rt = _rt;
        var t = rt.Bones[(int)bone];
        if (t is null || fraction <= 0f)
        {
            return;
        }

        guard.Track(t);
        guard.Restore(t);
        var from = Vector3.Transform(rt.BoneForward[(int)bone], t.rotation);
        var to = rt.LookAt - (eyePoint ?? t).position;
        // With the target right at the eye point there is no direction to turn to, so the bone is
        // left as it is.
        if (to.LengthSquared() < 1e-10f || from.LengthSquared() < 1e-10f)
        {
            return;
        }

        var turn = MathUtil.FromToRotation(from, to);
        var angle = MathUtil.Angle(from, to);
        if (angle > maxAngle)
        {
            // The limit applies before the fraction: 120 degrees limited to 90, at a fraction of
            // 0.5, turns the bone by 45.
            turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
        }

        // Left multiplication applies the turn in world space, where both directions were
        // measured.
        t.rotation = Quaternion.Slerp(Quaternion.Identity, turn, fraction) * t.rotation;
        guard.Written(t);
    }
}
