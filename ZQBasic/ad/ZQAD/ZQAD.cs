using Engine;
using ZQGame.Base;

namespace ZQBasic.AD.ZQAD;

/// <summary>
/// Cross-promotion: asks the promotion server once for the promotions of this app, downloads
/// the pictures of a position on demand and lets play units cycle through a position's
/// promotions, handing each to the game once its picture is there. The owner calls
/// <see cref="OnUpdate"/> every frame; everything the caller sees happens inside it.
/// </summary>
public partial class ZQAD : IDisposable
{
    public const string MainKey = "Main";

    /// <summary>Largest list reply accepted.</summary>
    public const int MaxListBytes = 256 * 1024;

    /// <summary>Largest picture body accepted.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    public readonly ZQADChannel channle;
    public readonly Dictionary<string, Texture2D> imgDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> imgstate = new(StringComparer.Ordinal);
    public List<ZQADItemStruct>? adlist;
    public readonly List<PlayUnit> playunitlist = [];
    public readonly string mainurl;
    public readonly string appid;

    /// <param name="url">Address of the promotion server's list service (http or https).</param>
    /// <param name="appid">The package name sent in the list request.</param>
    /// <param name="listTimeout">Time-out of the list request; 15 s when not given.</param>
    /// <param name="pictureTimeout">Time-out of one picture download; 60 s when not given.</param>
    public ZQAD(string url, string appid, TimeSpan? listTimeout = null, TimeSpan? pictureTimeout = null)
    {
        mainurl = url ?? "";
        this.appid = appid ?? "";
        ListTimeout = listTimeout ?? TimeSpan.FromSeconds(15);
        PictureTimeout = pictureTimeout ?? TimeSpan.FromSeconds(60);
        channle = new ZQADChannel(OnDataBack);
        QuestInfo();
    }

    public enum PlayMode
    {
        Order = 0,
        Random = 1,
    }

    public TimeSpan ListTimeout { get; set; }

    public TimeSpan PictureTimeout { get; set; }

    public bool HaveInfo => adlist is not null;

    public void QuestInfo()
    {
        var body = JsonMessage.Serialize(new RequestAdvertParams { PackageName = appid });
        channle.Post(MainKey, mainurl, body, ListTimeout, MaxListBytes);
    }

    public void DownAD(int pos)
    {
        if (adlist is null)
        {
            Log.Error("DownAD No Info");
            return;
        }
        for (var i = 0; i < adlist.Count; i++)
        {
            var item = adlist[i];
            if (item.Pos == pos && !item.HasPicture) DownImg(item.ImgUrl);
        }
    }

    public List<ZQADItemStruct> GetADByPos(int pos)
    {
        var result = new List<ZQADItemStruct>();
        if (adlist is null) return result;
        for (var i = 0; i < adlist.Count; i++)
            if (adlist[i].Pos == pos) result.Add(adlist[i]);
        return result;
    }

    public List<ZQADItemStruct> GetADByImgUrl(string url)
    {
        var result = new List<ZQADItemStruct>();
        if (adlist is null) return result;
        for (var i = 0; i < adlist.Count; i++)
            if (string.Equals(adlist[i].ImgUrl, url, StringComparison.Ordinal)) result.Add(adlist[i]);
        return result;
    }

    public List<ZQADItemStruct> GetADByLinkUrl(string url)
    {
        var result = new List<ZQADItemStruct>();
        if (adlist is null) return result;
        for (var i = 0; i < adlist.Count; i++)
            if (string.Equals(adlist[i].LinkUrl, url, StringComparison.Ordinal)) result.Add(adlist[i]);
        return result;
    }

    public void OnUpdate()
    {
        channle.OnUpdate();
        var i = 0;
        while (i < playunitlist.Count)
        {
            var unit = playunitlist[i];
            if (unit.closed)
            {
                playunitlist.RemoveAt(i);
                continue;
            }
            unit.OnUpdate();
            i++;
        }
    }

    /// <summary>Releases the pictures of one position; a picture another promotion still shows is kept.</summary>
    public void ClearRes(int pos)
    {
        if (adlist is null) return;
        for (var i = 0; i < adlist.Count; i++)
        {
            var item = adlist[i];
            if (item.Pos != pos || item.texture is null) continue;
            var tex = item.texture;
            item.texture = null;
            if (!IsShown(tex)) Release(item.ImgUrl, tex);
        }
    }

    public void ClearAllRes()
    {
        if (adlist is not null)
            for (var i = 0; i < adlist.Count; i++) adlist[i].texture = null;
        for (var u = 0; u < playunitlist.Count; u++)
        {
            var list = playunitlist[u].playlist;
            for (var i = 0; i < list.Count; i++) list[i].texture = null;
        }
        foreach (var tex in imgDic.Values) EngineObject.Destroy(tex);
        imgDic.Clear();
    }

    public PlayUnit CreatPlayer(int pos, PlayMode pm, float dur)
    {
        PlayUnit unit = pm == PlayMode.Random ? new PlayUnit_Random() : new PlayUnit_Order();
        unit.Init(this, GetADByPos(pos), dur);
        playunitlist.Add(unit);
        return unit;
    }

    /// <summary>Abandons pending requests, drops the play units and releases every picture.</summary>
    public void Dispose()
    {
        channle.Clear();
        imgstate.Clear();
        ClearAllRes();
        playunitlist.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the download of one picture unless it is held or already on its way.</summary>
    internal void DownImg(string url)
    {
        if (imgDic.TryGetValue(url, out var held))
        {
            // Another position still holds it: share it instead of downloading it again.
            OnImageDown(url, held);
            return;
        }
        if (imgstate.TryGetValue(url, out var busy) && busy) return;
        if (!IsWebAddress(url)) return;
        imgstate[url] = true;
        channle.Get(url, url, PictureTimeout, MaxPictureBytes);
    }

    internal void OnDataBack(string key, string? error, byte[]? data)
    {
        if (key == MainKey)
        {
            OnListBack(error, data);
            return;
        }
        imgstate[key] = false;
        if (error is not null || data is null) return;
        var tex = new Texture2D(300, 300) { Name = key };
        // Pictures too large by their header are refused before any pixel is decoded; a picture
        // that cannot be decoded counts as a failed download, so it is asked for again later.
        if (!tex.LoadImage(data))
        {
            EngineObject.Destroy(tex);
            return;
        }
        tex.Apply();
        imgDic.TryGetValue(key, out var old);
        imgDic[key] = tex;
        OnImageDown(key, tex);
        if (old is not null && !IsShown(old)) EngineObject.Destroy(old);
    }

    private void OnListBack(string? error, byte[]? data)
    {
        if (error is not null)
        {
            Log.Error("ZQAD MainInfo Error:" + error);
            return;
        }
        var reply = JsonMessage.Deserialize<AdvertList>(data);
        if (reply is null)
        {
            Log.Error("ZQAD MainInfo Error:not a promotion list");
            return;
        }
        var items = new List<ZQADItemStruct>();
        if (reply.list is not null)
        {
            foreach (var info in reply.list)
            {
                if (info is null) continue;
                // The game opens the link and downloads the picture: only web addresses are kept.
                if (!IsWebAddress(info.LinkUrl) || !IsWebAddress(info.ImgUrl))
                {
                    Log.Warning("ZQAD dropped a promotion whose link or picture is not an http(s) address");
                    continue;
                }
                items.Add(new ZQADItemStruct(info));
            }
        }
        adlist = items;
    }

    private void OnImageDown(string url, Texture2D tex)
    {
        if (adlist is not null) Give(adlist, url, tex);
        for (var u = 0; u < playunitlist.Count; u++) Give(playunitlist[u].playlist, url, tex);
    }

    private static void Give(List<ZQADItemStruct> items, string url, Texture2D tex)
    {
        for (var i = 0; i < items.Count; i++)
            if (string.Equals(items[i].ImgUrl, url, StringComparison.Ordinal)) items[i].texture = tex;
    }

    private bool IsShown(Texture2D tex)
    {
        if (adlist is not null && Holds(adlist, tex)) return true;
        for (var u = 0; u < playunitlist.Count; u++)
            if (Holds(playunitlist[u].playlist, tex)) return true;
        return false;
    }

    private static bool Holds(List<ZQADItemStruct> items, Texture2D tex)
    {
        for (var i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].texture, tex)) return true;
        return false;
    }

    private void Release(string url, Texture2D tex)
    {
        if (imgDic.TryGetValue(url, out var held) && ReferenceEquals(held, tex)) imgDic.Remove(url);
        EngineObject.Destroy(tex);
    }

    internal static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
