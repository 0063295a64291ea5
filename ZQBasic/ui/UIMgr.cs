/*
 * Opening starts in __JudgeCacheAndShow, which looks for a window to reuse; failing that, the
 * template is loaded, at once or asynchronously, and instantiated. HandleUI then puts a new or
 * revived window into the layer of its UIType and registers it in m_UIOpening under a fresh GUID.
 * Close takes that GUID and destroys the window or parks it in m_UIClose under its path, where a
 * later open finds it. The constructor has to find the canvas and build the layers before any
 * window can be placed.
 */
using System.Numerics;
using Engine;
using ZQBasic.Common;

namespace ZQBasic.UI;

/// <summary>
/// The window manager: one full-screen layer node per <see cref="UIType"/> under the root
/// canvas's "Main", windows opened by resource path into their layer (reusing an open or a
/// hidden one), registered under a GUID, found, closed, and the toast message.
/// </summary>
public class UIMgr
{
    public delegate bool UISelector<in T>(T item);

    public const string SimpleMsgPath = "UIWindow/UISimpleMsg";

    public Camera? UICamera;
    public RectTransform CanvasTrans;
    public Canvas? Canvas;
    private readonly Dictionary<UIType, Transform> m_UIParentCache = [];
    /// <summary>
    /// Entries leave only through Close, so a window destroyed by other means stays listed; the
    /// searches by path skip it with Alive.
    /// </summary>
    private readonly Dictionary<long, UIBase> m_UIOpening = [];
    /// <summary>
    /// Each list works as a stack: Close appends and reuse takes from the end, so the window hidden
    /// last returns first.
    /// </summary>
    private readonly Dictionary<string, List<UIBase>> m_UIClose = new(StringComparer.Ordinal);
    private long m_nextGUID;
    private readonly AssetLoader assets;
    private readonly Dictionary<string, Action<GameObject?>> __loadActionDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Only the presence of a key matters: it marks a path whose load is still running.
    /// </summary>
    private readonly Dictionary<string, bool> __loadStateDic = new(StringComparer.Ordinal);

    public UIMgr(AssetLoader assets)
    {
        this.assets = assets;
        var root = GameObject.Find("Canvas");
        if (root?.RectTransform is null)
        {
            XDebug.LogError("UIRoot not found", LogHelper.PXX);
            throw new InvalidOperationException("UIRoot not found: the scene has no object named \"Canvas\" with a rect transform.");
        }
        CanvasTrans = root.RectTransform;
        Canvas = root.GetComponent<Canvas>();
        UICamera = Camera.Main;
        // On screens wider than 16:9, such as 2400x1080 (about 2.22), the scaler matches height
        // only.
        if (Screen.Width / (float)Screen.Height > 1.7777778f && root.GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = 1f;
        InitUIType();
    }

    /// <summary>Open windows (for diagnostics and tests).</summary>
    public int OpenCount => m_UIOpening.Count;

    public void InitUIType()
    {
        var main = CanvasTrans.Find("Main");
        if (main is null)
        {
            XDebug.LogError("UIRoot has no child Main", LogHelper.PXX);
            // Without "Main" the layers go straight under the canvas, so windows still have
            // parents.
            main = CanvasTrans;
        }
        var i = 0;
        foreach (var type in Enum.GetValues<UIType>().OrderBy(t => (int)t))
        {
            var go = GameObject.CreateUI(type.ToString(), main);
            go.Layer = 5;
            m_UIParentCache[type] = go.Transform;
            var rt = go.RectTransform!;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = Vector2.Zero;
            rt.LocalScale = Vector3.One;
            // Depth follows the position in the sorted enum, not the enum value: 200, 100, 0, -100
            // and so on.
            rt.AnchoredPosition3D = new Vector3(0, 0, 200 - 100 * i);
            // Types below 2 get no canvas of their own and so no separate sorting order; the
            // others sort by their enum value, except SceneUI at 0.
            if ((int)type >= 2)
            {
                var canvas = go.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = type == UIType.SceneUI ? 0 : (int)type;
                go.AddComponent<GraphicRaycaster>();
            }
            i++;
        }
    }

    public Transform? GetUIParent(UIType type) => m_UIParentCache.GetValueOrDefault(type);

    /// <summary>
    /// Numbers start at 1, so 0, the default of UIBase.GUID, is not handed out unless the counter
    /// reaches its end and wraps.
    /// </summary>
    public long GetNextGUID()
    {
        var next = m_nextGUID + 1;
        if (next == long.MaxValue) next = 0;
        m_nextGUID = next;
        return next;
    }

    // ----- opening -----

    public GameObject? CreateUIByPath(string uiPath, bool onlyOne)
    {
        if (__JudgeCacheAndShow(uiPath, onlyOne, out var cached)) return cached!.GameObject;
        var handle = assets.Load<GameObject>(uiPath);
        if (handle.Asset is not GameObject template) return null;
        var copy = EngineObject.Instantiate(template);
        var window = HandleUI(copy, handle);
        // Set after HandleUI, which doesn't know the path; GetUIByPath and the hidden list in
        // Close both depend on it.
        window.UIPath = uiPath;
        return copy;
    }

    /// <summary>
    /// The result is also null when the window opened but its component is not a T.
    /// </summary>
    public T? CreateUIByPath<T>(string uiPath, bool onlyOne) where T : UIBase =>
        CreateUIByPath(uiPath, onlyOne)?.GetComponent<UIBase>() as T;

    public void CreateUIByPathAsync(string uiPath, Action<GameObject?>? act, bool onlyOne) => CreateUIByPathAsyncEx(uiPath, act, onlyOne);

    public void CreateUIByPathAsync<T>(string uiPath, Action<T?>? act, bool onlyOne) where T : UIBase
    {
        var held = act;
        CreateUIByPathAsyncEx(uiPath, go =>
        {
            // Clearing held before the call means act runs at most once and is not kept referenced
            // afterwards.
            if (held is null) return;
            var a = held;
            held = null;
            a(go?.GetComponent<UIBase>() as T);
        }, onlyOne);
    }

    public void CreateUIByPathAsyncEx(string uiPath, Action<GameObject?>? act, bool onlyOne)
    {
        if (__JudgeCacheAndShow(uiPath, onlyOne, out var cached))
        {
            // With a reusable window the callback runs before this method returns; otherwise it
            // waits for the load.
            act?.Invoke(cached!.GameObject);
            return;
        }
        // Queued before the in-flight check, so a caller that joins a running load is answered
        // too: three opens during one load give one window and three callbacks.
        __AddloadAction(uiPath, act);
        if (__loadStateDic.ContainsKey(uiPath)) return;
        __loadStateDic[uiPath] = true;
        var handle = assets.LoadAsync<GameObject>(uiPath);
        handle.Completed += h =>
        {
            GameObject? copy = null;
            if (h.Asset is GameObject template)
            {
                copy = EngineObject.Instantiate(template);
                HandleUI(copy, h).UIPath = uiPath;
            }
            else
            {
                // Left as it was, the path would stay "in flight" and no later open of it would ever answer.
                XDebug.LogError("UI resource not found: " + uiPath, LogHelper.PXX);
                Engine.Log.Error("Window resource not found: " + uiPath);
            }
            // Both entries are cleared before the callbacks run, so a callback that opens the same
            // path again starts a new request instead of joining this finished one.
            __loadStateDic.Remove(uiPath);
            if (__loadActionDic.Remove(uiPath, out var callbacks))
            {
                // Invoked one by one, so an exception in one callback is logged and the rest still
                // run; after a failed load they receive null.
                foreach (Action<GameObject?> cb in callbacks.GetInvocationList())
                {
                    try { cb(copy); }
                    catch (Exception e) { Engine.Log.Exception(e, "Window open callback for " + uiPath); }
                }
            }
        };
    }

    public void __AddloadAction(string path, Action<GameObject?>? act)
    {
        if (act is null) return;
        __loadActionDic[path] = __loadActionDic.TryGetValue(path, out var existing) ? existing + act : act;
    }

    /// <summary>
    /// An open window is considered only with onlyOne and keeps its GUID; hidden windows are tried
    /// either way.
    /// </summary>
    public bool __JudgeCacheAndShow(string uiPath, bool onlyOne, out UIBase? ui)
    {
        ui = null;
        if (onlyOne)
        {
            ui = GetUIByPath(uiPath);
            if (ui is not null)
            {
                ui.GameObject.SetActive(true);
                return true;
            }
        }
        if (m_UIClose.TryGetValue(uiPath, out var hidden))
        {
            while (hidden.Count > 0)
            {
                ui = hidden[^1];
                hidden.RemoveAt(hidden.Count - 1);
                // Windows destroyed while hidden are dropped here and the search goes on.
                if (!EngineObject.Alive(ui)) continue;
                // No handle is passed because the asset was tied to this object when it was first
                // created. The window gets a new GUID, so the one from before it was closed no
                // longer finds it.
                HandleUI(ui.GameObject, null);
                ui.UIPath = uiPath;
                ui.GameObject.SetActive(true);
                return true;
            }
        }
        ui = null;
        return false;
    }

    public UIBase HandleUI(GameObject obj, AssetHandle? a)
    {
        if (a is not null) assets.ReleaseWith(a, obj);
        // A template without a window component gets a plain UIBase, whose defaults then decide
        // its layer and how it closes.
        var window = obj.GetComponent<UIBase>() ?? obj.AddComponent<UIBase>();
        // Every window keeps the keyboard and gamepad focus among its own controls while it is on top.
        obj.GetOrAddComponent<FocusScope>();
        if (obj.RectTransform is { } rect && m_UIParentCache.TryGetValue(window.UIType, out var layer)) SetUIParent(rect, layer, true);
        window.GUID = GetNextGUID();
        m_UIOpening[window.GUID] = window;
        window.mgr = this;
        return window;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the window manager's surface, called on the manager.")]
    public void SetUIParent(RectTransform uiRect, Transform parent, bool matchParent)
    {
        uiRect.SetParent(parent, false);
        uiRect.LocalScale = Vector3.One;
        if (matchParent)
        {
            // Zero offsets make the rectangle fill its anchor area, which is the whole layer when
            // the anchors are stretched.
            uiRect.OffsetMax = Vector2.Zero;
            uiRect.OffsetMin = Vector2.Zero;
        }
        uiRect.AnchoredPosition3D = Vector3.Zero;
    }

    // ----- finding and closing -----

    public UIBase? GetUIByPath(string uiPath)
    {
        foreach (var w in m_UIOpening.Values)
        {
            if (EngineObject.Alive(w) && string.Equals(w.UIPath, uiPath, StringComparison.Ordinal)) return w;
        }
        return null;
    }

    public List<UIBase> GetUIListByPath(string uiPath)
    {
        var list = new List<UIBase>();
        foreach (var w in m_UIOpening.Values)
        {
            if (EngineObject.Alive(w) && string.Equals(w.UIPath, uiPath, StringComparison.Ordinal)) list.Add(w);
        }
        return list;
    }

    public void Close(long uiGUID, bool force)
    {
        if (m_UIOpening.TryGetValue(uiGUID, out var window) && EngineObject.Alive(window))
        {
            // A failing close hook is logged and must not keep the window open. The window is
            // still registered while the hook runs.
            try { window.OnClose(); }
            catch (Exception e) { Engine.Log.Exception(e, "Closing window " + window.UIPath); }
            // With force, even a window meant to be kept for reuse is destroyed.
            if (window.CloseType == 0 || force) EngineObject.Destroy(window.GameObject);
            else if (window.CloseType == 1)
            {
                window.GameObject.SetActive(false);
                if (!m_UIClose.TryGetValue(window.UIPath, out var list)) m_UIClose[window.UIPath] = list = [];
                list.Add(window);
            }
        }
        m_UIOpening.Remove(uiGUID);
    }

    public void CloseAll(bool force)
    {
        // The keys are copied because Close removes entries from the dictionary; windows opened by
        // a close hook meanwhile are not in the copy and stay open.
        var guids = new List<long>(m_UIOpening.Keys);
        foreach (var g in guids) Close(g, force);
    }

    // ----- toasts -----

    public UISimpleMsg? ShowSimpleMsg(string? msg, bool isMoveUp)
    {
        if (string.IsNullOrEmpty(msg)) return null;
        // Passing false lets several toasts show at once, though a hidden one may still be reused.
        var go = CreateUIByPath(SimpleMsgPath, false);
        var toast = go?.GetComponent<UISimpleMsg>();
        toast?.Init(msg, isMoveUp);
        return toast;
    }

    public UISimpleMsg? ShowSimpleMsg(string? msg, int count, bool isMoveUp)
    {
        if (!string.IsNullOrEmpty(msg))
        {
            var same = 0;
            foreach (var w in GetUIListByPath(SimpleMsgPath))
            {
                if (w is UISimpleMsg t && t.msg == msg) same++;
            }
            // With a count of 2, a third toast with the same text is refused while two are open; a
            // count of 0 refuses every non-empty message.
            if (same >= count) return null;
        }
        return ShowSimpleMsg(msg, isMoveUp);
    }
}
