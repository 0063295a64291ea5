namespace ZQBasic.Common;

/// <summary>The default of a stored field of a record; only the field of the constructor's kind is filled.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SDefAttribute : Attribute
{
    public readonly int intv;
    public readonly float floatv;
    public readonly string? stringv;

    public SDefAttribute(int v) => intv = v;

    public SDefAttribute(float v) => floatv = v;

    public SDefAttribute(string v) => stringv = v;
}
