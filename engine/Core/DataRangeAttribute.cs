using System.Globalization;

namespace Engine;

/// <summary>
/// The values a saved number may take when it comes from data (prefabs and data assets): a value
/// outside is reported with its path and not set, so the field keeps its default. It belongs on
/// every number that sizes work or memory (counts, rates, resolutions, cell sizes), where a typo
/// or a hostile file could otherwise stall a frame. On an array or list it bounds each element.
/// Every number from data must also be finite and within ±<see cref="AnyNumberLimit"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The bound of any number read from data that has no range of its own.</summary>
    public const double AnyNumberLimit = 1e9;

    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Contains(double value) => value >= Min && value <= Max;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Min:G} to {Max:G}");
}
