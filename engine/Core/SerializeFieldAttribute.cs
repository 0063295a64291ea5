namespace Engine;

/// <summary>
/// Marks a private field as part of a component's saved state: prefab data can set it and
/// instantiating copies it. Public fields are saved state without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of prefab data and out of clones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSavedAttribute : Attribute;
