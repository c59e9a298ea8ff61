using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level;

/// <summary>A torch's fire: its particle emitter's rate follows <see cref="intensity"/> (1 = the emitter's own rate).</summary>
public sealed class TorchFire : Behaviour
{
    public float intensity = 1f;

    private ParticleEmitter? emitter;
    private float baseRate;

    protected override void OnCreate()
    {
        emitter = GetComponent<ParticleEmitter>();
        baseRate = emitter?.rate ?? 0f;
    }

    protected override void OnUpdate()
    {
        if (emitter != null) emitter.rate = baseRate * MathF.Max(0f, intensity);
    }
}
