namespace Engine;

/// <summary>
/// The layer bit of each collider on the physics world's list of those that are not upright
/// boxes (capsules, spheres, tilted boxes), in list order, so a query passes over the ones its
/// mask does not want without reaching into their objects: with fifty enemies every vision cone
/// walked fifty bodies to find the child. Taken again when the list changes or an object of the
/// world changes layer, so a query still sees each collider's layer as it is now.
/// </summary>
internal sealed class OtherLayers
{
    private int[] _bits = new int[16];
    private int _layerChanges;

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
        }
        return _bits.AsSpan(0, others.Count);
    }
}
