namespace Engine;

/// <summary>
/// Group settings for a subtree: <see cref="Alpha"/> multiplies the alpha of every graphic
/// below (nested groups multiply), <see cref="Interactable"/> off disables the buttons below,
/// <see cref="BlocksRaycasts"/> off lets the pointer pass through the subtree's graphics.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var v = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
            if (_alpha == v) return;
            _alpha = v;
            CanvasSystem.For(GameObject)?.MarkGroupsDirty();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>Stops the walk up: groups above this one do not apply to its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { _ignoreParentGroups = value; CanvasSystem.For(GameObject)?.MarkGroupsDirty(); }
    }

    protected internal override void OnEnable() => CanvasSystem.For(GameObject)?.MarkGroupsDirty();

    protected internal override void OnDisable() => CanvasSystem.For(GameObject)?.MarkGroupsDirty();

    /// <summary>Product of the alphas of the enabled groups on and above <paramref name="t"/>.</summary>
    internal static float AlphaFor(Transform t)
    {
        var a = 1f;
        for (var n = t; n is not null; n = n.Parent)
        {
            var comps = n.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    a *= g._alpha;
                    if (g._ignoreParentGroups) return a;
                }
            }
        }
        return a;
    }

    /// <summary>Whether every enabled group on and above <paramref name="t"/> lets the pointer hit.</summary>
    internal static bool BlocksFor(Transform t) => Walk(t, static g => g._blocksRaycasts);

    /// <summary>Whether every enabled group on and above <paramref name="t"/> allows interaction.</summary>
    public static bool InteractableFor(Transform t) => Walk(t, static g => g._interactable);

    private static bool Walk(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (var n = t; n is not null; n = n.Parent)
        {
            var comps = n.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!allows(g)) return false;
                    if (g._ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
