/*
 * Checks how GoodsGrid slots place, drag and compare, using real colliders and a camera so that
 * pointer input goes through raycasts. Item stands in for the goods and writes each callback into
 * one ordered list, which the tests compare whole, so an extra or misplaced call fails as surely
 * as a missing one. Slots lie in front of the camera, and ScreenOf turns their world positions
 * into the pixels that HeadlessHost presses. Tests that are only about dragging clear the list
 * first, because assigning Goods already records calls.
 */
using System.Numerics;
using Engine;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Utilities;

public sealed class GoodsGridTests
{
    /// <summary>An item that records what the slots tell it.</summary>
    private sealed class Item : IGoosForGrid
    {
        public readonly List<string> Calls = [];
        public Vector3 Position;
        public GoodsGrid? Grid;
        /// <summary>
        /// Null until a drag ends; after that, a null target inside the pair means the drop hit no
        /// slot.
        /// </summary>
        public (GoodsGrid from, GoodsGrid? to)? Ended;

        public void SetPositionByGrid(Vector3 pos)
        {
            Position = pos;
            Calls.Add("pos");
        }

        public void SetGoodsGrid(GoodsGrid gg)
        {
            Grid = gg;
            Calls.Add("grid");
        }

        public void OnGridClick(bool draging) => Calls.Add("click " + draging);

        public void OnBeginDrag(GoodsGrid grid) => Calls.Add("begin");

        public void OnEndDrag(GoodsGrid self, GoodsGrid? target)
        {
            Ended = (self, target);
            Calls.Add("end");
        }
    }

    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Camera _camera;

    public GoodsGridTests()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        _camera = cam.AddComponent<Camera>();
        // Pointer events reach the slots through this raycaster and the BoxCollider that Slot
        // adds, so a slot without a collider could not be pressed.
        cam.AddComponent<PhysicsPointerRaycaster>();
    }

    private static GoodsGrid Slot(string name, Vector3 at, int id = 0, int bag = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        var g = go.AddComponent<GoodsGrid>();
        g.Id = id;
        g.BagType = bag;
        return g;
    }

    /// <summary>
    /// Drops the depth of the projected point, since the pointer needs only the pixel.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void An_item_is_placed_at_the_slot_centre_offset_along_the_slots_axes_and_only_once_for_the_same_item()
    {
        var slot = Slot("A", new Vector3(1, 2, 3));
        slot.Transform.EulerAngles = new Vector3(0, 90, 0);
        // One up and two forward: with the slot turned by 90 degrees that adds (2, 1, 0) to (1, 2,
        // 3), giving (3, 3, 3). An offset along the world axes would give (1, 3, 5) instead.
        slot.CenterOffset = new Vector3(0, 1, 2);
        var item = new Item();
        slot.Goods = item;
        slot.Goods = item;
        Assert.Equal(["pos", "grid"], item.Calls);
        Assert.Same(slot, item.Grid);
        // Yaw 90: forward is +X.
        Assert.True(Vector3.Distance(new Vector3(3, 3, 3), item.Position) < 1e-4f, item.Position.ToString());
        // Emptying the slot tells the old item nothing, so its call count stays at 2.
        slot.Goods = null;
        Assert.Null(slot.Goods);
        Assert.Equal(2, item.Calls.Count);
    }

    [Fact]
    public void Dragging_moves_the_item_over_the_slots_plane_and_drops_it_on_the_slot_under_the_pointer()
    {
        var from = Slot("A", new Vector3(-2, 0, 10), id: 1);
        var to = Slot("B", new Vector3(2, 0, 10), id: 2);
        var item = new Item();
        from.Goods = item;
        _host.Step();
        item.Calls.Clear();

        // Shares z = 10 with both slots, so the pointer's ray through it meets the slots' plane at
        // exactly this point, and the item must land there.
        var mid = new Vector3(0, 1, 10);
        _host.PointerDown(ScreenOf(from.GetPos()));
        _host.PointerMove(ScreenOf(mid));
        // The press and first move together give the begin and two placements; the next move adds
        // just one more.
        Assert.Equal(["begin", "pos", "pos"], item.Calls);
        Assert.True(Vector3.Distance(mid, item.Position) < 1e-3f, item.Position.ToString());

        _host.PointerMove(ScreenOf(to.GetPos()));
        _host.PointerUp(ScreenOf(to.GetPos()));
        Assert.Equal(["begin", "pos", "pos", "pos", "end"], item.Calls);
        Assert.Same(from, item.Ended!.Value.from);
        Assert.Same(to, item.Ended.Value.to);

        // Dropped on nothing.
        _host.Drag(ScreenOf(from.GetPos()), ScreenOf(new Vector3(0, 8, 10)));
        // The release point (0, 8, 10) is well above both slots, so the item is told of a null
        // target and has to deal with that itself.
        Assert.Null(item.Ended!.Value.to);

        // Back onto its own slot: the release there is also a click, made while dragging.
        item.Calls.Clear();
        var home = ScreenOf(from.GetPos());
        // Twelve pixels are enough to start a drag but still end over the same slot, which is why
        // both a click and an end arrive, the click first.
        _host.Drag(home, home + new Vector2(12, 0), 1);
        Assert.Equal(["begin", "pos", "pos", "click True", "end"], item.Calls);
        Assert.Same(from, item.Ended!.Value.to);
    }

    [Fact]
    public void A_slot_that_may_not_drag_keeps_its_item_and_reports_a_plain_click()
    {
        var slot = Slot("A", new Vector3(0, 0, 10));
        slot.Drag = false;
        var item = new Item();
        slot.Goods = item;
        item.Calls.Clear();
        // The pointer travels 20 pixels, yet with Drag off no begin, placement or end is sent, and
        // the click carries false.
        _host.Drag(ScreenOf(slot.GetPos()), ScreenOf(slot.GetPos()) + new Vector2(20, 0), 2);
        Assert.Equal(["click False"], item.Calls);

        _host.Click(ScreenOf(slot.GetPos()));
        Assert.Equal(["click False", "click False"], item.Calls);
    }

    [Fact]
    public void A_pointer_ray_running_along_the_drag_plane_leaves_the_item_where_it_was()
    {
        // The plane y = 0 holds the camera, so every ray through the screen's middle row lies in it.
        var slot = Slot("A", new Vector3(0, 0, 10));
        slot.NormalType = NormalType.Up;
        var item = new Item();
        slot.Goods = item;
        item.Calls.Clear();
        var screen = ScreenOf(slot.GetPos());
        // Moving only in x keeps the pointer on that row, so no ray meets the plane at a single
        // point and no placement is recorded between begin and end.
        _host.Drag(screen, screen + new Vector2(40, 0), 2);
        Assert.Equal(["begin", "end"], item.Calls);
        Assert.Equal(new Vector3(0, 0, 10), item.Position);
    }

    [Fact]
    public void Slots_are_equal_by_bag_and_number_and_only_none_equals_none()
    {
        var a = Slot("A", Vector3.Zero, id: 3, bag: 1);
        // Placed elsewhere and named differently on purpose: only Id and BagType may decide the
        // operators.
        var same = Slot("A again", Vector3.One, id: 3, bag: 1);
        var otherBag = Slot("B", Vector3.Zero, id: 3, bag: 2);
        var otherId = Slot("C", Vector3.Zero, id: 4, bag: 1);
        GoodsGrid? none = null;
        Assert.True(a == same);
        Assert.False(a != same);
        Assert.True(a != otherBag);
        Assert.True(a != otherId);
        Assert.True(a != none);
        // Null on the left checks that the operator does not reach through its first operand.
        Assert.True(none != a);
        Assert.True(none == null);
        // Equals does not follow the == operator, so lookups that rely on Equals still tell two
        // slots with the same numbers apart.
        Assert.False(a.Equals(same));
    }
}
