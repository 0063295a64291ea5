using Engine;

namespace ZQBasic.UI;

/// <summary>An invisible graphic: draws nothing, yet an area with it takes taps.</summary>
public class Empty4Raycast : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
