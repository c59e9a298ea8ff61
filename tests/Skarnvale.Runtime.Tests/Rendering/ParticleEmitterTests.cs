/*
 * Checks particle emission, ageing, movement and bounds by ticking an engine in fixed steps of
 * 1/60 second. Emitter builds an emitter at (0, 1, 0), and Run turns seconds into whole ticks.
 * Tests that count exact particles turn playing off, so that only explicit Emit calls add any.
 * xUnit creates a new instance of the class for each test, so the engine and its clock are not
 * shared.
 */
using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

public class ParticleEmitterTests
{
    private readonly Engine engine = new();

    private ParticleEmitter Emitter(bool playing)
    {
        var e = SceneObject.Create(engine, "Smoke", new Vector3(0, 1, 0), Quaternion.Identity, null).AddComponent<ParticleEmitter>();
        e.playing = playing;
        return e;
    }

    private void Run(float seconds)
    {
        // Rounding matters: a product such as 0.7 * 60 may land just under 42, and a plain cast
        // would lose a tick.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) engine.Tick(1 / 60f);
    }

    [Fact]
    public void Emit_adds_particles_at_once_and_they_die_after_their_lifetime()
    {
        var e = Emitter(playing: false);
        e.lifetime = 1f;
        e.Emit(12);
        Assert.Equal(12, e.ParticleCount);
        Run(0.5f);
        Assert.Equal(12, e.ParticleCount);
        // 1.5 seconds in all, which is past the longest life a lifetime of 1 can give.
        Run(1f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void A_playing_emitter_emits_at_its_rate()
    {
        var e = Emitter(playing: true);
        e.rate = 30;
        e.lifetime = 10;
        Run(2);
        // 30 a second for 2 seconds is 60; the range leaves room for accumulated fractions. The
        // lifetime of 10 means none have died yet.
        Assert.InRange(e.ParticleCount, 58, 61);
    }

    [Fact]
    public void Particles_take_the_start_colour_of_their_birth()
    {
        var e = Emitter(playing: false);
        e.startColour = Colour.Red;
        e.Emit(1);
        e.startColour = Colour.Green;
        e.Emit(1);
        Assert.Equal(Colour.Red, e.Particles[0].Colour);
        Assert.Equal(Colour.Green, e.Particles[1].Colour);
    }

    [Fact]
    public void The_count_never_passes_the_maximum_and_time_scale_zero_freezes_them()
    {
        var e = Emitter(playing: true);
        e.maxParticles = 20;
        // At 1000 a second the limit of 20 is reached long before the second is over.
        e.rate = 1000;
        Run(1);
        Assert.Equal(20, e.ParticleCount);
        var before = e.Particles[0].Position;
        engine.Clock.TimeScale = 0;
        Run(1);
        Assert.Equal(before, e.Particles[0].Position);
    }

    [Fact]
    public void Particles_move_along_the_emitter_forward_axis()
    {
        var e = Emitter(playing: false);
        e.spread = 0;
        // A yaw of 90 degrees turns forward from +Z to +X. With no spread the particle should
        // travel along X alone.
        e.Transform.Rotation = MathEx.Euler(0, 90, 0);
        e.Emit(1);
        Run(0.5f);
        var moved = e.Particles[0].Position - new Vector3(0, 1, 0);
        Assert.True(moved.X > 0.5f && MathF.Abs(moved.Z) < 0.01f, $"moved {moved}");
        Assert.False(e.WorldBounds.IsEmpty);
    }

    [Fact]
    public void The_world_box_holds_the_living_particles_padded_by_half_their_largest_size()
    {
        var e = Emitter(playing: false);
        e.lifetime = 1f;
        // With no speed the particles stay where they are emitted, so the box can be computed
        // exactly.
        e.speed = 0f;
        e.Emit(new Vector3(-20, 1, 0));
        Run(0.5f);
        e.Emit(new Vector3(10, 1, 0));
        Run(0.05f);
        // The padding uses the size at the end of life, though neither particle is that old, so
        // the box does not depend on age.
        float pad = e.SizeAt(1) / 2;
        Assert.Equal(new Bounds(new Vector3(-20 - pad, 1 - pad, -pad), new Vector3(10 + pad, 1 + pad, pad)), e.WorldBounds);
        // The first has died (at most 1.2 s), the second lives on (at least 0.8 s): the box keeps to the survivor.
        Run(0.7f);
        Assert.Equal(1, e.ParticleCount);
        var survivor = new Bounds(new Vector3(10 - pad, 1 - pad, -pad), new Vector3(10 + pad, 1 + pad, pad));
        Assert.Equal(survivor, e.WorldBounds);
        // The box must also hold through ticks in which no time passes.
        engine.Clock.TimeScale = 0;
        Run(0.1f);
        Assert.Equal(survivor, e.WorldBounds);
    }
}
