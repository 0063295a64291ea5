namespace Engine;

/// <summary>
/// The components that run one per-frame step, in registration order. Removal leaves a hole
/// that is compacted when no walk is in progress, so components may enable or disable others
/// (or themselves) during a walk; components added during a walk run from the next walk on.
/// </summary>
internal sealed class StepList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public StepList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.StepSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.StepSlots[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var i = c.StepSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.StepSlots[_slot] = -1;
        _holes++;
    }

    public void Walk(Action<Component> step, World world)
    {
        _walking++;
        var n = _count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                try { step(c); }
                catch (Exception e) { World.ReportStepException(c, e); }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    /// <summary>The first listed component that is destroyed or no longer enabled in the world (a soak check), or null.</summary>
    public Component? FindStale()
    {
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c is not null && (c.IsDestroyed || c.GameObject.IsDestroyed || !c.EnabledInWorld)) return c;
        }
        return null;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.StepSlots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
