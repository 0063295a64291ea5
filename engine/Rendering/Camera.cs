using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera. Screen coordinates are pixels with the origin at the lower left; the
/// z of a screen point is the distance in front of the camera along its forward axis. All
/// projections work headless.
/// </summary>
public sealed class Camera : Component
{
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private int _cullingMask = -1;
    [SerializeField] private float _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    public int PixelWidth => GameObject.World?.ScreenWidth ?? 1280;
    public int PixelHeight => GameObject.World?.ScreenHeight ?? 720;
    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera" (the first in hierarchy order), or null.</summary>
    public static Camera? Main
    {
        get
        {
            // Indexed: a foreach over the read-only list would box its enumerator on every call.
            var cameras = World.Current.GetSystem<RenderWorld>().Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.Tag == "MainCamera") return cameras[i];
            }
            return null;
        }
    }

    public bool DrawsLayer(int layer) => (_cullingMask & (1 << layer)) != 0;

    /// <summary>World → camera space (+Z forward, +Y up, +X right), ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var tan = MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var ndcX = v.X / (z * tan * Aspect);
        var ndcY = v.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, v.Z);
    }

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X / PixelWidth, s.Y / PixelHeight);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var tan = MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = screen.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<RenderWorld>().AddCamera(this);

    protected internal override void OnDisable() => GameObject.World?.GetSystem<RenderWorld>().RemoveCamera(this);
}
