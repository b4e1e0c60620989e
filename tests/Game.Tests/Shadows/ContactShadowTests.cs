/*
 * Plays real levels until the dancers have their shadows, then changes which renderers cast or
 * receive and steps once to see the effect. One test turns casting off for a single dancer, the
 * other turns receiving off for the floors and then on again for the stage. The disc is a child
 * named "ContactShadow" whose sprite renderer is switched on or off.
 */
using System.Numerics;
using Core.Editing;
using PoseParty.Engine;
using PoseParty.Game.Shadows;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Shadows;

/// <summary>The soft shadow under each dancer of a real level.</summary>
public sealed class ContactShadowTests
{
    [Fact]
    public void Each_dancer_has_a_shadow_on_the_floor_under_its_hips_that_goes_when_its_renderers_stop_casting()
    {
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && SceneObject.FindObjectsOfType<ContactShadow>().Length >= 3, limit: 600);
        host.Step(5);
        var shadows = SceneObject.FindObjectsOfType<ContactShadow>();
        foreach (var shadow in shadows)
        {
            var disc = shadow.transform.Find("ContactShadow")!;
            var hips = shadow.follow!.position;
            // Across the floor the disc follows the hips, but its height is measured from the
            // dancer's own root: between 1 mm and 5 cm above it.
            Assert.Equal(hips.X, disc.position.X, 3);
            Assert.Equal(hips.Z, disc.position.Z, 3);
            Assert.InRange(disc.position.Y - shadow.transform.position.Y, 0.001f, 0.05f);
            Assert.True(disc.GetComponent<SpriteRenderer>()!.enabled);
        }

        var player = shadows[0];
        var setter = player.sceneObject.AddComponent<QX_Development_ShadowCastingSetter>();
        setter.SetRecieveShadow(string.Empty, ShadowCastingMode.Off);
        // Each skinned renderer is also set directly, so the result does not depend on which ones
        // the setter reaches.
        foreach (var skin in player.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            skin.shadowCastingMode = ShadowCastingMode.Off;
        }

        host.Step(1);
        Assert.False(player.transform.Find("ContactShadow")!.GetComponent<SpriteRenderer>()!.enabled);
        // The second dancer still casts, so its disc must stay: the state belongs to each dancer.
        Assert.True(shadows[1].transform.Find("ContactShadow")!.GetComponent<SpriteRenderer>()!.enabled);
    }

    [Fact]
    public void A_dancer_over_a_floor_that_receives_no_shadows_has_none()
    {
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && SceneObject.FindObjectsOfType<ContactShadow>().Length >= 3, limit: 600);
        host.Step(2);
        // ToList fixes the selection before the flags change. A lazy query would be run again
        // later and no longer find the stage, which is looked up in this list below.
        var floors = SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.receiveShadows).ToList();
        Assert.NotEmpty(floors);
        foreach (var floor in floors)
        {
            floor.receiveShadows = false;
        }

        host.Step(1);
        Assert.All(SceneObject.FindObjectsOfType<ContactShadow>(), s => Assert.False(s.transform.Find("ContactShadow")!.GetComponent<SpriteRenderer>()!.enabled));

        // The stage the player stands on receives again: the player's shadow is back, on the stage's top.
        var stage = floors.Single(f => f.name == "Stage");
        stage.receiveShadows = true;
        host.Step(1);
        var player = PlaySystem.Instance.PlayerAnimator!.GetComponent<ContactShadow>()!;
        var disc = player.transform.Find("ContactShadow")!;
        Assert.True(disc.GetComponent<SpriteRenderer>()!.enabled);
        Assert.InRange(disc.position.Y - stage.bounds.max.Y, 0.001f, 0.03f);
    }
}
