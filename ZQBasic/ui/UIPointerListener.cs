using Engine;

namespace ZQBasic.UI;

/// <summary>Reports presses and releases of the pointer on one object.</summary>
public class UIPointerListener : Component, IPointerDownHandler, IPointerUpHandler
{
    public event Action<PointerEventData>? onDown;
    public event Action<PointerEventData>? onUp;

    /// <summary>The listener of <paramref name="go"/>, added if it has none.</summary>
    public static UIPointerListener Get(GameObject go) => go.GetOrAddComponent<UIPointerListener>();

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(eventData);
}
