using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// A view the camera brain can show: a priority, a lens, and optionally a transform to follow and one to
/// look at. The live camera with the highest priority wins; among equals, the one raised or enabled last.
/// While it is shown, the virtual camera's own transform is moved to its computed pose.
/// </summary>
public class VirtualCamera : Behaviour
{
    internal int _stamp;
    internal int _seenPriority;

    /// <summary>The live camera with the highest priority is the one the brain follows.</summary>
    public int priority = 10;

    /// <summary>The lens the real camera takes while this one is live.</summary>
    public LensSettings lens = LensSettings.Default;

    /// <summary>The transform whose position this camera keeps (plus <see cref="followOffset"/>); null stays in place.</summary>
    public Transform? follow;

    /// <summary>The transform this camera aims at (plus <see cref="lookAtOffset"/>); null keeps its own rotation.</summary>
    public Transform? lookAt;

    /// <summary>Added to the followed position (see <see cref="followSpace"/>).</summary>
    public Vector3 followOffset;

    /// <summary>Added to the looked-at position, in world axes.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Whether <see cref="followOffset"/> is in world axes or the followed transform's.</summary>
    public FollowSpace followSpace = FollowSpace.World;

    /// <summary>Enabled and active: the brain may show it.</summary>
    public bool IsLiveCandidate => isActiveAndEnabled;

    /// <summary>Puts this camera ahead of others of the same priority.</summary>
    public void Prioritize()
    {
        Runtime.Current.GetSystem<CameraSystem>().Stamp(this);
    }

    /// <summary>Moves the transform to where follow and look-at put it, and returns the resulting pose.</summary>
    public CameraPose UpdatePose()
    {
        var t = transform;
        if (follow.Exists())
        {
            if (followSpace == FollowSpace.TargetLocal)
            {
                t.SetPositionAndRotation(follow.position + Vector3.Transform(followOffset, follow.rotation), follow.rotation);
            }
            else
            {
                t.position = follow.position + followOffset;
            }
        }

        if (lookAt.Exists())
        {
            var dir = lookAt.position + lookAtOffset - t.position;
            if (dir.LengthSquared() > 1e-12f)
            {
                t.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            }
        }

        return new CameraPose(t.position, t.rotation, lens.fieldOfView);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Runtime.Current.GetSystem<CameraSystem>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Runtime.Current.GetSystem<CameraSystem>().Remove(this);
}
