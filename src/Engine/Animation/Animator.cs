using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Plays a controller's states on the object's hierarchy. Sampled by the animation system after the frame's
/// routines and tweens; a disabled animator holds its pose and keeps its state, parameters and requests.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The controller that drives this animator; null leaves the pose alone.</summary>
    public AnimatorController? controller;

    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;

    /// <summary>Kept for data files; root motion is not extracted.</summary>
    public bool applyRootMotion;

    /// <summary>Whether the animator follows scaled or real time.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Humanoid bones for the IK pass, by path below this object.</summary>
    public List<HumanBoneMapping> humanBones = [];

    // Runtime state lives in one holder so that copies of the object start fresh.
    private readonly AnimatorRuntime _rt = new();

    /// <summary>The controller in use; setting it is the same as setting <see cref="controller"/>.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>True when the hands, feet or head are mapped for the IK pass.</summary>
    public bool isHuman => humanBones.Count > 0;

    /// <summary>Number of layers of the controller; 0 without one.</summary>
    public int layerCount
    {
        get
        {
            EnsureController();
            return _rt.Layers.Length;
        }
    }

    /// <summary>A stable hash of a parameter or state name (FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ ch) * 16777619u;
            }

            return (int)h;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        var system = Runtime.Current.GetSystem<AnimationSystem>();
        system.Register(this);

        // A character shows its default state's first pose from the start, even if it is switched off before its
        // first frame (a disabled animator then holds that pose rather than the bind pose).
        if (enabled)
        {
            // Its smooth surfaces are modelled from the rest pose, before that first pose moves the bones: so every
            // character of a template gets the same body, whatever its clip, and characters of one look share meshes.
            foreach (var body in GetComponentsInChildren<BodySurface>(true))
            {
                body.EnsureBuilt();
            }

            Sample(0f, system);

            // The first frame still enters the default state at time 0, so playback timing is unchanged.
            foreach (var l in _rt.Layers)
            {
                l.ResetPlayback();
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Runtime.CurrentOrNull?.GetSystem<AnimationSystem>().Unregister(this);

    // Parameters

    /// <summary>Sets a float parameter; an unknown name is reported once.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    /// <summary>Sets a float parameter by hash.</summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>The float value of a parameter; 0 for an unknown name.</summary>
    public float GetFloat(string name) => Get(StringToHash(name), name);

    /// <summary>The float value of a parameter by hash.</summary>
    public float GetFloat(int id) => Get(id, null);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetFloat(StringToHash(name), value ? 1f : 0f, name);

    /// <summary>Sets a bool parameter by hash.</summary>
    public void SetBool(int id, bool value) => SetFloat(id, value ? 1f : 0f, null);

    /// <summary>The value of a bool parameter.</summary>
    public bool GetBool(string name) => Get(StringToHash(name), name) != 0f;

    /// <summary>The value of a bool parameter by hash.</summary>
    public bool GetBool(int id) => Get(id, null) != 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetFloat(StringToHash(name), value, name);

    /// <summary>Sets an int parameter by hash.</summary>
    public void SetInteger(int id, int value) => SetFloat(id, value, null);

    /// <summary>The value of an int parameter.</summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);

    /// <summary>The value of an int parameter by hash.</summary>
    public int GetInteger(int id) => (int)Get(id, null);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetFloat(StringToHash(name), 1f, name);

    /// <summary>Sets a trigger by hash; a transition that uses it consumes it.</summary>
    public void SetTrigger(int id) => SetFloat(id, 1f, null);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetFloat(StringToHash(name), 0f, name);

    /// <summary>Clears a trigger by hash.</summary>
    public void ResetTrigger(int id) => SetFloat(id, 0f, null);

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name)
    {
        EnsureController();
        return _rt.Params.ParamIndex.ContainsKey(StringToHash(name));
    }

    private void SetFloat(int id, float value, string? name)
    {
        var i = ParamIndex(id, name);
        if (i >= 0)
        {
            _rt.Params.Values[i] = _rt.Params.ParamTypes[i] == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
        }
    }

    private float Get(int id, string? name)
    {
        var i = ParamIndex(id, name);
        return i >= 0 ? _rt.Params.Values[i] : 0f;
    }

    private int ParamIndex(int id, string? name)
    {
        EnsureController();
        if (_rt.Params.ParamIndex.TryGetValue(id, out var i))
        {
            return i;
        }

        if (_rt.Params.WarnedParams.Add(id))
        {
            Log.Warning(controller is null
                ? $"Animator on '{this.name}' has no controller; parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' is ignored."
                : $"Animator on '{this.name}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist in '{controller.name}'.");
        }

        return -1;
    }

    // States

    /// <summary>
    /// Jumps to a state at the next sample. layer -1 takes the first layer that has it; a normalized time of
    /// negative infinity starts at 0, or keeps playing when the state is already the current one.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTime, 0f, true);

    /// <summary>Jumps to a state by name hash at the next sample; layer and time as for the string overload.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, null, layer, normalizedTime, 0f, true);

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, normalizedTransitionDuration, false);

    /// <summary>Cross-fades to a state over seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, fixedTransitionDuration, true);

    /// <summary>Cross-fades to a state by name hash over seconds.</summary>
    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateNameHash, null, layer, normalizedTimeOffset, fixedTransitionDuration, true);

    /// <summary>True when the layer has a state with that hash (short or full name).</summary>
    public bool HasState(int layer, int stateHash)
    {
        EnsureController();
        return layer >= 0 && layer < _rt.Layers.Length && _rt.Layers[layer].Find(stateHash) >= 0;
    }

    /// <summary>Name hashes, length and normalised time of the state playing on a layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        if (l is null)
        {
            return default;
        }

        var s = l.Playing.State >= 0 ? l.Playing.State : l.DefaultIndex;
        return s < 0 ? default : Info(l, s, l.Playing.State >= 0 ? l.Playing.Time : 0f);
    }

    /// <summary>Same as <see cref="GetCurrentAnimatorStateInfo"/>.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex) => GetCurrentAnimatorStateInfo(layerIndex);

    /// <summary>The destination of the running transition; default when the layer is not in one.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        return l is null || l.Next.State < 0 ? default : Info(l, l.Next.State, l.Next.Time);
    }

    /// <summary>True while the layer cross-fades to another state.</summary>
    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex) is { Next.State: >= 0 };

    /// <summary>The layer's weight; 0 for a layer that does not exist.</summary>
    public float GetLayerWeight(int layerIndex) => LayerAt(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets a layer's blend weight, clamped to 0..1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (LayerAt(layerIndex) is { } l)
        {
            l.Weight = Mathf.Clamp01(weight);
        }
    }

    /// <summary>The layer's name; empty for a layer that does not exist.</summary>
    public string GetLayerName(int layerIndex) => LayerAt(layerIndex)?.Data.name ?? string.Empty;

    /// <summary>The index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureController();
        for (var i = 0; i < _rt.Layers.Length; i++)
        {
            if (_rt.Layers[i].Data.name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Puts the bound properties back to the values they had when bound, then binds afresh at the next sample.</summary>
    public void Rebind()
    {
        if (_rt.Pose.Bound)
        {
            foreach (var b in _rt.Pose.Bindings)
            {
                if (b.Transform.Exists())
                {
                    b.Write(b.Default);
                }
            }
        }

        _rt.Pose.Bound = false;
        foreach (var l in _rt.Layers)
        {
            l.ResetPlayback();
        }
    }

    /// <summary>The transform mapped to a humanoid bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if ((uint)bone >= (uint)HumanBodyBones.LastBone)
        {
            return null;
        }

        EnsureController();
        EnsureBound();
        return _rt.IK.Bones[(int)bone];
    }

    // IK goals, set during OnAnimatorIK and applied right after it.

    /// <summary>Sets where an IK goal should be reached (world space); call from OnAnimatorIK.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _rt.IK.Goals[(int)goal].Position = goalPosition;

    /// <summary>Sets the rotation an IK goal should take (world space); call from OnAnimatorIK.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _rt.IK.Goals[(int)goal].Rotation = goalRotation;

    /// <summary>How far (0 to 1) the limb reaches for the goal's position.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _rt.IK.Goals[(int)goal].PositionWeight = Mathf.Clamp01(value);

    /// <summary>How far (0 to 1) the end bone takes the goal's rotation.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _rt.IK.Goals[(int)goal].RotationWeight = Mathf.Clamp01(value);

    /// <summary>The goal position last set for this frame.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _rt.IK.Goals[(int)goal].Position;

    /// <summary>The goal rotation last set for this frame.</summary>
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _rt.IK.Goals[(int)goal].Rotation;

    /// <summary>The goal's position weight.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => _rt.IK.Goals[(int)goal].PositionWeight;

    /// <summary>The goal's rotation weight.</summary>
    public float GetIKRotationWeight(AvatarIKGoal goal) => _rt.IK.Goals[(int)goal].RotationWeight;

    /// <summary>Sets the point a knee or elbow bends towards (world space).</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 hintPosition) => _rt.IK.Hints[(int)hint] = hintPosition;

    /// <summary>How strongly the hint bends the limb (0 to 1).</summary>
    public void SetIKHintPositionWeight(AvatarIKHint hint, float value) => _rt.IK.HintWeights[(int)hint] = Mathf.Clamp01(value);

    /// <summary>Sets the world point the head and eyes turn to; weights come from SetLookAtWeight.</summary>
    public void SetLookAtPosition(Vector3 lookAtPosition) => _rt.IK.LookAt = lookAtPosition;

    /// <summary>How strongly the body, head and eyes turn to the look-at point; clamp 1 allows no turn, 0 up to 180 degrees.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _rt.IK.LookWeight = Mathf.Clamp01(weight);
        _rt.IK.LookBody = Mathf.Clamp01(bodyWeight);
        _rt.IK.LookHead = Mathf.Clamp01(headWeight);
        _rt.IK.LookEyes = Mathf.Clamp01(eyesWeight);
        _rt.IK.LookClamp = Mathf.Clamp01(clampWeight);
    }

    private void Request(int hash, string? stateName, int layer, float time, float fade, bool fixedDuration)
    {
        EnsureController();
        var layers = _rt.Layers;
        for (var li = layer < 0 ? 0 : layer; li < layers.Length; li++)
        {
            var l = layers[li];
            var s = l.Find(hash);
            if (s >= 0)
            {
                l.Request.Pending = true;
                l.Request.State = s;
                l.Request.Time = time;
                l.Request.Fade = fade;
                l.Request.Fixed = fixedDuration;
                return;
            }

            if (layer >= 0)
            {
                break;
            }
        }

        Log.Warning($"Animator on '{name}': state '{stateName ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found" +
                    (layer >= 0 ? $" on layer {layer}." : "."));
    }

    private LayerRuntime? LayerAt(int index)
    {
        EnsureController();
        return index >= 0 && index < _rt.Layers.Length ? _rt.Layers[index] : null;
    }

    private AnimatorStateInfo Info(LayerRuntime l, int s, float time)
    {
        var st = l.States[s];
        var mult = st.SpeedParam >= 0 ? _rt.Params.Values[st.SpeedParam] : 1f;
        var len = Length(st.Motion);
        var rate = MathF.Abs(st.Data.speed * mult);
        return new AnimatorStateInfo(st.ShortHash, st.FullHash, st.TagHash, rate > 1e-6f ? len / rate : len, time, st.Data.speed, mult, st.Loop);
    }
}

public sealed partial class Animator
{
    /// <summary>True the first time an event function finds no receiver on this animator's object.</summary>
    internal bool WarnMissingReceiver(string functionName) => _rt.WarnedEvents.Add(functionName);
}
