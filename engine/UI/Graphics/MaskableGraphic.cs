namespace Engine;

/// <summary>A graphic that scroll-view masks (<see cref="RectMask2D"/>) cut to their rectangle.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool _maskable = true;

    public bool Maskable
    {
        get => _maskable;
        set => _maskable = value;
    }
}
