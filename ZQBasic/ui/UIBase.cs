using Engine;

namespace ZQBasic.UI;

/// <summary>
/// Base of every window: its registration with the window manager (GUID, path, manager) and
/// what the manager asks of it (layer, depth, what closing does, the close hook).
/// </summary>
public class UIBase : Component
{
    public Action? OnCloseCall;
    [NotSaved] public long GUID;
    [NotSaved] public string UIPath = "";
    [NonSerialized] public UIMgr? mgr;

    public virtual UIType UIType => UIType.WindowUI;

    public virtual int UIDepth => (int)UIType;

    /// <summary>0: destroyed when closed; 1: hidden and kept for reuse.</summary>
    public virtual int CloseType => 0;

    public virtual void OnClose() => OnCloseCall?.Invoke();

    public void Init(UIMgr mgr) => this.mgr = mgr;

    public void Close() => mgr?.Close(GUID, false);

    /// <summary>Gives the window a drawing order of its own when its depth differs from its layer.</summary>
    public void SetChangeDepth()
    {
        if (UIDepth == (int)UIType) return;
        var canvas = GameObject.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = UIDepth;
        GameObject.GetOrAddComponent<GraphicRaycaster>();
    }
}
