namespace Engine;

/// <summary>Keeps the part of a shape on one side of an axis-aligned line (filled images).</summary>
public readonly record struct FillCut(bool Active, int Axis, float Limit, bool KeepBelow);
