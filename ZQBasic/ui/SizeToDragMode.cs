using Engine;
using ZQBasic.Common;

namespace ZQBasic.UI;

/// <summary>
/// Lets a scroll view drag only along the axes in which this content is larger than the view;
/// checked when made and whenever this rectangle changes size.
/// </summary>
public class SizeToDragMode : Component
{
    public ScrollRect? scrollRect;

    protected override void Awake()
    {
        if (scrollRect is not null) return;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<ScrollRect>();
            if (found is null) continue;
            scrollRect = found;
            Check();
            return;
        }
    }

    protected override void OnRectTransformDimensionsChange() => Check();

    private void Check()
    {
        if (!Alive(scrollRect))
        {
            XDebug.Log(" scrollRect is null", LogHelper.SYS);
            return;
        }
        if (Transform is not RectTransform own || scrollRect.Transform is not RectTransform view) return;
        var mine = own.Rect;
        var theirs = view.Rect;
        scrollRect.Horizontal = mine.Width > theirs.Width;
        scrollRect.Vertical = mine.Height > theirs.Height;
    }
}
