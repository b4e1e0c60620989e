/*
 * Tests the filter that switches a particle system's emission on while a sphere around a chosen
 * transform touches a collider with a listed tag on a masked layer, and the player that starts a
 * list of confetti systems. Build makes the filter, its particles and a foot to move about, and
 * Floor makes the collider. A test places the foot, steps the runtime and reads emission.enabled,
 * since the filter updates during a step.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Effects;

/// <summary>Particles emit only where a tagged collider touches; the confetti plays every system.</summary>
public sealed class EffectsTests
{
    private const int Ground = 11;

    /// <summary>
    /// The foot starts at height 1, well out of reach of the floor, so contact happens only once a
    /// test moves it.
    /// </summary>
    private static (QX_Effects_ParticleFilterer Filterer, ParticleSystem Particles, SceneObject Foot) Build(List<string> tags)
    {
        var foot = new SceneObject("Foot");
        foot.transform.position = new Vector3(0f, 1f, 0f);
        var obj = new SceneObject("Sand");
        var particles = obj.AddComponent<ParticleSystem>();
        var filterer = obj.AddComponent<QX_Effects_ParticleFilterer>();
        // The mask holds one bit per layer, so layer 11 becomes 1 << 11 = 2048.
        filterer.layerMask = new LayerMask(1 << Ground);
        filterer.tagValuesToCheck = tags;
        filterer.checkTransform = foot.transform;
        return (filterer, particles, foot);
    }

    /// <summary>
    /// The box is centred on the origin with its top face at 0.05.
    /// </summary>
    private static SceneObject Floor(string tag, int layer)
    {
        var floor = new SceneObject("Floor") { tag = tag, layer = layer };
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 0.1f, 10f);
        return floor;
    }

    [Theory]
    [InlineData("Respawn", Ground, true)]
    [InlineData("Respawn", 0, false)]
    [InlineData("Finish", Ground, false)]
    public void Emission_follows_a_tagged_collider_on_the_masked_layers(string tag, int layer, bool emits)
    {
        using var runtime = new FoundationRuntime();
        Floor(tag, layer);
        var (_, particles, foot) = Build(["Player", "Respawn"]);
        runtime.Step();
        Assert.False(particles.emission.enabled);

        // The foot is now 0.05 above the top face, within the reach of 0.2; at height 0.6 the
        // distance is 0.55 and emission must stop again.
        foot.transform.position = new Vector3(0.3f, 0.1f, 0f);
        runtime.Step();
        Assert.Equal(emits, particles.emission.enabled);

        foot.transform.position = new Vector3(0.3f, 0.6f, 0f);
        runtime.Step();
        Assert.False(particles.emission.enabled);
    }

    [Fact]
    public void A_tagged_collider_outside_the_mask_is_not_counted_even_beside_an_untagged_one_inside_it()
    {
        using var runtime = new FoundationRuntime();
        // Both floors fill the same space, one with the right layer and the other with the right
        // tag, so emission would mean that the conditions were met by two different colliders.
        Floor("Untagged", Ground);
        Floor("Respawn", 0);
        var (_, particles, foot) = Build(["Respawn"]);
        foot.transform.position = new Vector3(0.3f, 0.1f, 0f);
        runtime.Step();
        Assert.False(particles.emission.enabled);
    }

    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.21f, false)]
    public void The_check_sphere_reaches_a_fifth_of_a_unit_by_default(float height, bool emits)
    {
        using var runtime = new FoundationRuntime();
        Floor("Respawn", Ground);
        var (_, particles, foot) = Build(["Respawn"]);
        // The floor's top face is 0.05 above its centre.
        foot.transform.position = new Vector3(0f, 0.05f + height, 0f);
        runtime.Step();
        Assert.Equal(emits, particles.emission.enabled);
    }

    [Fact]
    public void An_empty_tag_list_never_emits()
    {
        using var runtime = new FoundationRuntime();
        Floor("Respawn", Ground);
        var (_, particles, foot) = Build([]);
        // The foot is in the middle of a matching floor, so only the empty list can keep emission
        // off.
        foot.transform.position = Vector3.Zero;
        runtime.Step(2);
        Assert.False(particles.emission.enabled);
    }

    [Fact]
    public void Without_a_check_transform_the_own_position_is_checked()
    {
        using var runtime = new FoundationRuntime();
        Floor("Respawn", Ground);
        var (filterer, particles, _) = Build(["Respawn"]);
        filterer.checkTransform = null;
        runtime.Step();
        Assert.Same(filterer.transform, filterer.checkTransform);
        // The filter's own object is at the origin, inside the floor, while the foot hangs at
        // height 1, so emission can only come from the own position.
        Assert.True(particles.emission.enabled);
    }

    [Fact]
    public void The_confetti_plays_every_listed_system()
    {
        using var runtime = new FoundationRuntime();
        var player = new SceneObject("Confetti").AddComponent<QX_Effects_WinConfettiPlayer>();
        for (var i = 0; i < 2; i++)
        {
            var obj = new SceneObject("Burst" + i);
            // Kept inactive while it is set up, so playOnAwake is already off when the system
            // first becomes active.
            obj.SetActive(false);
            var ps = obj.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            // With no steady rate, particles can come only from the burst of 10, which is what the
            // particle count below relies on.
            ps.emission.rateOverTime = 0f;
            ps.emission.bursts.Add(new ParticleSystem.Burst { count = 10 });
            obj.SetActive(true);
            player.particles.Add(ps);
        }

        runtime.Step();
        Assert.All(player.particles, p => Assert.False(p.isPlaying));
        QX_Effects_WinConfettiPlayer.Instance.Play();
        runtime.Step();
        Assert.All(player.particles, p => Assert.True(p.isPlaying && p.particleCount > 0));
    }
}
