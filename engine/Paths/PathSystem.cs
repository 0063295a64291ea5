/*
 * Advances registered carts by the frame's delta time; carts add and remove themselves as they are
 * enabled and disabled.
 */
namespace Engine;

/// <summary>Moves the enabled carts once per frame in the systems' update phase.</summary>
public sealed class PathSystem : WorldSystem
{
    private readonly List<PathCart> _carts = [];

    public IReadOnlyList<PathCart> Carts => _carts;

    internal void Add(PathCart c)
    {
        // A cart listed twice would move twice per frame.
        if (!_carts.Contains(c)) _carts.Add(c);
    }

    internal void Remove(PathCart c) => _carts.Remove(c);

    protected internal override void Update()
    {
        var dt = World.Clock.DeltaTime;
        for (var i = 0; i < _carts.Count; i++)
        {
            var c = _carts[i];
            // Catching per cart lets the remaining carts still move after one throws.
            try { c.Step(dt); }
            catch (Exception e) { Log.Error($"Cart on '{c.GameObject.Name}' failed: {e}"); }
        }
    }
}
