namespace PoseParty.Engine;

/// <summary>Bones an animator can map for its humanoid IK pass.</summary>
public enum HumanBodyBones
{
    Hips = 0,
    LeftUpperLeg = 1,
    RightUpperLeg = 2,
    LeftLowerLeg = 3,
    RightLowerLeg = 4,
    LeftFoot = 5,
    RightFoot = 6,
    Spine = 7,
    Chest = 8,
    Neck = 9,
    Head = 10,
    LeftShoulder = 11,
    RightShoulder = 12,
    LeftUpperArm = 13,
    RightUpperArm = 14,
    LeftLowerArm = 15,
    RightLowerArm = 16,
    LeftHand = 17,
    RightHand = 18,
    LeftToes = 19,
    RightToes = 20,
    LeftEye = 21,
    RightEye = 22,
    Jaw = 23,
    UpperChest = 24,
    LastBone = 25,
}

/// <summary>Hands and feet that the IK pass can move.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

/// <summary>Knees and elbows whose bend a hint position can steer.</summary>
public enum AvatarIKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal = 0,
    UnscaledTime = 2,
}

/// <summary>One humanoid bone mapped to a transform path below the animator's object.</summary>
public sealed class HumanBoneMapping
{
    public HumanBodyBones bone;
    public string path = string.Empty;

    public HumanBoneMapping()
    {
    }

    public HumanBoneMapping(HumanBodyBones bone, string path)
    {
        this.bone = bone;
        this.path = path;
    }
}

/// <summary>A snapshot of a layer's state as the last frame left it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float length, float normalizedTime, float speed,
        float speedMultiplier, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.tagHash = tagHash;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    public int shortNameHash { get; }

    public int fullPathHash { get; }

    public int tagHash { get; }

    /// <summary>Seconds one pass of the state takes at its state speed (state speed times multiplier).</summary>
    public float length { get; }

    /// <summary>Passes played: the integer part counts loops, the fraction is the position in the pass.</summary>
    public float normalizedTime { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop { get; }

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
