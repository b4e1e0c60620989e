/*
 * Steps small scene components through frames and checks what they find or where they move things:
 * lookups by tag or relation, an added acceleration, a label that follows a model, a shaker and a
 * collectable that flies to a target. The tests create a FoundationRuntime before their scene
 * objects, then advance it with Step at one sixtieth of a second per frame. Flying builds the
 * common start of the collectable tests. Positions are often read before and after a run of
 * frames, so a test proves either movement or stillness.
 */
using System.Numerics;
using Core.Extras;
using Core.Extras.Physics;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Extras;

/// <summary>Target getters, relative lookups, the name tag and the vibrator.</summary>
public sealed class SmallBehaviourTests
{
    [Fact]
    public void Target_getters_find_by_tag_and_under_a_parent_and_give_none_without_a_match()
    {
        using var world = new FoundationRuntime();
        var getters = new SceneObject("Getters");
        var byTag = getters.AddComponent<QX_TargetSystem_TargetGetterByTag>();
        byTag.targetTag = "Finish";
        var underParent = getters.AddComponent<QX_TargetSystem_TargetGetterTagWithChildren>();
        underParent.targetTag = "Finish";
        var parent = new SceneObject("Stage");
        underParent.parent = parent.transform;
        // The same getters are asked again after the mark appears, so a first search without a
        // match must not be remembered as the answer.
        Assert.Null(byTag.GetTarget<Transform>());
        Assert.Null(underParent.GetTarget<Transform>());

        var inside = new SceneObject("Mark", parent.transform) { tag = "Finish" };
        Assert.Same(inside.transform, underParent.GetTarget<Transform>());
        Assert.Same(inside.transform, byTag.GetTarget<Transform>());
    }

    /// <summary>
    /// The children search expects "Self" because it begins with the object it is called on,
    /// whereas the parent search begins one level up. None finds nothing and leaves the field null.
    /// </summary>
    [Theory]
    [InlineData(GetFromRelativesType.GetFromSelf, "Self")]
    [InlineData(GetFromRelativesType.GetFromParent, "Parent")]
    [InlineData(GetFromRelativesType.GetFromChildren, "Self")]
    [InlineData(GetFromRelativesType.None, null)]
    public void A_relative_lookup_searches_where_it_is_told_and_the_parent_search_skips_itself(GetFromRelativesType where, string? expected)
    {
        using var world = new FoundationRuntime();
        var parent = new SceneObject("Parent");
        // Parent and child both carry a body, so the name of the one found tells which search was
        // made.
        parent.AddComponent<Rigidbody>().useGravity = false;
        var self = new SceneObject("Self", parent.transform);
        self.AddComponent<Rigidbody>().useGravity = false;
        // The object is switched off while the applier is added, so the lookup type is set before
        // activation.
        self.SetActive(false);
        var applier = self.AddComponent<QX_Physics_AdditionalVelocityApplier>();
        applier.getFromRelativesType = where;
        self.SetActive(true);

        Assert.Equal(expected, applier.rigidbody?.name);
    }

    [Fact]
    public void The_applier_adds_its_acceleration_every_physics_step_whatever_the_mass()
    {
        using var world = new FoundationRuntime();
        var balloon = new SceneObject("Balloon");
        balloon.SetActive(false);
        var body = balloon.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 5f;
        var applier = balloon.AddComponent<QX_Physics_AdditionalVelocityApplier>();
        applier.getFromRelativesType = GetFromRelativesType.GetFromSelf;
        applier.additionalVelocity = new Vector3(0f, 1f, 0f);
        balloon.SetActive(true);
        // The velocity is read after one ordinary frame, so start-up is left out and the
        // comparison covers just the 0.1 seconds that follow.
        world.Step();
        var before = body.velocity.Y;
        // Five physics steps of 0.02 s: 0.1 units per second more, though the body weighs 5.
        world.Runtime.Step(0.1f);

        // The comparison is to three decimals. An ordinary force would be divided by the mass and
        // give 0.1 / 5 = 0.02, so the value also proves that mass is ignored.
        Assert.Equal(0.1f, body.velocity.Y - before, 3);
    }

    [Fact]
    public void A_name_tag_keeps_its_start_offset_and_faces_the_camera()
    {
        using var world = new FoundationRuntime();
        // The name tag is never handed this camera; the MainCamera tag marks it as the one to
        // face.
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2f, 6f);
        var model = new SceneObject("Model");
        var tag = new SceneObject("Tag");
        tag.transform.position = new Vector3(0f, 2.1f, 0f);
        tag.AddComponent<QX_Extras_AINameTag>().offsetTarget = model.transform;
        // This frame lets the tag record its offset of (0, 2.1, 0) while the model is still at the
        // origin. Moving the model earlier would change the offset, and with it the expected (1,
        // 2.1, 3).
        world.Step();
        model.transform.position = new Vector3(1f, 0f, 3f);
        world.Step();

        Assert.Equal(new Vector3(1f, 2.1f, 3f), tag.transform.position);
        var toCamera = Vector3.Normalize(cam.transform.position - tag.transform.position);
        // A dot product above 0.999 allows an error of under three degrees, and its sign requires
        // the front, not the back, to point at the camera.
        Assert.True(Vector3.Dot(tag.transform.forward, toCamera) > 0.999f);
    }

    [Fact]
    public void A_vibrator_shakes_while_enabled_and_a_disable_stops_the_shake_where_it_stands()
    {
        using var world = new FoundationRuntime();
        var speaker = new SceneObject("Speaker");
        var vibrator = speaker.AddComponent<QX_Extras_ObjectVibrator>();
        vibrator.strength = 0.2f;
        vibrator.frequency = 2f;
        // Movement is gathered over twenty frames because a shake may pass through its starting
        // point in any single one.
        var moved = false;
        for (var i = 0; i < 20; i++)
        {
            world.Step();
            moved |= speaker.transform.position != Vector3.Zero;
        }

        Assert.True(moved);
        vibrator.enabled = false;
        // The resting place is compared with the position at the moment of disabling, not with
        // zero: the shaker does not return to its start.
        var stopped = speaker.transform.position;
        world.Step(10);
        Assert.Equal(stopped, speaker.transform.position);
    }

    [Fact]
    public void A_vibrator_shakes_on_game_time_so_a_paused_game_holds_it_still()
    {
        using var world = new FoundationRuntime();
        var speaker = new SceneObject("Speaker");
        var vibrator = speaker.AddComponent<QX_Extras_ObjectVibrator>();
        vibrator.strength = 0.2f;
        vibrator.frequency = 2f;
        world.Step(5);
        // Frames go on running at scale 0, but game time does not advance, so twenty steps must
        // leave the speaker unmoved.
        Time.timeScale = 0f;
        var held = speaker.transform.position;
        world.Step(20);
        Assert.Equal(held, speaker.transform.position);
        // The time scale is static and not tied to this scene's objects, so it is put back to 1.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The tip stays at the origin and the flower starts on the positive Z axis, so a smaller Z
    /// means that it has come closer.
    /// </summary>
    private static (QX_BH_Collecting_Collectable Collectable, Transform Tip) Flying(float distance)
    {
        var tip = new SceneObject("Tip").transform;
        var flower = new SceneObject("Flower");
        flower.transform.position = new Vector3(0f, 0f, distance);
        var collectable = flower.AddComponent<QX_BH_Collecting_Collectable>();
        collectable.nearDistance = 0.25f;
        return (collectable, tip);
    }

    /// <summary>
    /// At 0.1 the flower is within 0.25 and gone after one frame. At exactly 0.25 it is not yet
    /// near enough, so it still exists and has moved. The value 0.25 is exact in a float, which
    /// makes the edge case reliable.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, true)]
    public void A_collectable_is_collected_in_its_first_step_only_strictly_inside_its_near_distance(float distance, bool flies)
    {
        using var world = new FoundationRuntime();
        var (collectable, tip) = Flying(distance);
        collectable.Collect(tip, 1f);
        world.Step();
        // Exists is asked because the C# reference stays non-null even after the engine object is
        // gone.
        Assert.Equal(flies, collectable.Exists());
        if (flies)
        {
            Assert.True(collectable.transform.position.Z < distance);
        }
    }

    [Fact]
    public void A_cancelled_collectable_stops_where_it_is_and_can_never_be_collected_again()
    {
        using var world = new FoundationRuntime();
        var (collectable, tip) = Flying(2f);
        collectable.Collect(tip, 1f);
        world.Step(10);
        var stopped = collectable.transform.position;
        Assert.True(stopped.Z < 2f);

        collectable.CancelCollect();
        world.Step(10);
        Assert.Equal(stopped, collectable.transform.position);
        // A second request after a cancel is ignored without an exception, and ten more frames
        // show no movement.
        collectable.Collect(tip, 1f);
        world.Step(10);
        Assert.Equal(stopped, collectable.transform.position);
        Assert.False(collectable.CanBeCollected);
    }

    [Fact]
    public void A_collectable_waits_while_its_target_is_inactive_and_flies_on_when_it_is_back()
    {
        using var world = new FoundationRuntime();
        var (collectable, tip) = Flying(2f);
        // The request is accepted while the tip is inactive and kept, not dropped: after
        // reactivation the flight begins without another call to Collect.
        tip.sceneObject.SetActive(false);
        collectable.Collect(tip, 1f);
        world.Step(10);
        Assert.Equal(new Vector3(0f, 0f, 2f), collectable.transform.position);
        tip.sceneObject.SetActive(true);
        world.Step(10);
        Assert.True(collectable.transform.position.Z < 2f);
    }
}
