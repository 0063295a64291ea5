using System.Reflection;
using System.Text.Json;
using Engine;

namespace ZQBasic.Common;

/// <summary>
/// Loads configuration objects by type from the file their <see cref="CfgAttribute"/> names
/// (XML, JSON or a data asset, by extension), lets each build its indexes through an optional
/// Init(), and caches one object per type. File handles are given back once the object is made.
/// A file that cannot be read or parsed throws out of <see cref="Get(Type, bool)"/> and leaves
/// nothing cached; the caller decides what the game does without it.
/// </summary>
public class ConfigMgr
{
    private const string TYPE_XML = ".xml";
    private const string TYPE_JSON = ".json";
    private const string TYPE_SHELF = ".asset";

    /// <summary>Cap on the characters of an XML or JSON configuration file.</summary>
    public const int MaxTextCharacters = (int)XmlTool.MaxDocumentCharacters;

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        MaxDepth = 32,
    };

    private readonly AssetLoader m_assets;
    private readonly Dictionary<Type, object> cfgDic = [];
    private readonly Queue<AssetHandle> resQeuue = new();
    private bool __openrelease = true;

    /// <summary>Creates the loader and loads <paramref name="preloads"/> as one batch whose file handles are released together.</summary>
    public ConfigMgr(AssetLoader a, IEnumerable<Type>? preloads)
    {
        m_assets = a;
        __openrelease = false;
        try
        {
            if (preloads is not null)
            {
                foreach (var t in preloads) LoadCfg(t);
            }
        }
        finally
        {
            ClearCacheRes();
            __openrelease = true;
        }
    }

    /// <summary>
    /// Readies the first <see cref="Get(Type, bool)"/> of an XML table, on any thread: makes its
    /// serializer and reads its document once, so the reader code the framework generates is made
    /// and compiled (tens of milliseconds) before the main thread asks. Nothing is kept but the
    /// serializer; a missing or broken file is left for the real load to report.
    /// </summary>
    public static void Prepare(Type t)
    {
        XmlTool.Prepare(t);
        var path = t.GetCustomAttribute<CfgAttribute>(false)?.path;
        if (path is null || !path.EndsWith(TYPE_XML, StringComparison.Ordinal) || !Resources.Exists(path, typeof(TextAsset))) return;
        if (Resources.Load<TextAsset>(path) is not { } text || text.Text.Length > MaxTextCharacters) return;
        try
        {
            _ = XmlTool.Deserialize(text.Text, t);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Xml.XmlException)
        {
            // The main thread's load reads the file again and says what is wrong with it.
        }
    }

    /// <summary>Asset handles taken and not yet given back.</summary>
    internal int HeldHandles => resQeuue.Count;

    public T? Get<T>(bool reload = false) where T : class => (T?)Get(typeof(T), reload);

    /// <summary>The cached object of <paramref name="t"/>, loaded first when missing or when <paramref name="reload"/> is set; null for a type without <see cref="CfgAttribute"/>.</summary>
    public object? Get(Type t, bool reload = false)
    {
        if (!cfgDic.ContainsKey(t) || reload) LoadCfg(t);
        return cfgDic.TryGetValue(t, out var cfg) ? cfg : null;
    }

    public void Remove<T>() => Remove(typeof(T));

    public void Remove(Type t) => cfgDic.Remove(t);

    private void LoadCfg(Type t)
    {
        var attr = t.GetCustomAttribute<CfgAttribute>(false);
        if (attr is null)
        {
            Log.Error(t.Name + " no CfgAttribute");
            return;
        }
        cfgDic[t] = LoadRes(attr.path, t);
    }

    private object LoadRes(string path, Type t)
    {
        try
        {
            object? obj;
            if (path.EndsWith(TYPE_XML, StringComparison.Ordinal))
            {
                obj = XmlTool.Deserialize(LoadText(path), t);
            }
            else if (path.EndsWith(TYPE_JSON, StringComparison.Ordinal))
            {
                obj = JsonSerializer.Deserialize(LoadText(path), t, s_json);
            }
            else if (path.EndsWith(TYPE_SHELF, StringComparison.Ordinal))
            {
                var handle = m_assets.Load(path, t);
                resQeuue.Enqueue(handle);
                // The cache holds a copy, so changes to it never reach the shared asset.
                obj = handle.Asset is DataAsset asset ? asset.CloneAsset() : null;
                if (obj is null) throw new FileNotFoundException($"Configuration asset not found: {path} ({t.Name})", path);
            }
            else
            {
                obj = Activator.CreateInstance(t, nonPublic: true);
            }
            if (obj is null) throw new InvalidDataException($"{path} holds no {t.Name}.");
            CallInit(obj);
            return obj;
        }
        finally
        {
            if (__openrelease) ClearCacheRes();
        }
    }

    private string LoadText(string path)
    {
        var handle = m_assets.Load<TextAsset>(path);
        resQeuue.Enqueue(handle);
        if (handle.Asset is not TextAsset text) throw new FileNotFoundException($"Configuration file not found: {path}", path);
        if (text.Bytes.Length > MaxTextCharacters * 4L) throw new InvalidDataException($"{path} is larger than a configuration file may be.");
        var s = text.Text;
        if (s.Length > MaxTextCharacters) throw new InvalidDataException($"{path} is larger than a configuration file may be.");
        return s;
    }

    private static void CallInit(object obj)
    {
        var init = obj.GetType().GetMethod("Init", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        init?.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private void ClearCacheRes()
    {
        while (resQeuue.Count > 0) m_assets.Unload(resQeuue.Dequeue());
    }
}
