/*
 * Checks the pose handles, the parent switcher and the bone recorder on small hand-built objects
 * in an otherwise empty scene. The constructor starts a runtime and adds the camera object, and
 * Handle builds a handle with its marker, disc and bone. Most tests then move something and step
 * the runtime at 60 frames a second, because colours, pull-back and parent weights are worked out
 * per frame. Dispose ends the runtime after each test.
 */
using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Play;

/// <summary>Handles face the camera, colour themselves by closeness and are pulled back within their bone's reach.</summary>
public sealed class IKHandleTests : IDisposable
{
    private readonly Runtime _runtime;

    public IKHandleTests()
    {
        _runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        _runtime.Start();
        new SceneObject("CameraAnchor").AddComponent<CameraSystem>().transform.position = new Vector3(0, 1, 5);
    }

    public void Dispose() => _runtime.Dispose();

    private static readonly Color Far = new(1f, 0f, 0f, 1f);
    private static readonly Color Near = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Builds a handle whose bone starts at the same point. The handle stays inactive until its
    /// fields are set, so that its start-up code finds the marker, bone and colours in place. The
    /// marker starts hidden, which lets a test see that the handle shows it.
    /// </summary>
    private (IKTarget Target, SpriteRenderer Disc, Transform Bone) Handle(Vector3 at, Vector3 marker, bool attach)
    {
        var markerObj = new SceneObject("Marker");
        markerObj.transform.position = marker;
        markerObj.SetActive(false);
        var bone = new SceneObject("Hand").transform;
        bone.position = at;
        var obj = new SceneObject("Handle");
        obj.transform.position = at;
        obj.SetActive(false);
        var disc = new SceneObject("Disc", obj.transform).AddComponent<SpriteRenderer>();
        var target = obj.AddComponent<IKTarget>();
        target.indicatorTransform = markerObj.transform;
        target.boneTransform = bone;
        target._sprite = disc;
        SetPrivate(target, "startColor", Far);
        SetPrivate(target, "endColor", Near);
        SetPrivate(target, "attachTheRig", attach);
        obj.SetActive(true);
        return (target, disc, bone);
    }

    /// <summary>
    /// Looks the field up by name on the object's own type. A renamed field, or a private one moved
    /// to a base class, gives null here and the test stops with an exception.
    /// </summary>
    private static void SetPrivate(object o, string field, object value) =>
        o.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(o, value);

    /// <summary>
    /// The rows fit 1 - distance / 0.5 with a floor of 0.1: at 0.3 the blend is 1 - 0.6 = 0.4, at
    /// 0.45 it is 0.1, and at 2 the floor holds. A blend of 0.4 means red 0.6 and green 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 0.4f)]
    [InlineData(0.45f, 0.1f)]
    [InlineData(2f, 0.1f)]
    public void The_disc_blends_from_start_to_end_colour_by_distance(float distance, float t)
    {
        var (_, disc, _) = Handle(new Vector3(0, 1, 0), new Vector3(distance, 1, 0), attach: false);
        _runtime.Step(1f / 60f);
        var expected = Color.Lerp(Far, Near, t);
        Assert.Equal(expected.r, disc.color.r, 4);
        Assert.Equal(expected.g, disc.color.g, 4);
    }

    [Fact]
    public void Creation_shows_the_marker_in_the_handle_depth_plane()
    {
        var (target, _, _) = Handle(new Vector3(0, 1, 0.25f), new Vector3(0.5f, 1.5f, 0.9f), attach: false);
        Assert.True(target.indicatorTransform!.sceneObject.activeSelf);
        // The marker keeps its x and y but its depth goes from 0.9 to the handle's 0.25. No frame
        // has been stepped, so this happens on activation.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.25f), target.indicatorTransform.position);
    }

    [Fact]
    public void A_handle_beyond_its_bone_is_pulled_back_only_after_the_first_second()
    {
        var (target, _, bone) = Handle(new Vector3(0, 1, 0), new Vector3(1, 1, 0), attach: true);
        _runtime.Step(1f / 60f);
        target.transform.position = new Vector3(0.5f, 1.2f, 0.1f);
        // With the step above this makes 31 frames, about 0.52 seconds, so the handle must still
        // be where it was put. The 40 frames further down bring it to 71, about 1.18 seconds.
        for (var i = 0; i < 30; i++)
        {
            _runtime.Step(1f / 60f);
        }

        Assert.Equal(new Vector3(0.5f, 1.2f, 0.1f), target.transform.position);
        for (var i = 0; i < 40; i++)
        {
            _runtime.Step(1f / 60f);
        }

        // Only x and y come from the bone; the handle keeps its own depth of 0.1.
        Assert.Equal(new Vector3(bone.position.X, bone.position.Y, 0.1f), target.transform.position);
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.0201f, true)]
    public void A_settled_handle_is_pulled_back_only_when_strictly_more_than_two_hundredths_from_its_bone(float away, bool pulled)
    {
        var (target, _, _) = Handle(new Vector3(0, 1, 0), new Vector3(1, 1, 0), attach: true);
        target.transform.position = new Vector3(away, 1f, 0f);
        // 70 frames are about 1.17 seconds, past the first second in which nothing is pulled back.
        for (var i = 0; i < 70; i++)
        {
            _runtime.Step(1f / 60f);
        }

        Assert.Equal(pulled ? 0f : away, target.transform.position.X);
    }

    [Fact]
    public void Multi_parent_requests_apply_once_and_the_last_one_wins()
    {
        var constrained = new SceneObject("Prop");
        var constraint = constrained.AddComponent<MultiParentConstraint>();
        foreach (var n in new[] { "Ground", "Hand", "Back" })
        {
            constraint.sourceObjects.Add(new WeightedTransform(new SceneObject(n).transform, 0f));
        }

        var switcher = new SceneObject("Switcher").AddComponent<mParent>();
        switcher.mParentCon = constrained;
        _runtime.Step(1f / 60f);
        // Without a request, the first step gives the first source the full weight.
        Assert.Equal([1f, 0f, 0f], constraint.sourceObjects.Select(s => s.weight));

        // Both requests fall before the same step, so only the later one may show in the weights,
        // and the mode is back at Idle afterwards.
        switcher.hand();
        switcher.back();
        _runtime.Step(1f / 60f);
        Assert.Equal([0f, 0f, 1f], constraint.sourceObjects.Select(s => s.weight));
        Assert.Equal(mParent.Mode.Idle, switcher.CurrentMode);
    }

    [Fact]
    public void The_bone_recorder_restores_the_poses_it_recorded()
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", root.transform);
        arm.transform.localPosition = new Vector3(0, 1, 0);
        var recorder = root.AddComponent<BoneRecorder>();
        recorder.BoneParent = root.transform;
        recorder.GetBoneTransforms();
        arm.transform.position = new Vector3(5, 5, 5);
        recorder.SetBoneTransforms();
        // The root counts as a bone too, hence two for the root and its arm. The root sits at the
        // origin, so the arm's local position is also its world position.
        Assert.Equal(2, recorder.Bones.Count);
        Assert.Equal(new Vector3(0, 1, 0), arm.transform.position);
    }
}
