/*
 * Builds the canvases and nodes that the UI tests lay out. RootCanvas comes first, because it sets
 * the screen size in World.Current and returns the canvas whose transform serves as parent for the
 * other helpers. A HeadlessHost has to exist before that. Box builds on Node, so both place things
 * by their lower-left corner.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases for the UI tests.</summary>
internal static class UiFixture
{
    public static Canvas RootCanvas(int screenWidth = 1280, int screenHeight = 720, float match = 0f, Vector2? reference = null)
    {
        World.Current.ScreenWidth = screenWidth;
        World.Current.ScreenHeight = screenHeight;
        var go = GameObject.CreateUI("Canvas");
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // With the default screen and reference the scale is 1, so canvas units equal pixels.
        scaler.ReferenceResolution = reference ?? new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A node with point anchors at the parent's lower-left corner (pivot at its own lower left).</summary>
    public static RectTransform Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        // Both anchors are one point, so the size delta is the size itself.
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var img = Node(name, parent, x, y, w, h).GameObject.AddComponent<Image>();
        return img;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Between spread anchors the size delta is the difference from the parent's size, so zero
        // fills the parent. The pivot keeps its default, the centre.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Vector2 Center(Component c) => PointerInjector.ScreenCenter((RectTransform)c.Transform);
}
