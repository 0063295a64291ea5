using System.Numerics;
using Engine;

namespace ZQBasic.Common;

/// <summary>
/// One slot of an inventory-style grid in the 3D scene: it holds one item, and a drag moves the
/// item over the plane through the slot until it is dropped on another slot (or nowhere). Slots
/// get pointer events through a 3D raycaster such as <see cref="PhysicsPointerRaycaster"/>.
/// </summary>
// Slots compare by bag and number with == only; Equals stays identity so engine lists of components keep working.
#pragma warning disable CS0660, CS0661
public class GoodsGrid : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
#pragma warning restore CS0660, CS0661
{
    private IGoosForGrid? _goods;
    [SerializeField] private bool _drag = true;
    [SerializeField] private int _id;
    [SerializeField] private int _bagtype;
    [SerializeField] private NormalType _normalType = NormalType.Formard;
    [SerializeField] private Vector3 _centerOffest;
    private Vector3 __normal;

    public IGoosForGrid? Goods
    {
        get => _goods;
        set
        {
            if (ReferenceEquals(value, _goods)) return;
            _goods = value;
            if (value is null) return;
            value.SetPositionByGrid(GetPos());
            value.SetGoodsGrid(this);
        }
    }

    public bool Drag { get => _drag; set => _drag = value; }

    public int Id { get => _id; set => _id = value; }

    public int BagType { get => _bagtype; set => _bagtype = value; }

    public NormalType NormalType { get => _normalType; set => _normalType = value; }

    public Vector3 CenterOffset { get => _centerOffest; set => _centerOffest = value; }

    public Vector3 GetPos() => Transform.Position + CenterOffsetWorld();

    private Vector3 CenterOffsetWorld()
    {
        var t = Transform;
        return _centerOffest.X * t.Right + _centerOffest.Y * t.Up + _centerOffest.Z * t.Forward;
    }

    private Vector3 Normal()
    {
        switch (_normalType)
        {
            case NormalType.Formard: __normal = Transform.Forward; break;
            case NormalType.Up: __normal = Transform.Up; break;
            case NormalType.Right: __normal = Transform.Right; break;
        }
        return __normal;
    }

    /// <summary>Where the pointer's ray meets the drag plane; false when it runs along the plane or there is no camera.</summary>
    private bool GetTargrtPos(PointerEventData d, out Vector3 pos)
    {
        pos = default;
        var cam = d.PressEventCamera ?? Camera.Main;
        if (!Alive(cam)) return false;
        var ray = cam.ScreenPointToRay(d.Position);
        pos = PointOfLineAndPlane(ray.Origin, ray.Direction, Normal(), GetPos());
        return float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z);
    }

    /// <summary>The point where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane.</summary>
    private static Vector3 PointOfLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var u = Vector3.Normalize(direct);
        var t = Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(u, planeNormal);
        return point + t * u;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null) return;
        _goods.OnBeginDrag(this);
        if (GetTargrtPos(eventData, out var p)) _goods.SetPositionByGrid(p);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null) return;
        if (GetTargrtPos(eventData, out var p)) _goods.SetPositionByGrid(p);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null) return;
        var over = eventData.PointerCurrentRaycast.GameObject;
        var target = Alive(over) ? over.GetComponent<GoodsGrid>() : null;
        _goods.OnEndDrag(this, target);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        _goods?.OnGridClick(eventData.Dragging && _drag);
    }

    public static bool operator ==(GoodsGrid? a, GoodsGrid? b)
    {
        var aLive = Alive(a);
        var bLive = Alive(b);
        if (!aLive || !bLive) return aLive == bLive;
        return a!._bagtype == b!._bagtype && a._id == b._id;
    }

    public static bool operator !=(GoodsGrid? a, GoodsGrid? b) => !(a == b);
}
