/*
 * Drives the pointer through a headless host and checks which objects receive which events, and in
 * what order. Recorder components on the test objects write to static lists that the tests read
 * back, so one list shows the order across several objects. The button and scroll tests count
 * listener calls instead. Positions are screen pixels, and UiFixture.Box takes x, y, width and
 * height relative to its parent, so a hit can be worked out from the numbers in each test.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared journal.</summary>
public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Both lists grow together in Note, one entry per event. Some tests clear only the journal,
    /// after which equal indexes no longer match, so snapshots are read from the end.
    /// </summary>
    public static readonly List<string> Journal = [];
    public static readonly List<PointerEventData> Snapshots = [];

    /// <summary>
    /// Copies the fields into a new object, so a snapshot keeps the values of its own event even if
    /// the event data changes later. Only the fields listed here are kept; a test that needs
    /// another one must add it.
    /// </summary>
    private void Note(string what, PointerEventData d)
    {
        Journal.Add($"{Name}:{what}");
        Snapshots.Add(new PointerEventData
        {
            Position = d.Position,
            PressPosition = d.PressPosition,
            Delta = d.Delta,
            Dragging = d.Dragging,
            PointerCurrentRaycast = d.PointerCurrentRaycast,
            PointerEnter = d.PointerEnter,
        });
    }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Note("enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("exit", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
}

public sealed class EventSystemTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this clears the static lists
    /// before every one of them.
    /// </summary>
    public EventSystemTests()
    {
        Recorder.Journal.Clear();
        Recorder.Snapshots.Clear();
    }

    /// <summary>
    /// Matches the end of the "name:event" entries, so ":click" selects the clicks of all objects.
    /// The empty default returns the whole journal as a copy.
    /// </summary>
    private static List<string> Events(string kindFilter = "") =>
        Recorder.Journal.Where(e => kindFilter.Length == 0 || e.EndsWith(kindFilter, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Click_needs_down_and_up_on_the_same_object()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var a = UiFixture.Box("a", canvas.Transform, 100, 100, 100, 100).GameObject.AddComponent<Recorder>();
        var b = UiFixture.Box("b", canvas.Transform, 300, 100, 100, 100).GameObject.AddComponent<Recorder>();

        host.PointerDown(new Vector2(150, 150));
        // The press lands in a, which spans x 100 to 200, and the release over b, which spans 300
        // to 400. The up event still goes to a, where the press began, and neither object gets a
        // click.
        host.PointerUp(new Vector2(350, 150));
        Assert.Empty(Events(":click"));
        Assert.Equal(["a:down", "a:up"], Events().Where(e => e.EndsWith("down") || e.EndsWith("up")).ToList());

        Recorder.Journal.Clear();
        host.Click(new Vector2(360, 160));
        Assert.Equal(["b:down", "b:up", "b:click"], Events().Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")).ToList());
        _ = (a, b);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_after_up_and_click()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        UiFixture.Box("pad", canvas.Transform, 100, 100, 400, 300).GameObject.AddComponent<Recorder>();

        host.PointerDown(new Vector2(200, 200));
        // Six pixels from the press must stay below the drag threshold and twelve must pass it.
        // The move that passes it raises begin and the first drag together.
        host.PointerMove(new Vector2(206, 200));
        Assert.DoesNotContain("pad:begin", Recorder.Journal);
        host.PointerMove(new Vector2(212, 200));
        Assert.Equal(["pad:enter", "pad:down", "pad:begin", "pad:drag"], Events());
        host.PointerMove(new Vector2(230, 210));
        var drag = Recorder.Snapshots[^1];
        // Delta counts from the previous move, 230 - 212 = 18 and 210 - 200 = 10, while
        // PressPosition stays where the button went down.
        Assert.Equal(new Vector2(18, 10), drag.Delta);
        Assert.Equal(new Vector2(200, 200), drag.PressPosition);
        Assert.True(drag.Dragging);

        host.PointerUp(new Vector2(230, 210));
        // The release is still a click, since the pointer never left the pad. End comes last, so a
        // click handler can look at Dragging to tell a drag from a plain click.
        Assert.Equal(["pad:up", "pad:click", "pad:end"], Events()[^3..]);
        var click = Recorder.Snapshots[^2];
        Assert.True(click.Dragging, "the click that ends a drag still reports dragging");
        var end = Recorder.Snapshots[^1];
        Assert.Equal("pad", end.PointerCurrentRaycast.GameObject?.Name);
        // A hit on a graphic of this canvas carries no camera, unlike the hits of the other
        // raycaster tested below.
        Assert.Null(end.PointerCurrentRaycast.EventCamera);

        // No movement between frames: no further drag events.
        Recorder.Journal.Clear();
        host.Step(3);
        Assert.Empty(Events());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_that_handles_them_and_hover_enters_and_exits()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var panel = UiFixture.Box("panel", canvas.Transform, 100, 100, 400, 400);
        panel.GameObject.AddComponent<Recorder>();
        UiFixture.Box("child", panel.Transform, 50, 50, 100, 100);

        // The child covers 150 to 250 on both axes, so the pointer is over it, but it has no
        // handlers and the panel receives the events. PointerEnter still names the child. The
        // click at the same spot adds no second enter.
        host.PointerMove(new Vector2(200, 200));
        host.Click(new Vector2(200, 200));
        Assert.Equal(["panel:enter", "panel:down", "panel:up", "panel:click"], Events());
        Assert.Equal("child", Recorder.Snapshots[^1].PointerEnter?.Name);

        host.PointerMove(new Vector2(900, 600));
        Assert.Equal("panel:exit", Events()[^1]);
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }

    [Fact]
    public void Button_calls_its_listeners_in_order_and_only_while_interactable()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var img = UiFixture.Box("button", canvas.Transform, 100, 100, 200, 80);
        var button = img.GameObject.AddComponent<Button>();
        var calls = new List<int>();
        // A named function is needed because RemoveListener must be given an equal delegate: two
        // made from Second compare equal, while a lambda written out again would not match.
        void Second() => calls.Add(2);
        button.OnClick.AddListener(() => calls.Add(1));
        button.OnClick.AddListener(Second);
        button.OnClick.AddListener(() => calls.Add(3));

        host.PointerDown(UiFixture.Center(img));
        Assert.Equal(button.PressedColor, img.TintColor);
        host.PointerUp(UiFixture.Center(img));
        Assert.Equal([1, 2, 3], calls);

        button.OnClick.RemoveListener(Second);
        host.Click(UiFixture.Center(img));
        Assert.Equal([1, 2, 3, 1, 3], calls);

        // Enter activates the selected (last pressed) button.
        host.Tap(KeyCode.Enter);
        Assert.Equal(5 + 2, calls.Count);

        // A disabled button must ignore both the pointer and the Enter key, although it is still
        // the selected one, so the count stays at 7.
        button.Interactable = false;
        host.Click(UiFixture.Center(img));
        host.Tap(KeyCode.Enter);
        Assert.Equal(7, calls.Count);
        Assert.Equal(button.DisabledColor, img.TintColor);

        button.Interactable = true;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas above the button, so it blocks the click even though the
        // button's own Interactable is true again.
        group.Interactable = false;
        host.Click(UiFixture.Center(img));
        Assert.Equal(7, calls.Count);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_cancels_the_click_on_the_button_inside()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var view = UiFixture.Box("view", canvas.Transform, 100, 100, 300, 300);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The content is 600 high in a view of 300 and starts at -300. Dragging up by 60 moves it
        // to -240, with the sideways axis switched off.
        var content = UiFixture.Node("content", view.Transform, 0, -300, 300, 600);
        scroll.Content = content;
        scroll.Horizontal = false;
        var item = UiFixture.Box("item", content, 50, 400, 200, 80);
        var clicks = 0;
        item.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var start = UiFixture.Center(item);
        host.Drag(start, start + new Vector2(0, 60));
        Assert.Equal(0, clicks);
        Assert.Equal(-240f, content.AnchoredPosition.Y, 3);

        // The centre is worked out again because the item moved with the content. A plain click
        // there shows that the cancelled one left the button usable.
        host.Click(UiFixture.Center(item));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Reports a hit on the target wherever the pointer is, so the tests can tell when the event
    /// system asks it and when a graphic wins.
    /// </summary>
    private sealed class FakeWorldRaycaster(GameObject target, Camera camera) : IPointerRaycaster
    {
        public bool IsActive => true;

        public bool Raycast(Vector2 screenPosition, out RaycastResult result)
        {
            result = new RaycastResult { GameObject = target, EventCamera = camera, Distance = 5f, ScreenPosition = screenPosition };
            return true;
        }
    }

    [Fact]
    public void Other_raycasters_get_the_pointer_where_no_graphic_is_hit_and_report_their_camera()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        UiFixture.Box("hud", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<Recorder>();
        var slot = new GameObject("slot");
        slot.AddComponent<Recorder>();
        var camera = new GameObject("cam").AddComponent<Camera>();
        EventSystem.Current.AddRaycaster(new FakeWorldRaycaster(slot, camera));

        // The 60 pixels are covered in two steps of 30. The first already passes the threshold, so
        // it raises begin and a drag, and the second raises the other drag.
        host.Drag(new Vector2(500, 500), new Vector2(560, 500), steps: 2);
        Assert.Equal(["slot:enter", "slot:down", "slot:begin", "slot:drag", "slot:drag", "slot:up", "slot:click", "slot:end"], Events());
        // The raycast of the press stays readable on the pointer after the release.
        Assert.Same(camera, EventSystem.Current.Pointer.PointerPressRaycast.EventCamera);

        Recorder.Journal.Clear();
        // This point lies inside the hud box, and the fake raycaster would report the slot here as
        // well. The graphic takes priority, and the slot gets its exit before the hud gets its
        // enter.
        host.Click(new Vector2(50, 50));
        Assert.Equal(["slot:exit", "hud:enter", "hud:down", "hud:up", "hud:click"], Events());
    }
}
