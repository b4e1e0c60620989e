using System.Numerics;

namespace PoseParty.Engine;

internal sealed class BoundClip(AnimationClip clip)
{
    public readonly AnimationClip Clip = clip;
    public int[] Bindings = [];
}

/// <summary>A clip leaf or a 1D blend node, with its children sorted by threshold.</summary>
internal sealed class MotionNode
{
    public BoundClip? Clip;
    public int Param = -1;
    public MotionNode[] Children = [];
    public float[] Thresholds = [];
    public float[] TimeScales = [];
    public bool Loop;
}

internal struct ConditionRuntime
{
    public AnimatorConditionMode Mode;
    public int Param;
    public float Threshold;
    public bool IsTrigger;
}

internal sealed class TransitionRuntime
{
    public AnimatorTransition Data = null!;
    public int Destination;
    public ConditionRuntime[] Conditions = [];
}

internal sealed class StateRuntime
{
    public AnimatorStateData Data = null!;
    public int ShortHash;
    public int FullHash;
    public int TagHash;
    public MotionNode? Motion;
    public int SpeedParam = -1;
    public bool Loop;
    public TransitionRuntime[] Transitions = [];
}

internal sealed class LayerRuntime
{
    public AnimatorLayer Data = null!;
    public StateRuntime[] States = [];
    public TransitionRuntime[] AnyState = [];
    public int DefaultIndex = -1;
    public float Weight = 1f;

    /// <summary>The state playing (the source of a cross-fade).</summary>
    public StatePlayback Playing = StatePlayback.None;

    /// <summary>The state faded to, while a cross-fade runs.</summary>
    public StatePlayback Next = StatePlayback.None;

    public CrossFade Fade;

    /// <summary>A Play or CrossFade call, applied at the layer's next step.</summary>
    public PlayRequest Request;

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

    public void ResetPlayback()
    {
        Playing = StatePlayback.None;
        Next = StatePlayback.None;
        Fade = default;
    }
}

/// <summary>One state's playback in a layer: its index (-1 for none) and normalised time now and at the last step.</summary>
internal struct StatePlayback
{
    public static readonly StatePlayback None = new() { State = -1 };

    public int State;
    public float Time;
    public float Prev;
    public bool Entered;
}

/// <summary>How far a cross-fade has gone, in seconds.</summary>
internal struct CrossFade
{
    public float Elapsed;
    public float Duration;
}

/// <summary>A requested jump to a state: target, normalised start time, fade length (seconds when fixed).</summary>
internal struct PlayRequest
{
    public bool Pending;
    public int State;
    public float Time;
    public float Fade;
    public bool Fixed;
}

internal struct IKGoalState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float PositionWeight;
    public float RotationWeight;
}

/// <summary>Everything an animator builds and tracks at run time; one per animator, never copied.</summary>
internal sealed class AnimatorRuntime
{
    public AnimatorController? Controller;
    public bool Broken;
    public LayerRuntime[] Layers = [];
    public readonly HashSet<string> WarnedEvents = new(StringComparer.Ordinal);
    public readonly List<BoundClip> Clips = [];

    /// <summary>The parameters' values and types, by index.</summary>
    public readonly ParameterTable Params = new();

    /// <summary>What the clips write and the sums the layers blend into.</summary>
    public readonly PoseBuffers Pose = new();

    /// <summary>The humanoid bones and the goals set in OnAnimatorIK.</summary>
    public readonly IKState IK = new();
}

/// <summary>An animator's parameters: values (bools and triggers as 0/1), types, and the index of each name hash.</summary>
internal sealed class ParameterTable
{
    public float[] Values = [];
    public AnimatorParameterType[] ParamTypes = [];
    public readonly Dictionary<int, int> ParamIndex = [];
    public readonly HashSet<int> WarnedParams = [];
}

/// <summary>The pose bindings of the bound clips and the per-binding blend sums of the frame.</summary>
internal sealed class PoseBuffers
{
    public bool Bound;
    public PoseBinding[] Bindings = [];
    public Vector4[] Acc = [];
    public float[] Weight = [];
    public Vector4[] LayerAcc = [];
    public float[] LayerWeight = [];
}

/// <summary>The IK pass's state: mapped bones, limb goals and hints, and the look-at settings.</summary>
internal sealed class IKState
{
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
