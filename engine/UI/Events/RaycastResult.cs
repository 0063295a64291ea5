using System.Numerics;

namespace Engine;

/// <summary>What a hit test found: the object, its graphic (if a canvas found it) and the camera it was seen through.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;

    /// <summary>The camera of a 3D hit; null for overlay UI.</summary>
    public Camera? EventCamera;

    /// <summary>Distance from the camera for a 3D hit (0 for UI).</summary>
    public float Distance;

    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => GameObject is not null;
}
