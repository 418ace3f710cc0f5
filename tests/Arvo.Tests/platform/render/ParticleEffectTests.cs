/*
 * Checks emission, lifetime, motion and allocation of a ParticleEffect by stepping a scene by
 * fixed amounts of time and reading the particle count or the particles themselves. The shared
 * helper returns an effect that has already been activated with its settings in place. Expected
 * counts follow from rate, bursts and elapsed time, so changing a step length or a loop count
 * changes them too.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class ParticleEffectTests
{
    /// <summary>
    /// Keeps the object inactive while the component is added and configured, so that activation
    /// starts the effect with these settings and not with the defaults.
    /// </summary>
    private static (Scene, ParticleEffect) Effect(Action<ParticleEffect> configure)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Effect");
        o.SetActive(false);
        var effect = o.AddComponent<ParticleEffect>();
        configure(effect);
        o.SetActive(true);
        return (scene, effect);
    }

    [Fact]
    public void A_burst_at_the_start_emits_on_play_and_the_particles_die_after_their_lifetime()
    {
        var (scene, effect) = Effect(e =>
        {
            e.EmissionRate = 0f;
            e.Bursts = [new ParticleBurst(0f, 12)];
            e.StartLifetime = 0.5f;
            e.Looping = false;
            e.Duration = 0.1f;
            e.DestroyWhenFinished = true;
        });
        // No step has run yet: the burst at time 0 comes out on activation itself.
        Assert.Equal(12, effect.ParticleCount);

        // Ten steps reach 0.2 s, past the 0.1 s duration but short of the 0.5 s lifetime; the next
        // twenty reach 0.6 s, when all have died.
        for (int i = 0; i < 10; i++)
            scene.Step(0.02f);
        Assert.Equal(12, effect.ParticleCount);
        Assert.False(effect.IsEmitting);

        for (int i = 0; i < 20; i++)
            scene.Step(0.02f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_bursts_repeat_each_cycle()
    {
        var (scene, effect) = Effect(e =>
        {
            e.EmissionRate = 10f;
            e.Bursts = [new ParticleBurst(0.5f, 100)];
            e.Duration = 1f;
            e.StartLifetime = 10f;
        });
        for (int i = 0; i < 50; i++)
            scene.Step(0.02f);   // one second: 10 from the rate, one burst
        // The margin of one allows for rounding in the summed time steps; the 10 s lifetime keeps
        // any particle from dying during the test.
        Assert.InRange(effect.ParticleCount, 109, 111);
        for (int i = 0; i < 50; i++)
            scene.Step(0.02f);   // the second cycle's burst too
        Assert.InRange(effect.ParticleCount, 219, 221);
    }

    [Fact]
    public void Particles_leave_along_the_objects_forward_and_fall_with_gravity()
    {
        var (scene, effect) = Effect(e =>
        {
            e.PlayOnAwake = false;
            e.ConeAngle = 0f;
            e.StartSpeed = 2f;
            e.GravityModifier = 1f;
        });
        effect.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        effect.Emit(1);
        for (int i = 0; i < 5; i++)
            scene.Step(0.1f);

        var p = effect.Particles[0];
        // Half a second at speed 2 gives about 1 unit along +X, which is forward after the 90
        // degree yaw.
        Assert.True(p.Position.X > 0.9f, $"position {p.Position}");
        Assert.True(p.Velocity.Y < -4f, $"velocity {p.Velocity}");
        Assert.Equal(0f, p.Position.Z, 4);
    }

    [Fact]
    public void A_running_effect_allocates_nothing()
    {
        var (scene, effect) = Effect(e =>
        {
            e.EmissionRate = 500f;
            e.StartLifetime = 0.3f;
            e.Bursts = [new ParticleBurst(0.2f, 50)];
            e.Duration = 0.5f;
        });
        // Warms up for 1.2 s, longer than a lifetime and two full cycles, so that storage has
        // grown before measuring starts.
        for (int i = 0; i < 60; i++)
            scene.Step(0.02f);
        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 500; i++)
                scene.Step(0.02f);
        }));
        // Guards against passing with an idle effect: 500 per second living 0.3 s keeps about 150
        // alive.
        Assert.True(effect.ParticleCount > 100);
    }
}
