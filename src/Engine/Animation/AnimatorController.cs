namespace PoseParty.Engine;

/// <summary>The kind of an animator parameter; data files name them, and the numbers are the files' codes.</summary>
public enum AnimatorParameterType
{
    /// <summary>A float, set with SetFloat.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Parameter kinds by the names the controller files use.")]
    Float = 1,

    /// <summary>An integer, set with SetInteger.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Parameter kinds by the names the controller files use.")]
    Int = 3,
    /// <summary>A bool (0 or 1), set with SetBool.</summary>
    Bool = 4,
    /// <summary>A trigger: set with SetTrigger, cleared when a transition uses it.</summary>
    Trigger = 9,
}

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or a set trigger.</summary>
    If = 1,

    /// <summary>Bool false.</summary>
    IfNot = 2,
    /// <summary>True when the parameter is above the threshold.</summary>
    Greater = 3,
    /// <summary>True when the parameter is below the threshold.</summary>
    Less = 4,
    /// <summary>True when an int parameter equals the threshold.</summary>
    Equals = 6,
    /// <summary>True when an int parameter differs from the threshold.</summary>
    NotEqual = 7,
}

/// <summary>A parameter of a controller, with its starting value.</summary>
public sealed class AnimatorParameter
{
    /// <summary>The name code and transitions refer to.</summary>
    public string name = string.Empty;
    /// <summary>The parameter's kind.</summary>
    public AnimatorParameterType type = AnimatorParameterType.Float;
    /// <summary>Starting value of a float parameter.</summary>
    public float defaultFloat;
    /// <summary>Starting value of an int parameter.</summary>
    public int defaultInt;
    /// <summary>Starting value of a bool parameter.</summary>
    public bool defaultBool;
}

/// <summary>One test of a transition: a parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    /// <summary>How the parameter is tested.</summary>
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    /// <summary>The parameter's name.</summary>
    public string parameter = string.Empty;
    /// <summary>The value compared against (unused for bools and triggers).</summary>
    public float threshold;
}

/// <summary>A way from one state to another: conditions, exit time and cross-fade.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the destination state in the same layer.</summary>
    public string destination = string.Empty;

    /// <summary>All must hold for the transition to fire.</summary>
    public List<AnimatorCondition> conditions = [];

    /// <summary>True when the transition waits for the source state's exit time.</summary>
    public bool hasExitTime;

    /// <summary>Normalized time of the source state; below 1 on a looping state it is tested once per loop.</summary>
    public float exitTime = 1f;

    /// <summary>Cross-fade length: seconds when fixedDuration, else a fraction of the source state's length.</summary>
    public float duration;

    /// <summary>True when the cross-fade length is in seconds rather than a fraction of the source state.</summary>
    public bool fixedDuration = true;

    /// <summary>Normalized start time of the destination.</summary>
    public float offset;

    /// <summary>For any-state transitions: whether it may restart the state that is playing.</summary>
    public bool canTransitionToSelf = true;
}

/// <summary>A child of a 1D blend tree: a clip or a nested tree at a threshold of the tree's parameter.</summary>
public sealed class BlendTreeChild
{
    /// <summary>The blend parameter's value at which this child has full weight.</summary>
    public float threshold;
    /// <summary>The child's clip (or a nested tree).</summary>
    public AnimationClip? clip;
    /// <summary>A nested tree instead of a clip.</summary>
    public BlendTree? blendTree;

    /// <summary>Playback speed of this child relative to the tree.</summary>
    public float timeScale = 1f;
}

/// <summary>Blends its children by where a float parameter falls between their thresholds.</summary>
public sealed class BlendTree
{
    /// <summary>The float parameter that blends the children.</summary>
    public string parameter = string.Empty;
    /// <summary>The children in ascending threshold order.</summary>
    public List<BlendTreeChild> children = [];
}

/// <summary>A state of a layer: a clip or a 1D blend tree, with its speed and transitions.</summary>
public sealed class AnimatorStateData
{
    /// <summary>The state's name; its hash is what Play and the state info use.</summary>
    public string name = string.Empty;
    /// <summary>A tag the state info can be tested against.</summary>
    public string tag = string.Empty;
    /// <summary>The clip this state plays.</summary>
    public AnimationClip? clip;
    /// <summary>A 1D blend tree played instead of a single clip.</summary>
    public BlendTree? blendTree;
    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;

    /// <summary>Optional float parameter that multiplies the speed.</summary>
    public string speedParameter = string.Empty;

    /// <summary>Transitions out of this state, checked in order.</summary>
    public List<AnimatorTransition> transitions = [];
}

/// <summary>A layer of a controller: a state machine and its blend settings.</summary>
public sealed class AnimatorLayer
{
    /// <summary>The layer's name.</summary>
    public string name = "Base Layer";

    /// <summary>Weight of an upper layer over the layers below (the first layer always counts fully).</summary>
    public float weight = 1f;

    /// <summary>The state entered when the layer starts.</summary>
    public string defaultState = string.Empty;

    /// <summary>Whether behaviours get OnAnimatorIK for this layer.</summary>
    public bool ikPass = true;

    /// <summary>The layer's states.</summary>
    public List<AnimatorStateData> states = [];
    /// <summary>Transitions that can fire from any state.</summary>
    public List<AnimatorTransition> anyStateTransitions = [];
}

/// <summary>Parameters, layers, states and transitions; shared by every animator that uses it.</summary>
public sealed class AnimatorController : DataAsset
{
    /// <summary>The controller's parameters.</summary>
    public List<AnimatorParameter> parameters = [];
    /// <summary>The controller's layers; the first is the base layer.</summary>
    public List<AnimatorLayer> layers = [];

    private bool _validated;

    /// <summary>Adds a parameter with a starting value.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter
        {
            name = name,
            type = type,
            defaultFloat = defaultValue,
            defaultInt = (int)defaultValue,
            defaultBool = defaultValue != 0f,
        };
        parameters.Add(p);
        _validated = false;
        return p;
    }

    /// <summary>The layer at index, created (with its predecessors) when missing.</summary>
    public AnimatorLayer Layer(int index = 0)
    {
        while (layers.Count <= index)
        {
            layers.Add(new AnimatorLayer { name = layers.Count == 0 ? "Base Layer" : $"Layer {layers.Count}" });
        }

        _validated = false;
        return layers[index];
    }

    /// <summary>Adds a state with a clip to a layer; the first state becomes the default.</summary>
    public AnimatorStateData AddState(string name, AnimationClip? clip, int layer = 0)
    {
        var l = Layer(layer);
        var s = new AnimatorStateData { name = name, clip = clip };
        l.states.Add(s);
        if (string.IsNullOrEmpty(l.defaultState))
        {
            l.defaultState = name;
        }

        _validated = false;
        return s;
    }

    /// <summary>Checks the controller and its clips; throws naming the asset and the bad entry. Runs once before the first use.</summary>
    public void Validate()
    {
        if (_validated)
        {
            return;
        }

        var label = string.IsNullOrEmpty(resourcePath) ? name : resourcePath;
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p is null || string.IsNullOrEmpty(p.name))
            {
                throw new InvalidDataException($"Controller '{label}': parameters[{i}] has no name.");
            }

            if (!names.Add(p.name))
            {
                throw new InvalidDataException($"Controller '{label}': parameter '{p.name}' is declared twice.");
            }
        }

        for (var li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.states)
            {
                if (string.IsNullOrEmpty(s.name) || !stateNames.Add(s.name))
                {
                    throw new InvalidDataException($"Controller '{label}': layers[{li}] has an unnamed or repeated state '{s.name}'.");
                }
            }

            if (layer.states.Count > 0 && !string.IsNullOrEmpty(layer.defaultState) && !stateNames.Contains(layer.defaultState))
            {
                throw new InvalidDataException($"Controller '{label}': layers[{li}] default state '{layer.defaultState}' does not exist.");
            }

            for (var si = 0; si < layer.states.Count; si++)
            {
                var s = layer.states[si];
                CheckTransitions(label, $"layers[{li}].states[{si}]", s.transitions, stateNames, names);
                if (!string.IsNullOrEmpty(s.speedParameter) && !IsParam(s.speedParameter, AnimatorParameterType.Float))
                {
                    throw new InvalidDataException($"Controller '{label}': state '{s.name}' speed parameter '{s.speedParameter}' is not a float parameter.");
                }

                s.clip?.Prepare();
                if (s.blendTree is not null)
                {
                    CheckTree(label, s.name, s.blendTree, 0);
                }
            }

            CheckTransitions(label, $"layers[{li}].anyStateTransitions", layer.anyStateTransitions, stateNames, names);
        }

        _validated = true;
    }

    private void CheckTree(string label, string state, BlendTree tree, int depth)
    {
        if (depth > 16)
        {
            throw new InvalidDataException($"Controller '{label}': blend tree of state '{state}' nests too deep.");
        }

        if (!IsParam(tree.parameter, AnimatorParameterType.Float))
        {
            throw new InvalidDataException($"Controller '{label}': blend tree of state '{state}' uses '{tree.parameter}', which is not a float parameter.");
        }

        foreach (var c in tree.children)
        {
            c.clip?.Prepare();
            if (c.blendTree is not null)
            {
                CheckTree(label, state, c.blendTree, depth + 1);
            }
        }
    }

    private bool IsParam(string name, AnimatorParameterType type)
    {
        foreach (var p in parameters)
        {
            if (p.name == name)
            {
                return p.type == type;
            }
        }

        return false;
    }

    private static void CheckTransitions(string label, string where, List<AnimatorTransition> list, HashSet<string> states, HashSet<string> parameters)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!states.Contains(t.destination))
            {
                throw new InvalidDataException($"Controller '{label}': {where}.transitions[{i}] goes to unknown state '{t.destination}'.");
            }

            foreach (var c in t.conditions)
            {
                if (!parameters.Contains(c.parameter))
                {
                    throw new InvalidDataException($"Controller '{label}': {where}.transitions[{i}] tests unknown parameter '{c.parameter}'.");
                }
            }
        }
    }
}
