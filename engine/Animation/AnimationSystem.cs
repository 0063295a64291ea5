namespace Engine;

/// <summary>Advances the enabled animation players once per frame in the systems' update phase.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationPlayer> _players = [];

    public int Count => _players.Count;

    internal void Add(AnimationPlayer p)
    {
        if (!_players.Contains(p)) _players.Add(p);
    }

    internal void Remove(AnimationPlayer p) => _players.Remove(p);

    protected internal override void Update()
    {
        var dt = World.Clock.DeltaTime;
        // A clip may switch nodes off, which can disable players further down the list.
        for (var i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            try { p.Advance(dt); }
            catch (Exception e) { Log.Error($"Animation on '{p.GameObject.Name}' failed: {e}"); }
        }
    }
}
