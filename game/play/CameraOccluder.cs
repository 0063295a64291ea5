using System.Numerics;
using Engine;

/// <summary>
/// A wall or piece of furniture that may stand between the game camera and the child. While it does,
/// <see cref="OccluderFade"/> fades it to a see-through copy of its materials, so the child is never hidden;
/// when it no longer does, it fades back. Its renderers must not be merged into a static batch. What lies under
/// <see cref="keepSolid"/> (a door's threshold, the wire to its button) is never faded, so it still reads.
/// </summary>
public class CameraOccluder : Component
{
    public GameObject?[] keepSolid = [];

    private MeshRenderer[] _renderers = [];
    private Bounds[] _localBounds = [];
    // What the last world box was made from: each renderer's placement version, 0 when it was left out.
    private long[] _boundsFrom = [];
    private Bounds _bounds;
    private bool _anyBounds;
    private Material?[][] _own = [];
    private Material?[][] _faded = [];

    /// <summary>1 when solid, lower while faded.</summary>
    [NotSaved] public float alpha = 1f;

    /// <summary>The occluders switched on now in the current world.</summary>
    public static IReadOnlyList<CameraOccluder> Active => World.Current.GetSystem<Registry>().List;

    protected override void OnEnable()
    {
        var list = World.Current.GetSystem<Registry>().List;
        if (!list.Contains(this)) list.Add(this);
        if (_renderers.Length > 0) return;
        _renderers = Array.FindAll(GameObject.GetComponentsInChildren<MeshRenderer>(), r => !UnderKeptSolid(r.Transform));
        _localBounds = new Bounds[_renderers.Length];
        _boundsFrom = new long[_renderers.Length];
        Array.Fill(_boundsFrom, -1);
        for (var i = 0; i < _renderers.Length; i++) _localBounds[i] = _renderers[i].Filter?.Mesh?.Bounds ?? default;
    }

    protected override void OnDisable() => World.Current.GetSystem<Registry>().List.Remove(this);

    private bool UnderKeptSolid(Transform t)
    {
        foreach (var kept in keepSolid)
        {
            if (kept is null) continue;
            for (var x = t; x is not null; x = x.Parent)
                if (x == kept.Transform) return true;
        }
        return false;
    }

    /// <summary>The occluders of one world.</summary>
    public sealed class Registry : WorldSystem
    {
        public List<CameraOccluder> List { get; } = [];
    }

    /// <summary>
    /// The world box round everything it draws, worked out again when a renderer moved, turned
    /// (a door leaf) or was switched on or off since the last call; most of a house stands still.
    /// </summary>
    public bool WorldBounds(out Bounds bounds)
    {
        if (SameRenderersAsLastBounds())
        {
            bounds = _bounds;
            return _anyBounds;
        }
        _anyBounds = WorkOutWorldBounds(out _bounds);
        bounds = _bounds;
        return _anyBounds;
    }

    private bool SameRenderersAsLastBounds()
    {
        var same = true;
        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            var from = Alive(r) && r.IsActiveAndEnabled ? r.Transform.PlacementVersion : 0;
            if (_boundsFrom[i] == from) continue;
            _boundsFrom[i] = from;
            same = false;
        }
        return same;
    }

    private bool WorkOutWorldBounds(out Bounds bounds)
    {
        bounds = default;
        var any = false;
        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!Alive(r) || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var b = _localBounds[i];
            for (var k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var w = Vector3.Transform(corner, m);
                bounds = any ? bounds.Encapsulate(w) : new Bounds(w, w);
                any = true;
            }
        }
        return any;
    }

    /// <summary>Draws with see-through copies of its materials at <paramref name="value"/>, or its own again at 1.</summary>
    public void SetAlpha(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == alpha) return;
        alpha = value;
        if (_own.Length == 0) Remember();
        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!Alive(r)) continue;
            if (value >= 1f)
            {
                r.SharedMaterials = _own[i];
                continue;
            }
            var faded = _faded[i];
            for (var k = 0; k < faded.Length; k++)
            {
                if (faded[k] is { } f) f.color = new Color(f.color.R, f.color.G, f.color.B, (_own[i][k]?.color.A ?? 1f) * value);
            }
            r.SharedMaterials = faded;
        }
    }

    /// <summary>Keeps its own materials and makes the see-through copies (once, at the first fade).</summary>
    private void Remember()
    {
        _own = new Material?[_renderers.Length][];
        _faded = new Material?[_renderers.Length][];
        for (var i = 0; i < _renderers.Length; i++)
        {
            var own = (Material?[])_renderers[i].SharedMaterials.Clone();
            _own[i] = own;
            _faded[i] = new Material?[own.Length];
            for (var k = 0; k < own.Length; k++)
            {
                if (own[k] is not { } m) continue;
                _faded[i][k] = new Material(m.color, isTransparent: true) { mainTexture = m.mainTexture, unlit = m.unlit, Name = m.Name + " (faded)" };
            }
        }
    }
}
