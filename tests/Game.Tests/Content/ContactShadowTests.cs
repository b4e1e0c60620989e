/*
 * Runs the game through GameHost until a level with at least three dancers is up, then checks
 * where each shadow disc lies and when it is hidden. The disc is a child named ContactShadow,
 * placed under the transform that the component follows.
 */
using System.Numerics;
using Core.Editing;
using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Content;

/// <summary>The soft shadow under each dancer of a real level.</summary>
public sealed class ContactShadowTests
{
    [Fact]
    public void Each_dancer_has_a_shadow_on_the_floor_under_its_hips_that_goes_when_its_renderers_stop_casting()
    {
        using var host = new GameHost();
        host.Start();
        // Waits for the play system as well as the shadows, for at most 600 steps.
        host.StepUntil(() => !PlaySystem.IsNull && SceneObject.FindObjectsOfType<ContactShadow>().Length >= 3, limit: 600);
        host.Step(5);
        var shadows = SceneObject.FindObjectsOfType<ContactShadow>();
        foreach (var shadow in shadows)
        {
            var disc = shadow.transform.Find("ContactShadow")!;
            var hips = shadow.follow!.position;
            Assert.Equal(hips.X, disc.position.X, 3);
            Assert.Equal(hips.Z, disc.position.Z, 3);
            // The lower bound keeps the disc above the dancer's own height, the upper one keeps it
            // close to the floor.
            Assert.InRange(disc.position.Y - shadow.transform.position.Y, 0.001f, 0.05f);
            Assert.True(disc.GetComponent<SpriteRenderer>()!.enabled);
        }

        var player = shadows[0];
        var setter = player.sceneObject.AddComponent<QX_Development_ShadowCastingSetter>();
        setter.SetRecieveShadow(string.Empty, ShadowCastingMode.Off);
        foreach (var skin in player.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            skin.shadowCastingMode = ShadowCastingMode.Off;
        }

        host.Step(1);
        Assert.False(player.transform.Find("ContactShadow")!.GetComponent<SpriteRenderer>()!.enabled);
        // A second dancer keeps its shadow, so the switch works per dancer and not for the whole
        // scene.
        Assert.True(shadows[1].transform.Find("ContactShadow")!.GetComponent<SpriteRenderer>()!.enabled);
    }
}
