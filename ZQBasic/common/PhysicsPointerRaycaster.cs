using Engine;

namespace ZQBasic.Common;

/// <summary>
/// Gives the event system pointer hits on 3D colliders seen through a camera (the one on this
/// object, else the main camera), so scene objects such as grid slots receive pointer events.
/// </summary>
public class PhysicsPointerRaycaster : Component, IPointerRaycaster
{
    public Camera? eventCamera;
    public int layerMask = Physics.DefaultRaycastLayers;
    public float maxDistance = 1000f;

    public bool IsActive => IsActiveAndEnabled;

    private EventSystem? _events;

    protected override void OnEnable()
    {
        _events = EventSystem.Current;
        _events.AddRaycaster(this);
    }

    // Leaves the system it joined, which may not be the current world's while a world shuts down.
    protected override void OnDisable()
    {
        _events?.RemoveRaycaster(this);
        _events = null;
    }

    public bool Raycast(System.Numerics.Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        var cam = Alive(eventCamera) ? eventCamera : GameObject.GetComponent<Camera>() ?? Camera.Main;
        if (!Alive(cam)) return false;
        var ray = cam.ScreenPointToRay(screenPosition);
        if (!Physics.Raycast(ray, out var hit, maxDistance, layerMask) || hit.Collider is null) return false;
        result = new RaycastResult
        {
            GameObject = hit.Collider.GameObject,
            EventCamera = cam,
            Distance = hit.Distance,
            ScreenPosition = screenPosition,
            WorldPosition = hit.Point,
        };
        return true;
    }
}
