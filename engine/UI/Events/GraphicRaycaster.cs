namespace Engine;

/// <summary>Lets the event system hit the graphics of the canvas on the same object.</summary>
public sealed class GraphicRaycaster : Component
{
    [SerializeField] private bool _ignoreReversedGraphics = true;

    /// <summary>Graphics turned away from the viewer (mirrored by a negative scale or a half turn) take no hits.</summary>
    public bool IgnoreReversedGraphics
    {
        get => _ignoreReversedGraphics;
        set => _ignoreReversedGraphics = value;
    }

    // The event system runs as soon as some canvas can be hit.
    protected internal override void OnEnable() => GameObject.World?.GetSystem<EventSystem>();
}
