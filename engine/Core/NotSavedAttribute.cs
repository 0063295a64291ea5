namespace Engine;

/// <summary>Keeps a public field out of prefab data and out of clones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSavedAttribute : Attribute;
