namespace ZQBasic.Common;

/// <summary>Names the source file of a configuration type, extension included ("Assets/Resources/GameConfig/X.xml").</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CfgAttribute : Attribute
{
    public readonly string path;

    public CfgAttribute(string path) => this.path = path;
}
