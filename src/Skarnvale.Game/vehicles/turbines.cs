using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Vehicles;

/// <summary>The turbines' flames and roar: their intensity <see cref="col"/> fades in while firing and out otherwise.</summary>
public sealed class turbines : Behaviour
{
    public ParticleEmitter? l;
    public ParticleEmitter? r;
    public ParticleEmitter? lg;
    public ParticleEmitter? rg;

    /// <summary>The flames' colour; its alpha follows the intensity.</summary>
    public Colour tcol = Colour.White;

    /// <summary>Intensity, 0..1.</summary>
    public float col;

    /// <summary>Intensity change per second.</summary>
    public float speed = 1f;
    public bool fire;
    public AudioSource? audi;

    /// <summary>Taken off the sound volume.</summary>
    public float nitro;

    /// <summary>Turbines on or off; bound to the turbines button.</summary>
    public void starto()
    {
        fire = !fire;
        l?.SceneObject.SetActive(true);
        r?.SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (fire) { if (col < 1f) col += dt * speed; }
        else if (col > 0f) col -= dt * speed;
        var colour = tcol.WithAlpha(col);
        if (l != null) l.startColour = colour;
        if (r != null) r.startColour = colour;
        if (lg != null) lg.startColour = colour;
        if (rg != null) rg.startColour = colour;
        if (audi != null) audi.volume = col - nitro;
    }
}
