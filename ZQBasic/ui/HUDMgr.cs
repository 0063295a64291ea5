using System.Numerics;
using Engine;
using ZQBasic.Common;

namespace ZQBasic.UI;

/// <summary>
/// Keeps UI objects on the screen position of world objects: each frame a follower is put where
/// its target appears, at the depth the follower had when it was added.
/// </summary>
public class HUDMgr : MonoSingletion<HUDMgr>
{
    public sealed class Item
    {
        public string key = "";
        public Camera? targetCamera;
        public Transform? target;
        public Camera? followCamera;
        public Transform? follow;
        public float followZ;
    }

    [NonSerialized] public Dictionary<string, Item> itemDic;

    public HUDMgr()
    {
        itemDic = [];
    }

    /// <summary>Adds a follower under a new key; an existing key is left as it is.</summary>
    public void Add(string key, Camera tc, Transform tt, Camera fc, Transform ft)
    {
        if (itemDic.ContainsKey(key)) return;
        var item = new Item { key = key, targetCamera = tc, target = tt, followCamera = fc, follow = ft };
        if (Alive(fc) && Alive(ft)) item.followZ = fc.WorldToScreenPoint(ft.Position).Z;
        itemDic.Add(key, item);
    }

    public void Remove(string key) => itemDic.Remove(key);

    public void SetTarget(string key, Transform target)
    {
        if (itemDic.TryGetValue(key, out var item)) item.target = target;
    }

    public void Clear() => itemDic.Clear();

    // After the steps, so targets moved this frame are followed this frame.
    protected override void LateUpdate()
    {
        foreach (var item in itemDic.Values) UpdateItem(item);
    }

    private static void UpdateItem(Item item)
    {
        if (!Alive(item.targetCamera) || !Alive(item.target) || !Alive(item.followCamera) || !Alive(item.follow)) return;
        var p = item.targetCamera.WorldToScreenPoint(item.target.Position);
        item.follow.Position = item.followCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, item.followZ));
    }
}
