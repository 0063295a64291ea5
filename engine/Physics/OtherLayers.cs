namespace Engine;

/// <summary>
/// The layer bit of each collider on the physics world's list of those that are not upright
/// boxes (capsules, spheres, tilted boxes), in list order, so a query passes over the ones its
/// mask does not want without reaching into their objects: with fifty enemies every vision cone
/// walked fifty bodies to find the child. Taken again when the list changes or an object of the
/// world changes layer, so a query still sees each collider's layer as it is now. The few masks
/// queried most (a cone's obstacles, its targets) also keep the list positions that match them,
/// so fifty cones do not each pass over fifty bodies to find the one child.
/// </summary>
internal sealed class OtherLayers
{
    private const int RememberedMasks = 4;

    private int[] _bits = new int[16];
    private int _layerChanges;
    private readonly int[] _masks = new int[RememberedMasks];
    private readonly int[][] _matches = [[], [], [], []];
    private readonly int[] _matchCounts = new int[RememberedMasks];
    private int _remembered;
    private int _nextSlot;

    /// <summary>Set when the list gains or loses a collider.</summary>
    public bool Stale { get; set; } = true;

    public ReadOnlySpan<int> Of(List<Collider> others, World? world)
    {
        if (Stale || world is null || world.LayerChanges != _layerChanges)
        {
            if (_bits.Length < others.Count) _bits = new int[others.Count * 2];
            for (var i = 0; i < others.Count; i++) _bits[i] = 1 << others[i].GameObject.Layer;
            _layerChanges = world?.LayerChanges ?? 0;
            Stale = false;
            _remembered = 0;
        }
        return _bits.AsSpan(0, others.Count);
    }

    /// <summary>The positions in <paramref name="others"/> of the colliders on <paramref name="mask"/>, in list order.</summary>
    public ReadOnlySpan<int> Matching(List<Collider> others, World? world, int mask)
    {
        var bits = Of(others, world);
        for (var k = 0; k < _remembered; k++)
            if (_masks[k] == mask) return _matches[k].AsSpan(0, _matchCounts[k]);
        int slot;
        if (_remembered < RememberedMasks) slot = _remembered++;
        else
        {
            slot = _nextSlot;
            _nextSlot = (_nextSlot + 1) % RememberedMasks;
        }
        if (_matches[slot].Length < bits.Length) _matches[slot] = new int[bits.Length * 2];
        var n = 0;
        for (var i = 0; i < bits.Length; i++) if ((bits[i] & mask) != 0) _matches[slot][n++] = i;
        _masks[slot] = mask;
        _matchCounts[slot] = n;
        return _matches[slot].AsSpan(0, n);
    }
}
