using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public Colour Colour;
}

/// <summary>
/// Sprays particles from its object along the object's forward axis, in a cone of
/// <see cref="spread"/> (0 a straight jet, 1 every direction). While <see cref="playing"/> it emits
/// <see cref="rate"/> particles a second; <see cref="Emit(int)"/> adds some at once. Particles take
/// <see cref="startColour"/> at birth, fade out over their life and grow by <see cref="growth"/>.
/// Simulated in game time by the engine, with or without a window.
/// </summary>
public sealed class ParticleEmitter : Renderer, IContentValidated
{
    public Colour startColour = Colour.White;
    public float rate = 10f;
    public float lifetime = 1.5f;
    public float speed = 2f;
    public float size = 0.5f;
    public float growth = 1.5f;
    public float spread = 0.3f;

    /// <summary>Vertical acceleration in m/s² (negative falls, positive rises like smoke).</summary>
    public float gravity;

    public bool playing = true;
    public int maxParticles = 256;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float owed;
    private uint random = 0x2545F491u;
    private Bounds bounds = Bounds.Empty;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public override Bounds WorldBounds => bounds;

    /// <summary>Size of a particle at a share of its life (0 at birth, 1 at death).</summary>
    public float SizeAt(float lifeShare) => size * (1 + (growth - 1) * lifeShare);

    internal override void OnRegistered()
    {
        // Different emitters spray differently, yet every run repeats itself.
        random = (uint)(Sequence * 2654435761L) | 1u;
        // Room for every particle now, at load: a first skid or jet in play then allocates nothing.
        if (particles.Length < maxParticles) particles = new Particle[maxParticles];
        base.OnRegistered();
    }

    public void Play() => playing = true;
    public void Stop() => playing = false;

    public void Clear()
    {
        count = 0;
        bounds = Bounds.Empty;
    }

    /// <summary>Emits particles at the emitter's position now.</summary>
    public void Emit(int emitCount) => Emit(Transform.Position, emitCount);

    /// <summary>Emits particles at a world position now.</summary>
    public void Emit(Vector3 position, int emitCount = 1)
    {
        var forward = Transform.Forward;
        for (int i = 0; i < emitCount && count < maxParticles; i++)
        {
            if (particles.Length == count) Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(16, count * 2)));
            var direction = Vector3.Normalize(forward + RandomInSphere() * spread * 2 + forward * 1e-4f);
            particles[count++] = new Particle
            {
                Position = position,
                Velocity = direction * speed * (0.75f + 0.5f * Next()),
                Lifetime = lifetime * (0.8f + 0.4f * Next()),
                Colour = startColour,
            };
            bounds = bounds.Encapsulate(position);
        }
    }

    /// <summary>Ages and moves the particles and emits what the rate owes; called once per frame.</summary>
    internal void Simulate(float dt)
    {
        // The box is gathered as the particles move, and those emitted add themselves to it.
        var b = Bounds.Empty;
        if (dt > 0)
        {
            int alive = 0;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity.Y += gravity * dt;
                p.Position += p.Velocity * dt;
                b = b.Encapsulate(p.Position);
                if (alive != i) particles[alive] = p;
                alive++;
            }
            count = alive;
        }
        else
            for (int i = 0; i < count; i++) b = b.Encapsulate(particles[i].Position);
        bounds = b;
        if (playing && IsActiveAndEnabled && rate > 0 && dt > 0)
        {
            owed += rate * dt;
            int n = (int)owed;
            owed -= n;
            if (n > 0) Emit(n);
        }
        float pad = SizeAt(1) / 2;
        bounds = bounds.IsEmpty ? bounds : new Bounds(bounds.Min - new Vector3(pad), bounds.Max + new Vector3(pad));
    }

    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random & 0xFFFFFF) / (float)0x1000000;
    }

    private Vector3 RandomInSphere()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }

    string? IContentValidated.Validate()
    {
        if (!float.IsFinite(rate) || rate < 0) return $"rate must be at least 0, not {rate}";
        if (!float.IsFinite(lifetime) || lifetime <= 0) return $"lifetime must be above 0, not {lifetime}";
        if (!float.IsFinite(size) || size < 0 || !float.IsFinite(growth) || growth < 0) return "size and growth must be at least 0";
        if (!float.IsFinite(speed) || !float.IsFinite(spread) || !float.IsFinite(gravity)) return "speed, spread and gravity must be finite";
        if (maxParticles is < 0 or > 100_000) return $"maxParticles must be 0 to 100000, not {maxParticles}";
        return null;
    }
}
