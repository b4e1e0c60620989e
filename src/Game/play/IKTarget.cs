/*
 * Holds the scene pieces for posing a character by its limbs. IKTarget is the handle the play
 * system drags; in LateUpdate it faces the camera, returns to its bone and colours itself by its
 * distance to the marker. CameraSystem supplies the camera point, which IKTarget copies in Start
 * and IKIndicator looks up every frame. The other classes work independently of these: IKControl
 * feeds hand and gaze goals to an animator, mParent passes one-shot weight changes to a
 * constraint, and BoneRecorder saves and restores poses as index-matched lists.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;

/// <summary>A draggable handle on a limb: the limb's IK goal, with a target marker; faces the camera and colours itself by closeness.</summary>
public sealed class IKTarget : Behaviour
{
    private const float PullBackDistance = 0.02f;
    private const float SettleSeconds = 1f;

    /// <summary>The handle's own transform; the play system moves it.</summary>
    public Transform? _transform;
    public Transform? indicatorTransform;
    public Transform? boneTransform;
    public SpriteRenderer? _sprite;
    [Serialize] private Vector3 pos;
    [Serialize] private Quaternion rot;
    private Transform? _cameraTransform;
    /// <summary>
    /// Counts seconds while attachTheRig and a bone are set, and is not reset, so SettleSeconds
    /// delays the first pull-back and not later ones.
    /// </summary>
    private float timer;
    [Serialize] private Color startColor = new(1f, 0.35f, 0.35f, 1f);
    [Serialize] private Color endColor = new(0.3f, 1f, 0.45f, 1f);
    [Serialize] private bool attachTheRig = true;
    [Serialize] private MeshRenderer? sphereRenderer;
    public bool isDragging;
    public bool isSnapped;
    public Transform? rotationStabilizer;
    public Vector3 x;
    public Vector3 y = Vector3.UnitY;

    public Color StartColor => startColor;

    public Color EndColor => endColor;

    protected override void Awake()
    {
        _transform = transform;
        if (indicatorTransform is not null)
        {
            indicatorTransform.sceneObject.SetActive(true);
            var m = indicatorTransform.position;
            // Handle and marker share a depth plane, so distances are measured where the handle is dragged.
            indicatorTransform.position = new Vector3(m.X, m.Y, _transform.position.Z);
        }
    }

    /// <summary>
    /// The copy is taken once; if CameraSystem has not yet run its boot hook it is null, and
    /// LateUpdate then leaves the sprite unturned.
    /// </summary>
    protected override void Start() => _cameraTransform = CameraSystem.Instance._transform;

    protected override void LateUpdate()
    {
        var handle = _transform ?? transform;
        if (_sprite is not null && _cameraTransform is not null)
        {
            _sprite.transform.LookAt(_cameraTransform.position);
        }

        if (attachTheRig && boneTransform is not null)
        {
            timer += Time.deltaTime;
            // After the first second, a handle more than 0.02 from its bone is put back on it, so
            // one dragged beyond the limb's reach returns to where the limb got to. Copying just X
            // and Y keeps the handle in its drag plane.
            if (Vector3.Distance(handle.position, boneTransform.position) > PullBackDistance && timer > SettleSeconds)
            {
                var b = boneTransform.position;
                handle.position = new Vector3(b.X, b.Y, handle.position.Z);
            }
        }

        if (_sprite is not null && indicatorTransform is not null)
        {
            var d = Vector3.Distance(handle.position, indicatorTransform.position);
            // Closeness falls by 2 per unit of distance: 0 gives 1 (endColor), 0.2 gives 0.6, and
            // from 0.45 on it stays at 0.1, so a far handle keeps a tenth of endColor in it.
            var t = MathF.Max(0.1f, 1f - (2f * d));
            _sprite.color = Color.Lerp(startColor, endColor, t);
        }

        if (sphereRenderer is not null)
        {
            sphereRenderer.enabled = isDragging;
        }

        if (rotationStabilizer is not null)
        {
            // Points the handle at the stabilizer with y as the reference direction, then adds x
            // as an Euler offset; as the right-hand factor it turns about the handle's own axes,
            // not the world's.
            handle.rotation = MathUtil.LookRotation(rotationStabilizer.position - handle.position, y) * MathUtil.FromEuler(x);
        }
    }

    /// <summary>Stores the handle's world pose (tool command).</summary>
    public void GetTransform()
    {
        // Sets _transform again so that the command does not depend on Awake having run.
        _transform = transform;
        pos = _transform.position;
        rot = _transform.rotation;
    }

    /// <summary>Restores the stored world pose (tool command).</summary>
    public void SetTransform()
    {
        _transform = transform;
        _transform.position = pos;
        _transform.rotation = rot;
    }
}

/// <summary>Turns a marker's ring towards the camera anchor.</summary>
public sealed class IKIndicator : Behaviour
{
    [Serialize] private Transform? _circleTransform;

    protected override void Update()
    {
        if (_circleTransform is not null)
        {
            _circleTransform.LookAt(CameraSystem.Instance.transform.position);
        }
    }
}

/// <summary>The camera point that handles and markers face.</summary>
public sealed class CameraSystem : QX_Patterns_SingletonMono<CameraSystem>
{
    public Transform? _transform;

    protected override void UseThisInsteadOfBoot() => _transform = transform;
}

/// <summary>Drives a character's right hand and gaze through the animator's IK pass.</summary>
public sealed class IKControl : Behaviour
{
    public Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj;
    public Transform? lookObj;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator is null)
        {
            return;
        }

        // Gaze and hand are independent: while IK is active, a missing target leaves its weight as
        // it last was. Turning ikActive off writes zero weights in the next pass, which hands both
        // back to the animation.
        if (ikActive)
        {
            if (lookObj is not null)
            {
                animator.SetLookAtWeight(1f);
                animator.SetLookAtPosition(lookObj.position);
            }

            if (rightHandObj is not null)
            {
                animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
                animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
                animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.position);
                animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandObj.rotation);
            }
        }
        else
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetLookAtWeight(0f);
        }
    }
}

/// <summary>Switches which of three parents (ground, hand, back) a multi-parent constraint follows.</summary>
public sealed class mParent : Behaviour
{
    public enum Mode
    {
        Idle = 0,
        Ground = 1,
        Hand = 2,
        Back = 3,
    }

    public SceneObject? mParentCon;
    /// <summary>
    /// A pending request, not the current parent: hand and back set it, and the next Update applies
    /// it and returns it to Idle. Of two calls before an Update, the later wins.
    /// </summary>
    private Mode m_Mode;

    public Mode CurrentMode => m_Mode;

    protected override void Start()
    {
        m_Mode = Mode.Ground;
        Log.Info("ground");
    }

    public void hand()
    {
        m_Mode = Mode.Hand;
        Log.Info("hand");
    }

    public void back()
    {
        m_Mode = Mode.Back;
        Log.Info("back");
    }

    protected override void Update()
    {
        // Without mParentCon the request stays pending; once that is set, the request is used up
        // even when no constraint is found.
        if (m_Mode == Mode.Idle || mParentCon is null)
        {
            return;
        }

        var constraint = mParentCon.GetComponent<MultiParentConstraint>();
        if (constraint is not null)
        {
            var sources = constraint.sourceObjects;
            SetWeight(sources, 0, m_Mode == Mode.Ground);
            SetWeight(sources, 1, m_Mode == Mode.Hand);
            SetWeight(sources, 2, m_Mode == Mode.Back);
        }

        m_Mode = Mode.Idle;
    }

    private static void SetWeight(List<WeightedTransform> sources, int index, bool on)
    {
        // Sources are in the order ground, hand, back. A shorter list is allowed: with two
        // sources, a back request sets both to 0 and skips index 2.
        if (index < sources.Count)
        {
            var s = sources[index];
            s.weight = on ? 1f : 0f;
            sources[index] = s;
        }
    }
}

/// <summary>Records and restores the world poses of a bone hierarchy (a posing tool).</summary>
public sealed class BoneRecorder : Behaviour
{
    [Serialize] private Transform? boneParent;
    /// <summary>
    /// One index stands for one bone in bones, bonePositions and boneRotations; GetBoneTransforms
    /// rebuilds the three together, and changing one alone breaks the restore.
    /// </summary>
    [Serialize] private Transform[] bones = [];
    [Serialize] private List<Vector3> bonePositions = [];
    [Serialize] private List<Quaternion> boneRotations = [];

    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>Posing tool keys: F5 records the bone poses, F6 restores them.</summary>
    public Key recordKey = Key.F5;
    public Key restoreKey = Key.F6;

    protected override void Update()
    {
        if (Input.GetKeyDown(recordKey))
        {
            GetBoneTransforms();
            Log.Info($"Recorded {bones.Length} bone poses under '{boneParent?.name}'.");
        }
        else if (Input.GetKeyDown(restoreKey))
        {
            SetBoneTransforms();
            Log.Info($"Restored {bones.Length} bone poses under '{boneParent?.name}'.");
        }
    }

    public Transform? BoneParent
    {
        get => boneParent;
        set => boneParent = value;
    }

    public void GetBoneTransforms()
    {
        bonePositions = [];
        boneRotations = [];
        var list = new List<Transform>();
        // With no boneParent the lists end up empty, and a later restore changes nothing.
        if (boneParent is not null)
        {
            Collect(boneParent, list);
        }

        bones = [.. list];
        foreach (var bone in bones)
        {
            bonePositions.Add(bone.position);
            boneRotations.Add(bone.rotation);
        }
    }

    public void SetBoneTransforms()
    {
        // Parents come before their children in bones, which matters because the poses are in
        // world space: moving a parent carries its children along, and their own write then
        // corrects them. In reverse order, a parent's write would spoil poses already restored.
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i].position = bonePositions[i];
            bones[i].rotation = boneRotations[i];
        }
    }

    private static void Collect(Transform t, List<Transform> list)
    {
        // An inactive object ends the descent, so its whole subtree is left out of the recording.
        if (!t.sceneObject.activeInHierarchy)
        {
            return;
        }

        list.Add(t);
        for (var i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i), list);
        }
    }
}
