using Engine;

namespace ZQBasic.UI;

/// <summary>
/// A camera that sees an overlay canvas the way the screen shows it, for facilities that want a
/// "camera that renders the UI" (such as <see cref="HUDMgr"/>'s follower camera). An overlay
/// canvas lays its nodes out in screen pixels, so this camera looks along +Z at the middle of
/// the screen from a fixed distance, with the field of view that makes that distance show the
/// screen's height: a screen point at that depth is the canvas point under it. The distance stays
/// fixed when the window is resized, so depths taken earlier stay right. Put it beside a
/// disabled <see cref="Camera"/>: that camera is only asked for projections and draws nothing.
/// </summary>
public class OverlayCanvasCamera : Component
{
    public const float Distance = 1000f;

    [NotSaved] private Camera? view;

    protected override void Awake()
    {
        view = GameObject.GetComponent<Camera>();
        Follow();
    }

    // Before the late steps, where followers are placed.
    protected override void Update() => Follow();

    private void Follow()
    {
        if (!Alive(view)) return;
        var w = Screen.Width;
        var h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        Transform.Position = new System.Numerics.Vector3(w * 0.5f, h * 0.5f, -Distance);
        Transform.Rotation = System.Numerics.Quaternion.Identity;
        view.FieldOfView = 2f * MathF.Atan(h * 0.5f / Distance) * MathUtil.Rad2Deg;
    }
}
