/*
 * Checks when particle effects emit, how long they live, how they move and when they clean up
 * after themselves. Effect builds a scene with one effect at (1, 2, 3), lets the test configure it
 * before the scene starts, and returns the runner that steps time. Particles live 10 s unless a
 * test says otherwise, so in the short runs the live count equals the number emitted. Expected
 * counts follow from rate times seconds plus the bursts that came due.
 */
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>A scene of one effect set up by <paramref name="setUp"/>, stepped at 1/60 s (or 1/50 s).</summary>
    static (HeadlessRunner run, ParticleEffect fx) Effect(Action<ParticleEffect> setUp, float frameTime = 1f / 60f, ulong seed = 1)
    {
        ParticleEffect fx = null!;
        var run = new HeadlessRunner(new EngineOptions { Seed = seed }, frameTime: frameTime);
        run.LoadScene(SceneAsset.FromCode("Test", roots =>
        {
            var o = new SceneObject("Effect") { LocalPosition = new Vec3(1, 2, 3) };
            fx = o.AddComponent<ParticleEffect>();
            // Set before setUp runs, so a test can still choose a shorter lifetime. The longest
            // emission case runs 5 s, so no particle dies there and ParticleCount can stand for
            // the total emitted.
            fx.lifetime = new(10, 10);
            // Runs before the object joins the scene, so bursts at time 0 and playOnStart are in
            // place when the effect starts.
            setUp(fx);
            roots.Add(o);
        }));
        return (run, fx);
    }

    static ParticleBurst Burst(float time, int count) => new() { time = time, count = count };

    /// <summary>
    /// Expected counts add bursts and stream: the last case gives 3 from the burst plus 10 a second
    /// for 2 s, which is 23, and nothing more in the remaining 3 s because it does not loop.
    /// </summary>
    [Theory]
    // bursts (time:count), rate, duration, loop, seconds run -> particles emitted
    [InlineData("0:10", 0, 1, false, 0.5f, 10)]
    [InlineData("0:10 0.5:5", 0, 1, false, 0.45f, 10)]
    [InlineData("0:10 0.5:5", 0, 1, false, 2f, 15)]
    [InlineData("1:7", 0, 1, false, 2f, 7)]          // a burst at the very end of a single cycle still fires
    [InlineData("0:4", 0, 0.5f, true, 1.9f, 16)]     // once per cycle: at 0, 0.5, 1.0, 1.5
    [InlineData("", 30, 1, false, 3f, 30)]           // a stream for one second
    [InlineData("", 20, 1, true, 2f, 40)]            // a looping stream keeps on
    [InlineData("0:3", 10, 2, false, 5f, 23)]
    public void Bursts_and_streams_emit_what_is_due(string bursts, float rate, float duration, bool loop, float seconds, int expected)
    {
        var (run, fx) = Effect(f =>
        {
            f.rate = rate;
            f.duration = duration;
            f.loop = loop;
            f.maxParticles = 1000;
            // "0:10 0.5:5" becomes a burst of 10 at 0 s and one of 5 at 0.5 s. Removing empty
            // entries lets "" mean no bursts, instead of one empty piece that fails to parse.
            foreach (var b in bursts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = b.Split(':');
                // The invariant culture keeps "0.5" readable on machines whose decimal sign is a
                // comma.
                f.bursts.Add(Burst(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1])));
            }
        }, frameTime: 1f / 50f);
        using var _ = run;
        run.RunSeconds(seconds);
        Assert.Equal(expected, fx.ParticleCount);
    }

    [Fact]
    public void An_effect_that_left_the_scene_hands_its_buffer_to_the_next_which_starts_empty()
    {
        // Both effects in this test ask for 64 particles, so storage given up by the first fits
        // the second.
        var (run, fx) = Effect(f => { f.bursts.Add(Burst(0, 12)); f.maxParticles = 64; });
        using var _ = run;
        run.Step();
        Assert.Equal(12, fx.ParticleCount);
        // Taken while the effect is live, because its particle list is empty once the object is
        // gone.
        var first = fx.Particles[0].Position;
        Scene.Destroy(fx.Object);
        run.Step();
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.Particles.IsEmpty);

        var next = Scene.Create("Next").AddComponent<ParticleEffect>();
        next.maxParticles = 64;
        next.lifetime = new(10, 10);
        next.bursts.Add(Burst(0, 3));
        run.Step();
        Assert.Equal(3, next.ParticleCount);
        // Together with the count of 3, this shows the new effect does not present the old one's
        // first particle as its own.
        Assert.NotEqual(first, next.Particles[0].Position);
    }

    [Fact]
    public void A_burst_appears_in_the_frame_the_effect_starts()
    {
        var (run, fx) = Effect(f => f.bursts.Add(Burst(0, 12)));
        using var _ = run;
        run.Step();
        Assert.Equal(12, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void The_same_run_gives_the_same_particles_and_leaves_the_games_random_numbers_alone()
    {
        // Each call runs a whole new scene with the same seed and returns the particle data, plus
        // the next number from the game's own random source.
        float[] Positions(out float nextGameRandom, bool withEffect)
        {
            var (run, fx) = Effect(f =>
            {
                f.rate = 40;
                f.loop = true;
                f.lifetime = new(0.5f, 1.5f);
                f.gravity = 9.81f;
                f.drag = 0.3f;
                f.shape = ParticleEmitShape.Cone;
                // Overrides the rate of 40 set above, giving a run that is the same in every other
                // way but emits nothing.
                if (!withEffect) f.rate = 0;
            });
            using var _ = run;
            run.Run(90);
            // Had the effect drawn from the game's random numbers, this value would differ between
            // the runs with and without particles.
            nextGameRandom = Rng.Value;
            var list = new List<float>();
            foreach (var p in fx.Particles) list.AddRange([p.Position.X, p.Position.Y, p.Position.Z, p.Size]);
            return list.ToArray();
        }
        var a = Positions(out float ra, true);
        var b = Positions(out float rb, true);
        Positions(out float rc, false);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.Equal(ra, rb);
        // The run without particles leaves the game's random source at the same point as the run
        // with them.
        Assert.Equal(rc, ra);
    }

    [Fact]
    public void Stopping_ends_emission_and_the_effect_plays_until_its_last_particle_is_gone()
    {
        var (run, fx) = Effect(f =>
        {
            f.rate = 50;
            f.loop = true;
            f.lifetime = new(0.5f, 0.5f);
        });
        using var _ = run;
        // Longer than the 0.5 s lifetime, so particles are already dying while new ones come, at
        // about 25 alive.
        run.RunSeconds(1);
        int before = fx.ParticleCount;
        Assert.True(before > 0);
        fx.Stop();
        run.Step();
        Assert.False(fx.IsEmitting);
        // Emitting and playing are separate: after Stop no new particles come, but the effect
        // counts as playing while old ones remain.
        Assert.True(fx.IsPlaying);
        Assert.True(fx.ParticleCount <= before);
        // Slightly longer than the 0.5 s lifetime, so even a particle emitted just before Stop has
        // gone.
        run.RunSeconds(0.6f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        fx.Play();
        run.RunSeconds(0.2f);
        Assert.True(fx.ParticleCount > 0);
        fx.Stop(clear: true);
        // Checked without a step in between: clearing takes the particles away within the call.
        Assert.Equal(0, fx.ParticleCount);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]   // a looping effect is never done
    public void An_effect_authored_to_go_removes_its_object_when_done(bool destroyWhenDone, bool loop, bool removed)
    {
        var (run, fx) = Effect(f =>
        {
            f.bursts.Add(Burst(0, 5));
            f.duration = 0.2f;
            f.lifetime = new(0.3f, 0.3f);
            f.loop = loop;
            f.destroyWhenDone = destroyWhenDone;
        });
        using var _ = run;
        // The duration of 0.2 s is over, but the burst's particles live for 0.3 s, so even an
        // effect that removes itself must still be there.
        run.RunSeconds(0.25f);
        Assert.True(fx.Object.IsLive);
        run.RunSeconds(1f);
        Assert.Equal(removed, !fx.Object.IsLive);
    }

    [Fact]
    public void An_effect_that_does_not_play_on_start_waits_for_play()
    {
        var (run, fx) = Effect(f =>
        {
            f.playOnStart = false;
            f.rate = 30;
            f.loop = true;
        });
        using var _ = run;
        run.RunSeconds(0.5f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        run.RunSeconds(0.5f);
        // 30 a second for 0.5 s is 15, give or take one for frame rounding. Emission is counted
        // from Play, so the idle half second before it adds nothing.
        Assert.InRange(fx.ParticleCount, 14, 16);
    }

    [Fact]
    public void The_cap_holds_and_particles_fly_out_from_the_effect()
    {
        var (run, fx) = Effect(f =>
        {
            f.bursts.Add(Burst(0, 500));
            f.maxParticles = 64;
            // A fixed speed and a radius of 0 start every particle at the effect's centre with
            // speed 2, so its distance after a frame is known.
            f.speed = new(2, 2);
            f.radius = 0;
        });
        using var _ = run;
        run.Step();
        // The first step emits and this one moves: 2 units a second for 1/60 s is 0.033 from the
        // centre.
        run.Step();
        Assert.Equal(64, fx.ParticleCount);
        var centre = new Vec3(1, 2, 3);
        foreach (var p in fx.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 3);
            Assert.Equal(2f / 60f, (p.Position - centre).Length(), 3); // one frame of flight
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_space_particles_stay_behind_a_moving_effect_local_ones_move_with_it(bool worldSpace)
    {
        var (run, fx) = Effect(f =>
        {
            f.bursts.Add(Burst(0, 1));
            // With no speed and no radius the particle sits on the effect, so its position depends
            // only on the move below.
            f.speed = new(0, 0);
            f.radius = 0;
            f.worldSpace = worldSpace;
        });
        using var _ = run;
        run.Step();
        fx.Object.Position += new Vec3(5, 0, 0);
        run.Step();
        var at = fx.WorldPosition(fx.Particles[0]);
        // The effect starts at X = 1 and moves 5. A world space particle stays at 1, a local one
        // is carried along to 6.
        Assert.Equal(worldSpace ? 1f : 6f, at.X, 4);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 30)]
    public void Unscaled_effects_run_while_time_stands_still(bool unscaled, int expected)
    {
        var (run, fx) = Effect(f =>
        {
            f.rate = 60;
            f.loop = true;
            f.unscaledTime = unscaled;
        });
        using var _ = run;
        Time.TimeScale = 0;
        run.RunSeconds(0.5f);
        // Unscaled, 60 a second for 0.5 s gives 30; scaled time does not advance, so the other
        // case gives 0.
        Assert.InRange(fx.ParticleCount, expected - 1, expected + 1);
    }
}
