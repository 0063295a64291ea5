/*
 * Keeps each effect item either in curGiftList while it is showing or in GiftsPool while it is
 * idle. CreateEffectByName moves an item into the list, and Update counts its timer down and
 * returns it through Release_Gift. CreateFun_Gift and DestoryFun_Gift are the callbacks through
 * which the pool makes and destroys items.
 */
using System.Globalization;
using Engine;
using ZQBasic.Common;

/// <summary>
/// Short-lived effects by name from "Effect/GameEffect/{0}": hands out pooled objects with a lifetime and
/// takes them back (deactivated) on the frame after the lifetime runs out. A missing resource hands out nothing.
/// </summary>
public class EffectPool : MonoSingletion<EffectPool>
{
    public const string EffectPath = "Effect/GameEffect/{0}";
    private static readonly System.Text.CompositeFormat s_effectPath = System.Text.CompositeFormat.Parse(EffectPath);

    [NonSerialized] public PoolManager<string, EffectItem> GiftsPool;
    [NonSerialized] public List<EffectItem> curGiftList = [];

    public EffectPool() => GiftsPool = new PoolManager<string, EffectItem>(CreateFun_Gift, DestoryFun_Gift);

    public GameObject? CreateEffectByName(float time, string name)
    {
        var item = GiftsPool.Get(name);
        // The item is null when the resource is missing; a pooled item may also have lost its
        // model.
        if (item is null || !Alive(item.model))
        {
            Log.Error($"The effect '{name}' could not be made.");
            return null;
        }
        curGiftList.Add(item);
        // A returned item is inactive and may still be marked isRemove, so both are reset along
        // with the timer.
        item.SetData(time);
        return item.model;
    }

    public void ClearPool()
    {
        // Items in use go back first, so the list holds none that belong to a cleared pool.
        ReleaseAll();
        GiftsPool.ClearAll();
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < curGiftList.Count; i++) Release_Gift(curGiftList[i]);
        curGiftList.Clear();
    }

    /// <summary>
    /// Does not touch curGiftList, so the caller must remove the item there; otherwise Update would
    /// release it a second time.
    /// </summary>
    public void Release_Gift(EffectItem giftItem)
    {
        giftItem.model?.SetActive(false);
        GiftsPool.Add(giftItem.name, giftItem);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The pool's create function, handed to it as an instance method of the pool's owner.")]
    public void CreateFun_Gift(string key, Action<EffectItem?> callback)
    {
        var template = Resources.Load<GameObject>(string.Format(CultureInfo.InvariantCulture, s_effectPath, key));
        if (template is null)
        {
            callback(null);
            return;
        }
        // The name must equal the key, since Release_Gift files the item under it.
        var item = new EffectItem { name = key };
        var go = Instantiate(template);
        FixShader.Register(go);
        item.SetModel(go);
        callback(item);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The pool's destroy function, handed to it as an instance method of the pool's owner.")]
    public void DestoryFun_Gift(string key, EffectItem value)
    {
        if (Alive(value.model)) DestroyImmediate(value.model);
    }

    protected override void Update()
    {
        var i = 0;
        while (i < curGiftList.Count)
        {
            var item = curGiftList[i];
            if (item.isRemove)
            {
                curGiftList.RemoveAt(i);
                Release_Gift(item);
                // The next item has moved into index i, so i must not advance.
                continue;
            }
            item.timer -= Time.DeltaTime;
            // With 0.05 s left and frames of 0.02 s, the third update marks the item and the
            // fourth releases it.
            if (item.timer <= 0f) item.isRemove = true;
            i++;
        }
    }
}
