/*
 * Compiles the controller asset into index-based tables that can be played without looking up
 * names. EnsureController decides when a rebuild is due and catches invalid data; BuildController
 * fills the parameters first, then each layer's states with their motions, and the transitions
 * last. That order matters, because motions and conditions look up parameters, and transitions
 * look up states. Leaf and Tree collect each distinct clip in the runtime's clip list, which the
 * binding step reads afterwards.
 */
namespace PoseParty.Engine;

// Building the runtime graph (parameters, layers, states, transitions, motion trees) from the controller.
public sealed partial class Animator
{
    /// <summary>Builds parameters and state tables when the controller is new or changed.</summary>
    private void EnsureController()
    {
        var rt = _rt;
        // A rebuild follows a different controller object or a changed layer count; other edits to
        // the same controller don't trigger one. The Broken test stops a failed build from being
        // retried on each call, since its layer table is empty and the counts would differ.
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

    private void ClearController()
    {
        var rt = _rt;
        rt.Params.ParamIndex.Clear();
        rt.Clips.Clear();
        // Slots were resolved for the old clip list, so dropping the clips has to drop the binding
        // as well.
        rt.Pose.Bound = false;
        rt.Layers = [];
        rt.Params.Values = [];
        rt.Params.ParamTypes = [];
    }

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
        rt.Params.Values = new float[ps.Count];
        rt.Params.ParamTypes = new AnimatorParameterType[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            rt.Params.ParamTypes[i] = p.type;
            // Parameters of all types are held as floats: true is 1, false is 0, and a trigger
            // starts at 0.
            rt.Params.Values[i] = p.type switch
            {
                AnimatorParameterType.Float => p.defaultFloat,
                AnimatorParameterType.Int => p.defaultInt,
                AnimatorParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
            rt.Params.ParamIndex[StringToHash(p.name)] = i;
        }

        // Keyed by object identity, so a clip used by several states gets one BoundClip and its
        // tracks are bound once.
        var clipMap = new Dictionary<AnimationClip, BoundClip>(ReferenceEqualityComparer.Instance);
        rt.Layers = new LayerRuntime[controller.layers.Count];
        for (var li = 0; li < rt.Layers.Length; li++)
        {
            var data = controller.layers[li];
            // The first layer is the base pose and runs at full weight whatever its data says.
            var layer = new LayerRuntime { Data = data, Weight = li == 0 ? 1f : Mathf.Clamp01(data.weight) };
            layer.States = new StateRuntime[data.states.Count];
            for (var si = 0; si < layer.States.Length; si++)
            {
                var sd = data.states[si];
                // A blend tree takes precedence when a state has a clip as well; a state with
                // neither plays no motion.
                var motion = sd.blendTree is not null ? Tree(sd.blendTree, clipMap) : sd.clip is not null ? Leaf(sd.clip, clipMap) : null;
                layer.States[si] = new StateRuntime
                {
                    Data = sd,
                    ShortHash = StringToHash(sd.name),
                    FullHash = StringToHash(data.name + "." + sd.name),
                    TagHash = StringToHash(sd.tag),
                    Motion = motion,
                    SpeedParam = string.IsNullOrEmpty(sd.speedParameter) ? -1 : rt.Params.ParamIndex[StringToHash(sd.speedParameter)],
                    Loop = motion?.Loop ?? false,
                };
                if (sd.name == data.defaultState)
                {
                    layer.DefaultIndex = si;
                }
            }

            // Without a matching default name, the first state is used.
            if (layer.DefaultIndex < 0 && layer.States.Length > 0)
            {
                layer.DefaultIndex = 0;
            }

            // Runs after the state loop because a transition may point to a state later in the
            // list, and Find needs the table complete.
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
                // The parameter must be declared in the controller, as this lookup throws for an
                // unknown hash.
                var pi = _rt.Params.ParamIndex[StringToHash(t.conditions[c].parameter)];
                conds[c] = new ConditionRuntime
                {
                    Mode = t.conditions[c].mode,
                    Param = pi,
                    Threshold = t.conditions[c].threshold,
                    IsTrigger = _rt.Params.ParamTypes[pi] == AnimatorParameterType.Trigger,
                };
            }

            result[i] = new TransitionRuntime { Data = t, Destination = layer.Find(StringToHash(t.destination)), Conditions = conds };
        }

        return result;
    }

    private MotionNode Leaf(AnimationClip clip, Dictionary<AnimationClip, BoundClip> map)
    {
        // Prepares the clip before its looping flag and tracks are used.
        clip.Prepare();
        if (!map.TryGetValue(clip, out var bc))
        {
            bc = new BoundClip(clip);
            map[clip] = bc;
            _rt.Clips.Add(bc);
        }

        return new MotionNode { Clip = bc, Loop = clip.isLooping };
    }

    private MotionNode Tree(BlendTree tree, Dictionary<AnimationClip, BoundClip> map)
    {
        var kids = new List<BlendTreeChild>();
        foreach (var c in tree.children)
        {
            // Children without a motion are dropped here, so the three arrays below hold playable
            // entries at matching indices.
            if (c.clip is not null || c.blendTree is not null)
            {
                kids.Add(c);
            }
        }

        // Segment searches the thresholds in ascending order. Children with equal thresholds may
        // come out in either order, as this sort isn't stable.
        kids.Sort((a, b) => a.threshold.CompareTo(b.threshold));
        var node = new MotionNode
        {
            Param = _rt.Params.ParamIndex[StringToHash(tree.parameter)],
            Children = new MotionNode[kids.Count],
            Thresholds = new float[kids.Count],
            TimeScales = new float[kids.Count],
        };
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            node.Children[i] = k.blendTree is not null ? Tree(k.blendTree, map) : Leaf(k.clip!, map);
            node.Thresholds[i] = k.threshold;
            // Length divides by this value, so the sign is dropped and near-zero becomes 1: -2
            // gives 2, and 0 gives 1.
            node.TimeScales[i] = MathF.Abs(k.timeScale) > 1e-6f ? MathF.Abs(k.timeScale) : 1f;
            // One looping child is enough to make the whole tree loop.
            node.Loop |= node.Children[i].Loop;
        }

        return node;
    }
}
