namespace Engine;

/// <summary>An invisible graphic: draws nothing, yet catches the pointer over its rectangle.</summary>
public class RaycastGraphic : MaskableGraphic
{
    protected internal override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
