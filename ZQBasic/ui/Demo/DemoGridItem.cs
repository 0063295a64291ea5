using System.Numerics;
using Engine;
using ZQBasic.Common;

namespace ZQBasic.UI;

/// <summary>
/// An item of the "Demo/SceneWidgets" grid: it floats a little while dragged, moves to the slot
/// it is dropped on (trading places with the item there), goes back home when dropped elsewhere,
/// and turns a quarter when its slot is clicked.
/// </summary>
public class DemoGridItem : Component, IGoosForGrid
{
    private static readonly Vector3 s_lift = new(0, 0.35f, 0);

    /// <summary>The point its name tag follows.</summary>
    public Transform? tagAnchor;

    [NotSaved] private GoodsGrid? _slot;
    [NotSaved] private bool _dragging;

    public GoodsGrid? Slot => _slot;

    public int Turns { get; private set; }

    public void SetPositionByGrid(Vector3 pos) => Transform.Position = _dragging ? pos + s_lift : pos;

    public void SetGoodsGrid(GoodsGrid gg) => _slot = gg;

    public void OnGridClick(bool draging)
    {
        // The release that ends a drag over the item's own slot is a click too; only a plain click turns it.
        if (draging) return;
        Turns++;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turns * MathF.PI / 4f);
    }

    public void OnBeginDrag(GoodsGrid grid) => _dragging = true;

    public void OnEndDrag(GoodsGrid self, GoodsGrid? target)
    {
        _dragging = false;
        if (target == null || target == self)
        {
            Transform.Position = self.GetPos();
            return;
        }
        var other = target.Goods;
        target.Goods = this;
        self.Goods = other;
    }
}
