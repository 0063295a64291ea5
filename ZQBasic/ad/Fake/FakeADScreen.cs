using System.Numerics;
using Engine;

namespace ZQBasic.AD.Fake;

/// <summary>
/// Draws the fake network's ads the way a real network's test mode does, so that a played test
/// ad can be seen: interstitials and rewarded videos over the whole window, banners as a strip at
/// the bottom, native ads as a card under their window parent. Everything is labelled "Test ad".
/// The overlays live on a canvas of their own above every window (made on first use).
/// </summary>
public static class FakeADScreen
{
    public const string TestLabel = "Test ad";

    /// <summary>Above every window layer.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color s_night = Color.FromBytes(0x1E, 0x2A, 0x4A);
    private static readonly Color s_cream = Color.FromBytes(0xFF, 0xF6, 0xE5);
    private static readonly Color s_honey = Color.FromBytes(0xFF, 0xB6, 0x27);
    private static readonly Color s_track = Color.FromBytes(0xE8, 0xDC, 0xC6);
    private static readonly Color s_ink = Color.FromBytes(0x2B, 0x2D, 0x42);
    private static readonly Color s_slate = Color.FromBytes(0x6B, 0x6F, 0x80);
    private static readonly Color s_sky = Color.FromBytes(0x4A, 0xA8, 0xFF);
    private static readonly Color s_berry = Color.FromBytes(0xFF, 0x5C, 0x8A);

    private static Canvas? s_canvas;
    private static World? s_world;

    /// <summary>
    /// True while an interstitial or rewarded video covers the window. Immediate-mode screens
    /// draw over every canvas, so the test screen hides itself then, as a real ad would cover it.
    /// </summary>
    public static bool CoversWindow
    {
        get
        {
            if (s_canvas is null || !EngineObject.Alive(s_canvas) || s_world != World.Current) return false;
            var t = s_canvas.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.Name == FullWindowName) return true;
            }
            return false;
        }
    }

    private const string FullWindowName = "Test ad";

    /// <summary>The canvas the full-window ads and banners are drawn on.</summary>
    public static Canvas Canvas
    {
        get
        {
            if (s_canvas is not null && EngineObject.Alive(s_canvas) && s_world == World.Current) return s_canvas;
            s_world = World.Current;
            var go = GameObject.CreateUI("Test ads");
            go.DontDestroyOnLoad = true;
            s_canvas = go.AddComponent<Canvas>();
            s_canvas.OverrideSorting = true;
            s_canvas.SortingOrder = SortingOrder;
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1280, 720);
            scaler.MatchWidthOrHeight = 0.5f;
            go.AddComponent<GraphicRaycaster>();
            return s_canvas;
        }
    }

    /// <summary>An interstitial: the whole window, a countdown, then a close button that calls <paramref name="close"/>.</summary>
    public static FakeADView Interstitial(string title, float countdownSeconds, Action close)
    {
        var (view, card) = FullWindow(title, "An ad of the whole window. It can be closed when the countdown ends.", close);
        view.countdown = Text(card, "Countdown", new Rect(-180, 24, 160, 40), "", 22, s_slate, TextAnchor.MiddleRight, topRight: true);
        view.seconds = countdownSeconds;
        view.closeButton!.SetActive(false);
        return view;
    }

    /// <summary>A rewarded video: the whole window, a progress bar that calls <paramref name="finished"/> at its end, and a close button from the start.</summary>
    public static FakeADView Rewarded(float videoSeconds, Action finished, Action close)
    {
        var (view, card) = FullWindow("Rewarded video", "Watch to the end for the reward; closing early gives none.", close);
        var track = Box(card, "Track", new Rect(48, 310, 664, 30), s_track, 15);
        var fill = Box(track.Transform, "Fill", default, s_honey, 15, stretch: true);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.progress = fill;
        view.progressText = Text(card, "Reward", new Rect(48, 350, 664, 34), "", 22, s_ink, TextAnchor.MiddleLeft);
        view.seconds = videoSeconds;
        view.finished = finished;
        return view;
    }

    /// <summary>A banner strip centred along the bottom edge of the window.</summary>
    public static FakeADView Banner(string text)
    {
        var strip = (RectTransform)GameObject.CreateUI("Test banner", Canvas.Transform).Transform;
        strip.AnchorMin = new Vector2(0.5f, 0f);
        strip.AnchorMax = new Vector2(0.5f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(728, 90);
        strip.AnchoredPosition = new Vector2(0, 8);
        var face = strip.GameObject.AddComponent<Image>();
        face.Color = s_cream;
        face.CornerRadius = 12;
        Tag(strip);
        Text(strip, "Text", new Rect(120, 0, 590, 90), text, 26, s_ink, TextAnchor.MiddleLeft, fromBottom: true);
        return strip.GameObject.AddComponent<FakeADView>();
    }

    /// <summary>A native ad card filling <paramref name="parent"/> (or, without one, a card at the lower left of the window).</summary>
    public static FakeADView Native(Transform? parent, string text)
    {
        var card = (RectTransform)GameObject.CreateUI("Test native ad", parent ?? Canvas.Transform).Transform;
        if (parent is RectTransform)
        {
            card.AnchorMin = Vector2.Zero;
            card.AnchorMax = Vector2.One;
            card.SizeDelta = Vector2.Zero;
            card.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            card.AnchorMin = card.AnchorMax = card.Pivot = Vector2.Zero;
            card.SizeDelta = new Vector2(420, 150);
            card.AnchoredPosition = new Vector2(24, 110);
        }
        var face = card.GameObject.AddComponent<Image>();
        face.Color = s_cream;
        face.CornerRadius = 16;
        Tag(card);
        var icon = Box(card, "Icon", new Rect(16, 44, 80, 80), s_sky, 18);
        icon.RaycastTarget = false;
        Text(card, "Headline", new Rect(112, 40, 290, 36), text, 24, s_ink, TextAnchor.MiddleLeft);
        Text(card, "Body", new Rect(112, 78, 290, 30), "Sponsored · test mode", 20, s_slate, TextAnchor.MiddleLeft);
        return card.GameObject.AddComponent<FakeADView>();
    }

    private static (FakeADView view, RectTransform card) FullWindow(string title, string body, Action close)
    {
        var cover = (RectTransform)GameObject.CreateUI(FullWindowName, Canvas.Transform).Transform;
        cover.AnchorMin = Vector2.Zero;
        cover.AnchorMax = Vector2.One;
        cover.SizeDelta = Vector2.Zero;
        cover.AnchoredPosition = Vector2.Zero;
        var shade = cover.GameObject.AddComponent<Image>();
        shade.Color = s_night; // opaque: an ad hides the game, and takes every click
        var card = (RectTransform)GameObject.CreateUI("Card", cover).Transform;
        card.SizeDelta = new Vector2(760, 420);
        var face = card.GameObject.AddComponent<Image>();
        face.Color = s_cream;
        face.CornerRadius = 30;
        Tag(card);
        Text(card, "Title", new Rect(48, 150, 664, 60), title, 40, s_ink, TextAnchor.MiddleCenter);
        Text(card, "Body", new Rect(48, 220, 664, 80), body, 24, s_slate, TextAnchor.UpperCenter);
        var view = cover.GameObject.AddComponent<FakeADView>();
        view.closeButton = CloseButton(card, close);
        return (view, card);
    }

    /// <summary>The yellow "Test ad" tag at the top left, as test-mode ads carry.</summary>
    private static void Tag(RectTransform parent)
    {
        var tag = Box(parent, "Tag", new Rect(12, 12, 96, 30), s_honey, 8);
        tag.RaycastTarget = false;
        Text(tag.RectTransform!, "Text", default, TestLabel, 18, s_ink, TextAnchor.MiddleCenter, stretch: true);
    }

    private static GameObject CloseButton(RectTransform card, Action close)
    {
        var face = Box(card, "Close", new Rect(-76, 12, 64, 64), s_berry, 22, topRight: true);
        face.RaycastTarget = true;
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(close);
        Text(face.RectTransform!, "Text", default, "X", 30, Color.White, TextAnchor.MiddleCenter, stretch: true);
        return face.GameObject;
    }

    /// <summary>
    /// A rectangle placed by its top-left corner in the parent (x right, y down), or by its
    /// top-right corner with <paramref name="topRight"/>, or by its bottom-left with <paramref name="fromBottom"/>.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Rect r, bool stretch, bool topRight = false, bool fromBottom = false)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        if (stretch)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            return rt;
        }
        var anchor = fromBottom ? Vector2.Zero : topRight ? Vector2.One : new Vector2(0, 1);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = new Vector2(r.Width, r.Height);
        rt.AnchoredPosition = fromBottom ? new Vector2(r.X, r.Y) : topRight ? new Vector2(r.X + r.Width, -r.Y) : new Vector2(r.X, -r.Y);
        return rt;
    }

    private static Image Box(Transform parent, string name, Rect r, Color color, float radius, bool stretch = false, bool topRight = false)
    {
        var image = Place(parent, name, r, stretch, topRight).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(Transform parent, string name, Rect r, string text, float size, Color color, TextAnchor align,
        bool stretch = false, bool topRight = false, bool fromBottom = false)
    {
        var label = Place(parent, name, r, stretch, topRight, fromBottom).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }
}
