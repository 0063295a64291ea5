namespace Engine;

/// <summary>What a camera clears before it draws: the background colour, only the depth, or nothing.</summary>
public enum CameraClearFlags { SolidColor, Depth, Nothing }
