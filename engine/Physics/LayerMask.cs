/*
 * Holds 32 layers as the bits of one int, so masks combine with plain int operators through the
 * implicit conversions.
 */
namespace Engine;

/// <summary>A set of layers: bit n stands for layer n. Converts to and from a plain int mask.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public const int Everything = -1;
    public const int Nothing = 0;

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static int FromLayers(params ReadOnlySpan<int> layers)
    {
        var m = 0;
        // Layers outside 0 to 31 are skipped, because C# takes an int's shift count modulo 32 and
        // layer 32 would set bit 0. Layers 0 and 3 give 1 | 8 = 9.
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    /// <summary>
    /// Compared with != 0 rather than &gt; 0, since layer 31 is the sign bit and yields a negative
    /// value.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);
}
