/*
 * Simulates particle effects on the CPU and offers the live particles for drawing.
 * ParticleSystemManager.Step advances the registered systems whose objects are active and hands
 * them one shared random source, so the order of systems and emissions decides which values each
 * particle draws. Within a system, Simulate emits first and then ages and moves the list, so a new
 * particle is already advanced in the step that made it. Drawing code reads Particles and asks
 * Look for the current colour and size, which are derived from age and not stored.
 */
using System.Numerics;

namespace SalonDay.Engine;

public struct Particle
{
    public Vector2 position, velocity;
    public float age, lifetime, size, rotation, spin;
    public Color color;
    /// <summary>
    /// A lifetime of zero or less counts as finished, which avoids dividing by zero.
    /// </summary>
    public float Life01 => lifetime <= 0 ? 1 : age / lifetime;
}

public enum EmitShape { Point, Circle, Box }

/// <summary>
/// A particle effect with its own simulation. Play starts emitting (a burst, then a rate);
/// Stop ends emission and lets the live particles finish their life and fade out.
/// </summary>
public sealed class ParticleSystem : Component
{
    // look and motion
    public string spriteKey = "shell/sparkle";
    public Color startColor = Color.white, endColor = new(1, 1, 1, 0);
    public float startSizeMin = 0.1f, startSizeMax = 0.2f, endSizeFactor = 0.5f;
    public float lifetimeMin = 0.6f, lifetimeMax = 1.2f;
    public float speedMin = 0.5f, speedMax = 1.5f;
    /// <summary>Direction of travel in degrees (90 = up) and the spread around it.</summary>
    public float direction = 90f, spread = 360f;
    public Vector2 gravity = Vector2.Zero;
    public float spinMin, spinMax;
    public EmitShape shape = EmitShape.Point;
    public Vector2 shapeSize = new(0.5f, 0.5f);
    // emission
    public float rateOverTime = 20f;
    public int burstCount;
    /// <summary>Seconds of emission per play; 0 or less emits until stopped.</summary>
    public float duration;
    public bool loop = true;
    public bool playOnAwake;
    public int maxParticles = 300;
    public int sortingOrder = 50;

    readonly List<Particle> _particles = new();
    bool _emitting;
    /// <summary>
    /// _carry holds the fraction of a particle still owed between steps: at rate 20 and 1/60 s
    /// steps it grows by a third, giving a particle about every third step.
    /// </summary>
    float _emitClock, _carry;

    public bool isEmitting => _emitting;
    public bool isPlaying => _emitting || _particles.Count > 0;
    public int particleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;

    protected internal override void OnEnable() { if (playOnAwake) Play(); }

    public void Play()
    {
        // Playing again while emitting neither repeats the burst nor restarts the clock; after
        // Stop it does both, and older particles live on.
        if (_emitting) return;
        _emitting = true;
        _emitClock = 0; _carry = 0;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop() => _emitting = false;

    public void Clear() => _particles.Clear();

    internal void Simulate(float dt, GameRandom rnd)
    {
        if (_emitting)
        {
            _emitClock += dt;
            _carry += rateOverTime * dt;
            while (_carry >= 1) { _carry -= 1; Emit(rnd); }
            if (duration > 0 && _emitClock >= duration)
            {
                // A looping effect bursts again at each restart; time past the duration is
                // discarded.
                if (loop) { _emitClock = 0; for (int i = 0; i < burstCount; i++) Emit(rnd); }
                else _emitting = false;
            }
        }
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            // Particle is a struct, so the changed copy must be stored back.
            _particles[i] = p;
        }
    }

    GameRandom _rnd;
    /// <summary>
    /// Before the first Simulate there is no remembered source, so a burst from Play takes the
    /// manager's.
    /// </summary>
    void Emit() => Emit(_rnd ?? World.Particles.Random);

    void Emit(GameRandom rnd)
    {
        _rnd = rnd;
        // At the cap the particle is dropped, not postponed: the caller has already counted it.
        if (_particles.Count >= maxParticles) return;
        // World position at birth; particles do not follow the object afterwards.
        var origin = new Vector2(transform.position.X, transform.position.Y);
        // Circle uses shapeSize.X as its radius, Box uses X and Y as full width and height.
        var offset = shape switch
        {
            EmitShape.Circle => Polar(rnd.Range(0f, 360f), rnd.Range(0f, shapeSize.X)),
            EmitShape.Box => new Vector2(rnd.Range(-shapeSize.X / 2, shapeSize.X / 2), rnd.Range(-shapeSize.Y / 2, shapeSize.Y / 2)),
            _ => Vector2.Zero,
        };
        var angle = direction + rnd.Range(-spread / 2, spread / 2);
        _particles.Add(new Particle
        {
            position = origin + offset,
            velocity = Polar(angle, rnd.Range(speedMin, speedMax)),
            lifetime = rnd.Range(lifetimeMin, lifetimeMax),
            size = rnd.Range(startSizeMin, startSizeMax),
            rotation = rnd.Range(0f, 360f),
            spin = rnd.Range(spinMin, spinMax),
            color = startColor,
        });
    }

    static Vector2 Polar(float deg, float r) { var a = deg * MathF.PI / 180f; return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r); }

    /// <summary>Colour and size of a particle now, for drawing.</summary>
    public (Color color, float size) Look(in Particle p)
    {
        var t = p.Life01;
        // With endSizeFactor 0.5, a particle halfway through its life is drawn at 0.75 of its
        // size.
        return (Color.Lerp(startColor, endColor, t), p.size * (1 + (endSizeFactor - 1) * t));
    }
}

public sealed class ParticleSystemManager
{
    readonly World _world;
    readonly List<ParticleSystem> _systems = new();
    public GameRandom Random;
    /// <summary>
    /// Reads world.Random, which must therefore exist first.
    /// </summary>
    public ParticleSystemManager(World world) { _world = world; Random = new GameRandom(world.Random.Seed ^ 0x5A17); }
    public IReadOnlyList<ParticleSystem> Systems => _systems;
    internal void Add(ParticleSystem p) => _systems.Add(p);
    internal void Remove(ParticleSystem p) => _systems.Remove(p);
    internal void Step(float dt)
    {
        // Effects on inactive objects freeze and resume where they were.
        foreach (var p in _systems)
            if (p.gameObject.activeInHierarchy) p.Simulate(dt, Random);
    }
}
