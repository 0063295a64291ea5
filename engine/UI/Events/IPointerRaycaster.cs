using System.Numerics;

namespace Engine;

/// <summary>
/// A source of pointer hits besides the canvases (for example 3D colliders seen through a
/// camera). The event system asks each registered one when no canvas graphic is hit, nearest
/// result first.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>Whether this source is in use now.</summary>
    bool IsActive { get; }

    /// <summary>The nearest hit under <paramref name="screenPosition"/>, if any.</summary>
    bool Raycast(Vector2 screenPosition, out RaycastResult result);
}
