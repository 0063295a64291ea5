/*
 * Selects whether ScrollRect.SetContentPosition applies ClampOffset to drags and wheel scrolls.
 */
namespace Engine;

/// <summary>
/// Unrestricted is zero, the enum's default; ScrollRect starts with Clamped.
/// </summary>
public enum MovementType { Unrestricted, Clamped }
