using System.Numerics;

namespace ZQBasic.Common;

/// <summary>An item that can sit in a <see cref="GoodsGrid"/> slot and be dragged between slots.</summary>
public interface IGoosForGrid
{
    void SetPositionByGrid(Vector3 pos);

    void SetGoodsGrid(GoodsGrid gg);

    void OnGridClick(bool draging);

    void OnBeginDrag(GoodsGrid grid);

    /// <summary><paramref name="target"/> is the slot it was dropped on, or null.</summary>
    void OnEndDrag(GoodsGrid self, GoodsGrid? target);
}
