namespace Engine;

/// <summary>
/// Marks a private field as part of a component's saved state: prefab data can set it and
/// instantiating copies it. Public fields are saved state without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
