using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The HUD's item row, in the top bar: one icon per kind of item the child holds (the key included), side by
/// side in the order the kinds first came, with a count from two up; nothing is drawn while the child holds nothing.
/// </summary>
public partial class UIGameing
{
    /// <summary>Width of one place in the item row, icon and gap, in canvas units.</summary>
    public const float ItemSpacing = 56f;

    // The kinds in the row, in the order they first came, and how many of each the child holds.
    private readonly List<UnitType> _rowKinds = [];
    private readonly Dictionary<UnitType, int> _counts = [];

    /// <summary>
    /// An icon flies from the child to the kind's place in the row. The first of a kind stays there; a
    /// later one melts into it on arrival and the count on it goes up.
    /// </summary>
    public void PickUpSting(UnitType unitType)
    {
        if (copyItem is null) return;
        var count = _counts.GetValueOrDefault(unitType) + 1;
        _counts[unitType] = count;
        var existing = unitDic.TryGetValue(unitType, out var held) && Alive(held) ? held : null;
        if (existing is null && !_rowKinds.Contains(unitType)) _rowKinds.Add(unitType);
        var icon = Instantiate(copyItem, Transform);
        _icons.Add(icon);
        var sprites = HushgoGameMgr.Instance.propSprite;
        var index = (int)unitType;
        if (icon.Transform.ChildCount > 0 && icon.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } picture)
            picture.Sprite = index < sprites.Length ? sprites[index] : null;
        SetCount(icon, 1);
        var from = player is not null ? player.Transform.Position : HushgoGameMgr.Instance.Player?.Transform.Position;
        if (from is { } world && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(world);
            icon.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
        icon.Transform.LocalScale = Vector3.One;
        icon.SetActive(true);
        if (existing is null) unitDic[unitType] = icon;
        if (groptr is not null)
        {
            var row = groptr;
            var slot = row.TransformPoint(SlotPosition(_rowKinds.IndexOf(unitType)));
            icon.Transform.DOMove(slot, 0.6f).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (existing is not null && Alive(existing)) MergeInto(icon, existing, unitType);
                else Land(icon, row, unitType);
            });
        }
    }

    /// <summary>Where the <paramref name="place"/>-th kind sits in the row, in the row's own space.</summary>
    private static Vector3 SlotPosition(int place) => new(place * ItemSpacing, 0f, 0f);

    private void Land(GameObject icon, Transform row, UnitType type)
    {
        if (!Alive(icon) || !Alive(row)) return;
        icon.Transform.SetParent(row, true);
        // Its place may have moved while it flew (a kind before it was used up).
        var place = _rowKinds.IndexOf(type);
        if (place >= 0) icon.Transform.LocalPosition = SlotPosition(place);
        SetCount(icon, _counts.GetValueOrDefault(type));
        Flash(icon);
    }

    /// <summary>A second item of a kind: its flying icon disappears into the one in the row, which shows the new count.</summary>
    private void MergeInto(GameObject flyer, GameObject held, UnitType type)
    {
        _icons.Remove(flyer);
        if (Alive(flyer)) Destroy(flyer);
        SetCount(held, _counts.GetValueOrDefault(type));
        Flash(held);
    }

    private static void Flash(GameObject icon)
    {
        if (icon.Transform.ChildCount > 1 && icon.Transform.GetChild(1).GameObject.GetComponent<IconFlash>() is { } flash) flash.Play();
    }

    /// <summary>The count on an icon ("×2"), shown only from two up.</summary>
    private static void SetCount(GameObject icon, int count)
    {
        if (icon.Transform.ChildCount <= 2) return;
        var badge = icon.Transform.GetChild(2).GameObject;
        badge.SetActive(count > 1);
        if (badge.GetComponentInChildren<Label>(true) is { } label) label.Text = "×" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How many of a kind the row shows now.</summary>
    public int CountOf(UnitType type) => _counts.GetValueOrDefault(type);

    /// <summary>
    /// One item of the kind is gone: the count goes down, and the last one's icon fades out and is destroyed;
    /// the icons after it close up. An icon of the kind picked up during the fade is a new one and stays.
    /// </summary>
    public void OnUseProp(EventMessageArgs obj)
    {
        if (obj.GetMessage("UnitType") is not UnitType type) return;
        if (!unitDic.TryGetValue(type, out var icon) || !Alive(icon)) return;
        var left = Math.Max(0, _counts.GetValueOrDefault(type) - 1);
        _counts[type] = left;
        if (left > 0)
        {
            SetCount(icon, left);
            return;
        }
        unitDic.Remove(type);
        _rowKinds.Remove(type);
        CloseUpRow();
        void Done()
        {
            _icons.Remove(icon);
            if (Alive(icon)) Destroy(icon);
        }
        if (icon.GetComponent<Image>() is { } image) image.DOFade(0f, 0.3f).SetLink(icon).OnComplete(Done);
        else Done();
    }

    /// <summary>The icons that stay slide to their places.</summary>
    private void CloseUpRow()
    {
        for (var i = 0; i < _rowKinds.Count; i++)
        {
            if (unitDic.TryGetValue(_rowKinds[i], out var icon) && Alive(icon) && groptr is not null && icon.Transform.Parent == groptr)
                icon.Transform.DOLocalMove(SlotPosition(i), 0.2f);
        }
    }

    /// <summary>Removes every icon of the previous attempt.</summary>
    public void ClearItems()
    {
        for (var i = 0; i < _icons.Count; i++)
        {
            if (Alive(_icons[i])) Destroy(_icons[i]);
        }
        _icons.Clear();
        unitDic.Clear();
        _rowKinds.Clear();
        _counts.Clear();
    }
}
