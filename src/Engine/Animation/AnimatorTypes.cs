namespace PoseParty.Engine;

/// <summary>Bones an animator can map for its humanoid IK pass.</summary>
public enum HumanBodyBones
{
    /// <summary>The hips (the root of the skeleton).</summary>
    Hips = 0,
    /// <summary>The left thigh.</summary>
    LeftUpperLeg = 1,
    /// <summary>The right thigh.</summary>
    RightUpperLeg = 2,
    /// <summary>The left shin.</summary>
    LeftLowerLeg = 3,
    /// <summary>The right shin.</summary>
    RightLowerLeg = 4,
    /// <summary>The left foot.</summary>
    LeftFoot = 5,
    /// <summary>The right foot.</summary>
    RightFoot = 6,
    /// <summary>The lower spine.</summary>
    Spine = 7,
    /// <summary>The chest.</summary>
    Chest = 8,
    /// <summary>The neck.</summary>
    Neck = 9,
    /// <summary>The head.</summary>
    Head = 10,
    /// <summary>The left shoulder.</summary>
    LeftShoulder = 11,
    /// <summary>The right shoulder.</summary>
    RightShoulder = 12,
    /// <summary>The left upper arm.</summary>
    LeftUpperArm = 13,
    /// <summary>The right upper arm.</summary>
    RightUpperArm = 14,
    /// <summary>The left forearm.</summary>
    LeftLowerArm = 15,
    /// <summary>The right forearm.</summary>
    RightLowerArm = 16,
    /// <summary>The left hand.</summary>
    LeftHand = 17,
    /// <summary>The right hand.</summary>
    RightHand = 18,
    /// <summary>The left toes.</summary>
    LeftToes = 19,
    /// <summary>The right toes.</summary>
    RightToes = 20,
    /// <summary>The left eye.</summary>
    LeftEye = 21,
    /// <summary>The right eye.</summary>
    RightEye = 22,
    /// <summary>The jaw.</summary>
    Jaw = 23,
    /// <summary>The upper chest.</summary>
    UpperChest = 24,
    /// <summary>The number of bones (not a bone).</summary>
    LastBone = 25,
}

/// <summary>Hands and feet that the IK pass can move.</summary>
public enum AvatarIKGoal
{
    /// <summary>The left foot's goal.</summary>
    LeftFoot = 0,
    /// <summary>The right foot's goal.</summary>
    RightFoot = 1,
    /// <summary>The left hand's goal.</summary>
    LeftHand = 2,
    /// <summary>The right hand's goal.</summary>
    RightHand = 3,
}

/// <summary>Knees and elbows whose bend a hint position can steer.</summary>
public enum AvatarIKHint
{
    /// <summary>The left knee's hint.</summary>
    LeftKnee = 0,
    /// <summary>The right knee's hint.</summary>
    RightKnee = 1,
    /// <summary>The left elbow's hint.</summary>
    LeftElbow = 2,
    /// <summary>The right elbow's hint.</summary>
    RightElbow = 3,
}

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal = 0,
    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime = 2,
}

/// <summary>One humanoid bone mapped to a transform path below the animator's object.</summary>
public sealed class HumanBoneMapping
{
    /// <summary>The humanoid bone.</summary>
    public HumanBodyBones bone;
    /// <summary>The path of the bone's transform below the animator's object.</summary>
    public string path = string.Empty;

    /// <summary>An empty mapping (for the data binder).</summary>
    public HumanBoneMapping()
    {
    }

    /// <summary>A mapping of a bone to a child path.</summary>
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

    /// <summary>Hash of the state's short name.</summary>
    public int shortNameHash { get; }

    /// <summary>Hash of the state's full path (layer name and state name).</summary>
    public int fullPathHash { get; }

    /// <summary>Hash of the state's tag.</summary>
    public int tagHash { get; }

    /// <summary>Seconds one pass of the state takes at its state speed (state speed times multiplier).</summary>
    public float length { get; }

    /// <summary>Passes played: the integer part counts loops, the fraction is the position in the pass.</summary>
    public float normalizedTime { get; }

    /// <summary>The state's speed setting.</summary>
    public float speed { get; }

    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float speedMultiplier { get; }

    /// <summary>True when the state's motion loops.</summary>
    public bool loop { get; }

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    /// <summary>True when the state carries the tag.</summary>
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
