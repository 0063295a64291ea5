namespace Engine;

/// <summary>
/// The world's particle emitters (simulated here in the systems' update phase) and blob shadows,
/// kept as lists the backend draws from.
/// </summary>
public sealed class EffectsWorld : WorldSystem
{
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<BlobShadow> _shadows = [];

    /// <summary>Enabled emitters (idle ones included).</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    internal void Add(ParticleEmitter e)
    {
        if (!_emitters.Contains(e)) _emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    internal void AddShadow(BlobShadow s)
    {
        if (!_shadows.Contains(s)) _shadows.Add(s);
    }

    internal void RemoveShadow(BlobShadow s) => _shadows.Remove(s);

    protected internal override void Update()
    {
        var dt = World.Clock.DeltaTime;
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            try { e.Simulate(dt); }
            catch (Exception ex) { Log.Error($"Particles on '{e.GameObject.Name}' failed: {ex}"); }
        }
    }
}
