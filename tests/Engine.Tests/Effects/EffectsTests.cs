/*
 * Tests the visual effect components through the values they compute, without drawing anything:
 * particle emitters, lines and blob shadows. The emitter tests set public fields, advance a host
 * in steps of 0.05 s and read back counts or a single particle. Randomness is set to 0 where exact
 * values are expected. The line and shadow tests read computed properties straight after setting
 * them, and also check that the component is listed in the world system that serves it.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class EffectsTests
{
    [Fact]
    public void A_burst_lives_its_lifetime_then_the_emitter_falls_idle()
    {
        var host = HeadlessHost.Create(0.05f);
        var go = new GameObject("car dust");
        // Kept inactive while the component is added and configured, so that enabling it sees the
        // finished settings.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnEnable = false;
        e.rate = 0f;
        e.burst = 30;
        e.lifetime = 0.5f;
        e.randomness = 0f;
        e.loop = false;
        e.duration = 0.1f;
        e.seed = 7;
        go.SetActive(true);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        Assert.Equal(30, e.ParticleCount);
        // Past the duration of 0.1 s but within the lifetime of 0.5 s: emission has ended while
        // all 30 particles live on. The next advance reaches 0.55 s, when they are gone and the
        // emitter stops playing.
        host.Advance(0.3f);
        Assert.Equal(30, e.ParticleCount);
        Assert.False(e.IsEmitting);
        host.Advance(0.25f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Particles_fly_along_the_cone_and_change_size_and_colour_over_their_life()
    {
        var host = HeadlessHost.Create(0.05f);
        var e = new GameObject("sparks").AddComponent<ParticleEmitter>();
        e.playOnEnable = false;
        e.rate = 0f;
        e.speed = 2f;
        e.randomness = 0f;
        e.spread = 0f;
        e.lifetime = 1f;
        e.startSize = 0.2f;
        e.endSize = 1f;
        e.startColor = new Color(1, 0, 0, 1);
        e.endColor = new Color(0, 0, 1, 0);
        e.Transform.Position = new Vector3(5, 0, 0);
        e.Emit(1);
        // Half of the 1 s life. The particle has risen 2 * 0.5 = 1 along +Y, its size is 0.2 + 0.8
        // * 0.5 = 0.6, and red and alpha are halfway from 1 to 0.
        host.Advance(0.5f);
        e.GetParticle(0, out var p, out var size, out var colour);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), p) < 1e-3f, p.ToString());
        Assert.Equal(0.6f, size, 3);
        Assert.Equal(0.5f, colour.R, 3);
        Assert.Equal(0.5f, colour.A, 3);
    }

    [Fact]
    public void A_looping_emitter_emits_at_its_rate_up_to_its_cap_and_stops_on_deactivation()
    {
        var host = HeadlessHost.Create(0.05f);
        var go = new GameObject("smoke");
        var e = go.AddComponent<ParticleEmitter>();
        e.rate = 20f;
        e.lifetime = 10f;
        e.maxParticles = 30;
        host.Advance(1f);
        Assert.Equal(20, e.ParticleCount);
        // A rate of 20 would reach 40 after two seconds; the cap holds it at 30. With a lifetime
        // of 10 s no particle dies in between to make room.
        host.Advance(1f);
        Assert.Equal(30, e.ParticleCount);
        go.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        go.SetActive(true);
        // playOnEnable keeps its default here, and activation starts the emission again without a
        // call to Play.
        Assert.True(e.IsEmitting);
    }

    [Fact]
    public void Line_points_are_local_to_the_line_object_unless_world_space_is_asked_for()
    {
        HeadlessHost.Create();
        var line = new GameObject("route").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(0, 0.1f, 3);
        line.PositionCount = 3;
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(1, 0, 1));
        Assert.Equal(new Vector3(1, 0.1f, 3), line.GetWorldPosition(1));
        line.UseWorldSpace = true;
        // Switching the space does not convert the stored points: the same numbers are now read as
        // world coordinates.
        Assert.Equal(new Vector3(1, 0, 0), line.GetWorldPosition(1));
        line.PositionCount = 1;
        Assert.Equal(1, line.PositionCount);
        line.SharedMaterial = new Material(new Color(0.5f, 1, 1, 1));
        line.Color = new Color(1, 1, 1, 0.5f);
        // The drawn colour is the material's multiplied by the line's, channel by channel: red 0.5
        // * 1, alpha 1 * 0.5.
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), line.DrawColor);
        Assert.Contains(line, World.Current.GetSystem<RenderWorld>().Renderers);
    }

    [Fact]
    public void A_blob_shadow_fades_as_its_object_rises()
    {
        HeadlessHost.Create();
        var s = new GameObject("child").AddComponent<BlobShadow>();
        s.opacity = 0.5f;
        s.fadeHeight = 2f;
        Assert.Equal(0.5f, s.CurrentOpacity, 4);
        s.Transform.Position = new Vector3(0, 1, 0);
        // Opacity falls linearly with height: 0.5 * (1 - 1 / 2) = 0.25. At height 3, above
        // fadeHeight, it stays at 0 and does not go negative.
        Assert.Equal(0.25f, s.CurrentOpacity, 4);
        s.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(0f, s.CurrentOpacity);
        Assert.Contains(s, World.Current.GetSystem<EffectsWorld>().Shadows);
    }
}
