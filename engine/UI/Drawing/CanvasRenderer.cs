namespace Engine;

/// <summary>Marks an object whose graphics the canvas draws; graphics work with or without it.</summary>
public sealed class CanvasRenderer : Component
{
}
