/*
 * Steps particle systems through a render test runtime and checks emission, lifetime, motion,
 * seeding and playback control. MakeSystem prepares each system on an inactive object, lets the
 * test's callback adjust it and only then activates it, so a system that plays on awake starts
 * with its final settings. A step is 1/60 s, and several tests stop a frame or so before and after
 * a moment to pin down when something happens. The runtime has to exist before the system is made.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem MakeSystem(Action<ParticleSystem> setup)
    {
        var go = new SceneObject("Effect");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // No steady stream unless a test asks for one, so counts come from bursts or Emit alone.
        // The callback runs after these defaults and can override them.
        ps.emission.rateOverTime = 0f;
        // The automatic seed is switched off so that the fixed one takes effect and runs can be
        // repeated.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(200)]
    public void BurstOfNGivesNParticles(int n)
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p => p.emission.bursts.Add(new ParticleSystem.Burst { time = 0f, count = n }));

        rt.Step();

        Assert.Equal(n, ps.particleCount);
        // More steps show that a burst at time 0 fires once and not on every frame.
        rt.Step(5);
        Assert.Equal(n, ps.particleCount);
    }

    [Fact]
    public void A_steady_looping_stream_makes_room_for_its_particles_when_it_starts_and_then_allocates_nothing()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p =>
        {
            p.main.loop = true;
            p.main.duration = 1f;
            p.main.startLifetime = 3f;
            p.main.maxParticles = 500;
            p.emission.rateOverTime = 12f;
        });

        rt.Step(10); // a few frames for the frame loop's own first-use costs; the stream has barely begun
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 600 frames are 10 s: ten loops of the 1 s duration and more than three lifetimes, so
        // births, deaths and loop restarts all fall within the measured stretch.
        rt.Step(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 12 per second living 3 s makes about 36 at once, far below the maximum of 500.
        Assert.InRange(ps.particleCount, 30, 37); // about rate x lifetime alive at once
    }

    [Fact]
    public void BurstsFireAtTheirTimeAndRepeatByCycles()
    {
        using var rt = new RenderTestRuntime();
        // Fires at 0.5, 0.75 and 1 s with 10 particles each. The last check comes after 91 steps,
        // about 1.52 s, when all 30 are out and none has died yet.
        var ps = MakeSystem(p => p.emission.bursts.Add(new ParticleSystem.Burst { time = 0.5f, count = 10, cycleCount = 3, repeatInterval = 0.25f }));

        rt.Step(29); // 0.483 s
        Assert.Equal(0, ps.particleCount);
        rt.Step(2); // 0.517 s
        Assert.Equal(10, ps.particleCount);
        rt.Step(60);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void SeededRunsAreIdentical()
    {
        // Each run has its own runtime, disposed on return, so nothing carries over from one run
        // to the next; the particles are copied into an array first.
        Particle[] Run(uint seed = 7)
        {
            using var rt = new RenderTestRuntime();
            var ps = MakeSystem(p =>
            {
                p.randomSeed = seed;
                p.shape.shapeType = ParticleSystemShapeType.Sphere;
                p.emission.rateOverTime = 40f;
                p.emission.bursts.Add(new ParticleSystem.Burst { count = 20 });
                p.main.gravityModifier = 1f;
            });
            rt.Step(30);
            return ps.particles.ToArray();
        }

        var a = Run();
        var b = Run();
        var other = Run(8);

        Assert.True(a.Length > 20);
        Assert.Equal(a.Select(p => p.position), b.Select(p => p.position));
        Assert.Equal(a.Select(p => p.velocity), b.Select(p => p.velocity));
        // Without this spread the equality checks above could pass with particles that ignore the
        // seed altogether.
        Assert.True(a.Select(p => p.position).Distinct().Count() > 20, "particles should not all start alike");
        Assert.NotEqual(a.Select(p => p.position), other.Select(p => p.position));
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p =>
        {
            p.main.startLifetime = 0.5f;
            // Emission ends after 0.1 s, yet the system counts as playing until its last particle
            // dies, shortly after 0.5 s.
            p.main.loop = false;
            p.main.duration = 0.1f;
            p.emission.bursts.Add(new ParticleSystem.Burst { count = 5 });
        });

        rt.Step(29); // 0.483 s
        Assert.Equal(5, ps.particleCount);
        Assert.True(ps.isPlaying);
        rt.Step(2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void RateOverTimeEmitsThatManyPerSecondUpToTheMaximum()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p => p.emission.rateOverTime = 30f);
        rt.Step(60);
        // 30 per second for 60 frames makes 30; one fewer is accepted because the fractions summed
        // per frame may fall just short.
        Assert.InRange(ps.particleCount, 29, 30);

        var capped = MakeSystem(p =>
        {
            p.emission.rateOverTime = 1000f;
            p.main.maxParticles = 50;
        });
        rt.Step(30);
        // Half a second at 1000 per second would be 500 particles, so the count sits at the
        // maximum.
        Assert.Equal(50, capped.particleCount);
    }

    [Fact]
    public void DisabledEmissionStopsEmittingButEmitStillWorks()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p => p.emission.rateOverTime = 60f);
        rt.Step(10);
        var before = ps.particleCount;

        ps.emission.enabled = false;
        rt.Step(10);
        Assert.Equal(before, ps.particleCount);

        ps.Emit(3);
        // Emit adds its particles at once, without a step, and does not heed the disabled
        // emission.
        Assert.Equal(before + 3, ps.particleCount);
    }

    [Fact]
    public void EmittedParticlesOfAStoppedSystemStillMoveAndDie()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p =>
        {
            // The system never plays in this test; the particles come from Emit alone.
            p.main.playOnAwake = false;
            p.main.startLifetime = 0.2f;
            p.main.startSpeed = 1f;
        });

        ps.Emit(4);
        var start = ps.particles[0].position;
        // A lifetime of 0.2 s is 12 frames: after 6 the particles are alive and have moved, and
        // after 16 they are gone.
        rt.Step(6);
        Assert.NotEqual(start, ps.particles[0].position);
        Assert.False(ps.isPlaying);

        rt.Step(10);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesLiveOutAndClearRemovesThem()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p => p.emission.bursts.Add(new ParticleSystem.Burst { count = 8 }));
        rt.Step();

        ps.Stop();
        rt.Step();
        Assert.Equal(8, ps.particleCount);
        Assert.False(ps.isEmitting);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);

        // Playing again after a stop starts from time 0, so the burst fires a second time.
        ps.Play();
        rt.Step();
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void PauseFreezesTheParticles()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p =>
        {
            p.main.startSpeed = 2f;
            p.emission.bursts.Add(new ParticleSystem.Burst { count = 1 });
        });
        // One step is needed first, so that the burst has produced the particle that is then
        // frozen. Unpaused, it would travel about 0.33 units in the ten frames that follow.
        rt.Step();
        ps.Pause();
        var at = ps.particles[0].position;

        rt.Step(10);

        Assert.Equal(at, ps.particles[0].position);
        Assert.True(ps.isPaused);
    }

    [Fact]
    public void GravityAndColourAndSizeOverLifetime()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p =>
        {
            p.main.startSpeed = 0f;
            p.main.startLifetime = 1f;
            p.main.gravityModifier = 1f;
            p.main.startSize = 2f;
            p.colorOverLifetime.enabled = true;
            // Only alpha changes, from 1 to 0 over the lifetime, so it reads 0.5 at half age.
            p.colorOverLifetime.color.colorKeys = [new(Color.white, 0f), new(new Color(1f, 1f, 1f, 0f), 1f)];
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.startMultiplier = 1f;
            p.sizeOverLifetime.endMultiplier = 0f;
            p.emission.bursts.Add(new ParticleSystem.Burst { count = 1 });
        });

        rt.Step(31); // the particle is 0.5 s old (born in the first step)
        var particle = ps.particles[0];

        Assert.Equal(0.5f, particle.normalizedAge, 0.02f);
        // Gravity of about 9.81 over 0.5 s gives a fall speed near 4.9.
        Assert.True(particle.velocity.Y < -4.5f && particle.velocity.Y > -5.3f, $"vy = {particle.velocity.Y}");
        Assert.Equal(0.5f, particle.color.a, 0.02f);
        // Start size 2 times a multiplier halfway from 1 to 0 gives 1.
        Assert.Equal(1f, particle.size, 0.05f);
    }

    [Fact]
    public void WorldSpaceParticlesStartAtTheEmitterAndStayWhenItMoves()
    {
        using var rt = new RenderTestRuntime();
        var ps = MakeSystem(p =>
        {
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.main.startSpeed = 0f;
            // With no shape and no speed the particle is born exactly at the emitter and stays
            // there, which allows an exact comparison.
            p.shape.enabled = false;
            p.emission.bursts.Add(new ParticleSystem.Burst { count = 1 });
            p.transform.position = new Vector3(3f, 0f, 0f);
        });

        rt.Step();
        // Moved only after the particle was born; one simulated in local space would be carried
        // along.
        ps.transform.position = new Vector3(-10f, 0f, 0f);
        rt.Step();

        Assert.Equal(new Vector3(3f, 0f, 0f), ps.particles[0].position);
    }

    [Fact]
    public void PlayStartsChildSystems()
    {
        using var rt = new RenderTestRuntime();
        var parent = MakeSystem(p => p.main.playOnAwake = false);
        var childObject = new SceneObject("Sparks", parent.transform);
        var child = childObject.AddComponent<ParticleSystem>();
        // The child's object is active when the component is added, so it may already have
        // started; clearing playOnAwake afterwards would not undo that, but Stop does.
        child.Stop();
        child.main.playOnAwake = false;
        Assert.False(child.isPlaying);

        parent.Play();

        Assert.True(parent.isPlaying);
        Assert.True(child.isPlaying);
    }
}
