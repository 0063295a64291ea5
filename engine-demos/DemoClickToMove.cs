using System.Numerics;

namespace Engine.Demos;

/// <summary>
/// Sends the object's <see cref="NavAgent"/> to the point of the floor clicked with the left mouse
/// button (a ray from the main camera against the floor's collider only), shows a marker there,
/// and switches the character between its walk and idle clips as it sets off and arrives.
/// </summary>
public sealed class DemoClickToMove : Component
{
    public Collider? floor;
    public Transform? marker;
    public AnimationPlayer? animator;
    public string walkClip = "Walk";
    public string idleClip = "Idel";

    private NavAgent? _agent;
    private Vector3 _markerScale = Vector3.One;
    private bool _walking;

    /// <summary>The last floor point clicked (NaN before the first click).</summary>
    public Vector3 LastTarget { get; private set; } = new(float.NaN);

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>();
        animator ??= GetComponent<AnimationPlayer>();
        if (marker is not null) _markerScale = marker.LocalScale;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && TryPickFloor(Input.MousePosition, out var point)) Send(point);
        var walking = _agent is not null && _agent.HasPath;
        if (walking == _walking || animator is null) return;
        _walking = walking;
        animator.Play(walking ? walkClip : idleClip);
    }

    /// <summary>The floor point under a screen pixel, when the ray from the main camera meets the floor.</summary>
    public bool TryPickFloor(Vector2 screen, out Vector3 point)
    {
        point = default;
        var camera = Camera.Main;
        if (camera is null || floor is null || !floor.IsActiveAndEnabled) return false;
        var ray = camera.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, camera.FarClipPlane, 1 << floor.GameObject.Layer) || hit.Collider != floor) return false;
        point = hit.Point;
        return true;
    }

    /// <summary>Plans the agent's walk to <paramref name="point"/> and puts the marker there.</summary>
    public bool Send(Vector3 point)
    {
        LastTarget = point;
        var ok = _agent is not null && _agent.SetDestination(point);
        if (marker is not null)
        {
            marker.GameObject.SetActive(true);
            marker.Position = new Vector3(point.X, point.Y + 0.01f, point.Z);
            marker.DOKill();
            marker.LocalScale = Vector3.Zero;
            marker.DOScale(_markerScale, 0.35f).SetEase(Ease.OutBack);
        }
        return ok;
    }
}
