namespace Engine;

/// <summary>A state digest after a frame (frame 0: after the scene loaded, before the first frame).</summary>
public readonly record struct Checkpoint(int Frame, ulong Digest, string Summary);
