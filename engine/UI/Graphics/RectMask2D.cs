namespace Engine;

/// <summary>Cuts the maskable graphics below it to its rectangle, for drawing and for pointer hits (scroll views).</summary>
public sealed class RectMask2D : Component
{
    /// <summary>Screen rectangle (origin lower left) of this mask cut by the masks above it.</summary>
    internal Rect ScreenClip()
    {
        var r = RectTransform is { } rt ? RectTransformUtility.ScreenBounds(rt) : default;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var outer = t.GameObject.GetComponent<RectMask2D>();
            if (outer is not null && outer.IsActiveAndEnabled)
            {
                r = RectTransformUtility.Intersect(r, outer.ScreenClip());
                break;
            }
        }
        return r;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    protected internal override void OnEnable() => CanvasSystem.For(GameObject)?.MarkOrderDirty();

    protected internal override void OnDisable() => CanvasSystem.For(GameObject)?.MarkOrderDirty();
}
