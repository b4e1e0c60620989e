using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Whether particles move with the system's transform.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the transform.</summary>
    Local = 0,
    /// <summary>Particles stay where they were born.</summary>
    World = 1,
}

/// <summary>Where particles are born.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>In a sphere.</summary>
    Sphere = 0,
    /// <summary>In the upper half of a sphere.</summary>
    Hemisphere = 1,
    /// <summary>In a cone along the system's forward.</summary>
    Cone = 4,
    /// <summary>In a box.</summary>
    Box = 5,
    /// <summary>On a circle.</summary>
    Circle = 10,
}

/// <summary>What Stop does to the particles alive.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stops and removes them.</summary>
    StopEmittingAndClear = 0,
    /// <summary>Stops new ones; the rest live out their lives.</summary>
    StopEmitting = 1,
}

/// <summary>A colour key of a gradient at a time 0..1.</summary>
public struct GradientColorKey
{
    /// <summary>The key's colour.</summary>
    public Color color;
    /// <summary>Where the key sits in the gradient (0 to 1).</summary>
    public float time;

    /// <summary>A key of a colour at a time.</summary>
    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>A colour ramp over 0..1; keys are sorted by time, colours between them blend linearly.</summary>
public sealed class Gradient
{
    /// <summary>The keys in time order.</summary>
    public List<GradientColorKey> colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];

    /// <summary>The colour at time 0..1, blended between the nearest keys.</summary>
    public Color Evaluate(float time)
    {
        var keys = colorKeys;
        if (keys.Count == 0)
        {
            return Color.white;
        }

        if (time <= keys[0].time)
        {
            return keys[0].color;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.time - a.time;
                return Color.LerpUnclamped(a.color, b.color, span <= 0f ? 1f : (time - a.time) / span);
            }
        }

        return keys[^1].color;
    }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    /// <summary>World position (local under Local simulation).</summary>
    public Vector3 position;
    /// <summary>Velocity in units per second.</summary>
    public Vector3 velocity;
    /// <summary>Lifetime at birth in seconds.</summary>
    public float startLifetime;
    /// <summary>Seconds left to live.</summary>
    public float remainingLifetime;
    /// <summary>Size at birth.</summary>
    public float startSize;
    /// <summary>Current size.</summary>
    public float size;
    /// <summary>Colour at birth.</summary>
    public Color startColor;
    /// <summary>Current colour.</summary>
    public Color color;
    /// <summary>Rotation in degrees.</summary>
    public float rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : 1f - (remainingLifetime / startLifetime);
}

/// <summary>
/// Particles simulated by the engine (headless, seeded): the host only draws <see cref="particles"/>.
/// The system steps after LateUpdate with the frame's scaled delta time. Positions are in world space when
/// <c>main.simulationSpace</c> is World, else relative to the transform (the host applies localToWorldMatrix).
/// </summary>
public class ParticleSystem : Behaviour
{
    /// <summary>Duration, looping and the particles' starting values.</summary>
    public sealed class MainModule
    {
        /// <summary>Length of one emission cycle in seconds.</summary>
        public float duration = 5f;
        /// <summary>True to start a new cycle after each one.</summary>
        public bool loop = true;
        /// <summary>Seconds before emission starts.</summary>
        public float startDelay;
        /// <summary>Lifetime of a new particle in seconds.</summary>
        public float startLifetime = 5f;
        /// <summary>Speed of a new particle.</summary>
        public float startSpeed = 5f;
        /// <summary>Size of a new particle.</summary>
        public float startSize = 1f;
        /// <summary>Rotation of a new particle in degrees.</summary>
        public float startRotation;
        /// <summary>Colour of a new particle.</summary>
        public Color startColor = Color.white;
        /// <summary>How much gravity pulls the particles (0 none, 1 full).</summary>
        public float gravityModifier;
        /// <summary>Whether particles move with the transform.</summary>
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        /// <summary>Speed of the simulation.</summary>
        public float simulationSpeed = 1f;
        /// <summary>Most particles alive at once.</summary>
        public int maxParticles = 1000;
        /// <summary>True to start playing when the object wakes.</summary>
        public bool playOnAwake = true;
        /// <summary>True to simulate on real time.</summary>
        public bool useUnscaledTime;
    }

    /// <summary>A number of particles emitted at a time in the cycle.</summary>
    public sealed class Burst
    {
        /// <summary>Seconds into the cycle.</summary>
        public float time;
        /// <summary>Particles emitted.</summary>
        public int count = 30;
        /// <summary>How many times the burst repeats.</summary>
        public int cycleCount = 1;
        /// <summary>Seconds between repeats.</summary>
        public float repeatInterval = 0.01f;
    }

    /// <summary>How many particles are born.</summary>
    public sealed class EmissionModule
    {
        /// <summary>True to emit.</summary>
        public bool enabled = true;
        /// <summary>Particles per second.</summary>
        public float rateOverTime = 10f;
        /// <summary>Bursts in the cycle.</summary>
        public List<Burst> bursts = [];
    }

    /// <summary>Where particles are born.</summary>
    public sealed class ShapeModule
    {
        /// <summary>True to use the shape; off emits from the centre.</summary>
        public bool enabled = true;
        /// <summary>The shape.</summary>
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Radius of round shapes.</summary>
        public float radius = 1f;

        /// <summary>Cone half angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>Size of the box shape.</summary>
        public Vector3 boxSize = Vector3.One;
    }

    /// <summary>Colour over each particle's life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        /// <summary>True to apply the gradient.</summary>
        public bool enabled;
        /// <summary>The gradient over the life (times the start colour).</summary>
        public Gradient color = new();
    }

    /// <summary>Size over each particle's life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        /// <summary>True to apply the size factors.</summary>
        public bool enabled;

        /// <summary>Size factor at birth and at death, blended linearly over the life.</summary>
        public float startMultiplier = 1f;
        /// <summary>Size factor at death.</summary>
        public float endMultiplier;
    }

    /// <summary>Duration, looping and starting values.</summary>
    public MainModule main = new();
    /// <summary>Emission rate and bursts.</summary>
    public EmissionModule emission = new();
    /// <summary>Where particles are born.</summary>
    public ShapeModule shape = new();
    /// <summary>Colour over the life.</summary>
    public ColorOverLifetimeModule colorOverLifetime = new();
    /// <summary>Size over the life.</summary>
    public SizeOverLifetimeModule sizeOverLifetime = new();

    /// <summary>With <see cref="useAutoRandomSeed"/> off, every play from a stop gives the same particles.</summary>
    public uint randomSeed;
    /// <summary>True to seed from the game's random generator; false uses randomSeed.</summary>
    public bool useAutoRandomSeed = true;

    private Particle[] _particles = [];
    private int _count;
    private uint _rng = 1;
    private float _time;
    private float _emitAccumulator;
    private int[] _burstCycles = [];
    private bool _playing;
    private bool _paused;
    private bool _emitting;

    /// <summary>True while playing and not paused.</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>True while paused.</summary>
    public bool isPaused => _paused;

    /// <summary>True when stopped with no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;

    /// <summary>Emitting new particles (playing and not past a non-looping duration).</summary>
    public bool isEmitting => _playing && _emitting;

    /// <summary>Particles alive.</summary>
    public int particleCount => _count;

    /// <summary>Seconds since play started (wraps with the loop).</summary>
    public float time => _time;

    /// <summary>The live particles, for drawing (no copy).</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    /// <summary>Copies the live particles into buffer; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Starts or resumes emitting (and the children's systems).</summary>
    public void Play(bool withChildren = true)
    {
        if (_paused)
        {
            _paused = false;
        }
        else if (!_playing || !_emitting)
        {
            // From a stop (even with particles still alive) emission starts over.
            Restart();
        }

        _playing = true;

        if (withChildren)
        {
            ForChildren(static c => c.Play(false));
        }
    }

    /// <summary>Stops emitting; the stop behaviour says what happens to the particles alive.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _emitting = false;
        _paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
            _playing = false;
        }
        else
        {
            // Still "playing" while the emitted particles live out; the simulation ends it.
            _playing = _count > 0;
        }

        if (withChildren)
        {
            var behavior = stopBehavior;
            ForChildren(c => c.Stop(false, behavior));
        }
    }

    /// <summary>Freezes the particles where they are.</summary>
    public void Pause(bool withChildren = true)
    {
        if (_playing)
        {
            _paused = true;
        }

        if (withChildren)
        {
            ForChildren(static c => c.Pause(false));
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!_emitting)
        {
            _playing = false;
        }

        if (withChildren)
        {
            ForChildren(static c => c.Clear(false));
        }
    }

    /// <summary>Emits n particles now, whether or not the system plays or its emission is enabled.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        for (var i = 0; i < count; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Advances the simulation by dt seconds (the frame step calls this).</summary>
    public void Simulate(float deltaTime)
    {
        // Particles made with Emit on a stopped system still move and age.
        if (_paused || deltaTime <= 0f || (!_playing && _count == 0))
        {
            return;
        }

        var dt = deltaTime * main.simulationSpeed;
        if (_playing && _emitting)
        {
            EmitOver(dt);
        }

        Integrate(dt);
        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        RenderWorld.Add(RenderWorld.Current._particleSystems, this);
        Runtime.Current.GetSystem<ParticleSimulation>();
        if (main.playOnAwake && !_playing)
        {
            Play(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        RenderWorld.Current._particleSystems.Remove(this);
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    private void Restart()
    {
        _time = -main.startDelay;
        _emitAccumulator = 0f;
        _emitting = true;
        var bursts = emission.bursts;
        if (_burstCycles.Length != bursts.Count)
        {
            _burstCycles = new int[bursts.Count];
        }

        Array.Clear(_burstCycles);

        // A steady stream holds about rate x lifetime particles: room for them now, so a looping system (dust in
        // a stage's lights) never grows its buffer in the middle of play.
        if (main.loop && emission.enabled && emission.rateOverTime > 0f)
        {
            var steady = Math.Min(Math.Max(0, main.maxParticles), (int)MathF.Ceiling(emission.rateOverTime * main.startLifetime) + 1);
            if (_particles.Length < steady)
            {
                Array.Resize(ref _particles, steady);
            }
        }

        Seed(useAutoRandomSeed ? (uint)GameRandom.Range(1, int.MaxValue) : randomSeed);
    }

    private void EmitOver(float dt)
    {
        var t0 = _time;
        var t1 = t0 + dt;
        _time = t1;
        if (t1 < 0f)
        {
            return;
        }

        var start = Math.Max(t0, 0f);
        var duration = Math.Max(main.duration, 0.0001f);
        if (emission.enabled)
        {
            _emitAccumulator += (t1 - start) * emission.rateOverTime;
            var n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
            FireBursts(t1);
        }

        if (_time >= duration)
        {
            if (main.loop)
            {
                _time -= duration;
                Array.Clear(_burstCycles);
                if (emission.enabled)
                {
                    FireBursts(_time);
                }
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void FireBursts(float now)
    {
        var bursts = emission.bursts;
        if (_burstCycles.Length != bursts.Count)
        {
            Array.Resize(ref _burstCycles, bursts.Count);
        }

        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            var cycles = Math.Max(1, b.cycleCount);
            while (_burstCycles[i] < cycles && now >= b.time + (_burstCycles[i] * Math.Max(b.repeatInterval, 0.0001f)))
            {
                _burstCycles[i]++;
                Emit(b.count);
            }
        }
    }

    private void Integrate(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * main.gravityModifier, 0f);
        var colorLife = colorOverLifetime.enabled ? colorOverLifetime.color : null;
        var sizeLife = sizeOverLifetime.enabled ? sizeOverLifetime : null;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                continue;
            }

            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            var age = p.normalizedAge;
            p.color = colorLife is null ? p.startColor : p.startColor * colorLife.Evaluate(age);
            p.size = sizeLife is null ? p.startSize : p.startSize * Mathf.LerpUnclamped(sizeLife.startMultiplier, sizeLife.endMultiplier, age);
            _particles[write++] = p;
        }

        _count = write;
    }

    private void EmitOne()
    {
        var max = Math.Max(0, main.maxParticles);
        if (_count >= max)
        {
            return;
        }

        // Grows only when full: a buffer that is merely below the cap has room for this one.
        if (_count >= _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        }

        ShapePoint(out var pos, out var dir);
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }

        var p = new Particle
        {
            position = pos,
            velocity = dir * main.startSpeed,
            startLifetime = main.startLifetime,
            remainingLifetime = main.startLifetime,
            startSize = main.startSize,
            size = main.startSize,
            startColor = main.startColor,
            color = main.startColor,
            rotation = main.startRotation,
        };
        if (sizeOverLifetime.enabled)
        {
            p.size = p.startSize * sizeOverLifetime.startMultiplier;
        }

        if (colorOverLifetime.enabled)
        {
            p.color = p.startColor * colorOverLifetime.color.Evaluate(0f);
        }

        _particles[_count++] = p;
    }

    // Local-space start point and direction on the emitter shape.
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        if (!shape.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }

        var r = shape.radius;
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomOnSphere();
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f)
                {
                    dir.Z = -dir.Z;
                }

                pos = dir * (r * MathF.Cbrt(Next01()));
                break;
            case ParticleSystemShapeType.Circle:
                var a = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * (r * MathF.Sqrt(Next01()));
                break;
            case ParticleSystemShapeType.Box:
                pos = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * shape.boxSize;
                dir = Vector3.UnitZ;
                break;
            default:
                var phi = Next01() * MathF.Tau;
                var rr = MathF.Sqrt(Next01());
                var baseDir = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                pos = baseDir * (r * rr);
                var tilt = shape.angle * MathUtil.Deg2Rad * rr;
                dir = (baseDir * MathF.Sin(tilt)) + new Vector3(0f, 0f, MathF.Cos(tilt));
                break;
        }
    }

    private Vector3 RandomOnSphere()
    {
        var z = (Next01() * 2f) - 1f;
        var a = Next01() * MathF.Tau;
        var s = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void Seed(uint seed) => _rng = seed == 0 ? 0x9E3779B9u : seed;

    private void EnsureSeeded()
    {
        if (_rng == 0)
        {
            Seed(randomSeed);
        }
    }

    // xorshift32: small, fast and the same on every platform.
    private float Next01()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            foreach (var c in child.GetComponentsInChildren<ParticleSystem>())
            {
                action(c);
            }
        }
    }
}

/// <summary>Steps every enabled particle system once per frame, after LateUpdate.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    /// <inheritdoc/>
    protected internal override void OnBeforeDraw()
    {
        var list = RenderWorld.Current._particleSystems;
        for (var i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            ps.Simulate(ps.main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        }
    }
}
