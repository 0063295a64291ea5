using System.Globalization;
using System.Text;
using Engine;
using ZQBasic.Common;

namespace ZQBasic.AD;

/// <summary>
/// The one object through which the game shows ads. The game names rules by number; the hub
/// reads the rule file (downloaded, or else the local resource), creates the network managers,
/// units and placements it names, and reports outcomes through <see cref="OnResult"/> and
/// <see cref="OnLoadResult"/>, always on the main thread.
/// </summary>
public sealed class ADCenter
{
    public const string LocalCfg = "ADRuleCfg_Android";

    public const string OnADStatisticFormat = "A--D--S+{0}+{1}+{2}+{3}";
    private static readonly System.Text.CompositeFormat s_statisticFormat = System.Text.CompositeFormat.Parse(OnADStatisticFormat);

    /// <summary>The analytics dispatcher's flag of the NLT back end, the only one the statistics go to.</summary>
    public const int NLT = 1;

    /// <summary>Largest downloaded rule file accepted; the body is checked before it is decoded.</summary>
    public const int MaxRuleFileBytes = 256 * 1024;

    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Play outcome (rule id, error); empty or null is success.</summary>
    public Action<int, string?>? OnResult;

    /// <summary>Load outcome (rule id, error); empty or null is success.</summary>
    public Action<int, string?>? OnLoadResult;

    public List<ADMgr> ADMgrs = [];
    public Dictionary<int, ADMgrStateStruct> admgrDic = [];

    /// <summary>The scene node under which native ads are shown; set by the game.</summary>
    public Transform? Data_Transform;

    public List<ADOuterwear> ados = [];
    public List<ADRule> rules = [];
    public List<string>? cfgurls;
    public string localpath;
    public int curcurindex;
    public IADRuleRequest? webquest;

    private readonly ADStatisticSink? __icmgr;
    private IADRuleDownloader? _downloader;
    private readonly Action<ADMgrType, ADType, string, int> _onStatistic;
    private readonly Action<int, string?> _forwardPlay;
    private readonly Action<int, string?> _forwardLoad;

    public ADCenter(List<string>? urls, ADStatisticSink? icmgr, IADRuleDownloader? downloader = null)
    {
        localpath = LocalCfg;
        cfgurls = urls;
        __icmgr = icmgr;
        _downloader = downloader;
        _onStatistic = OnStatisticData;
        _forwardPlay = OnRulePlayResult;
        _forwardLoad = OnRuleLoadResult;
        DownloadConfig();
    }

    /// <summary>The rule file in force, or null.</summary>
    public ADCenterConfig? m_cfg { get; private set; }

    private void DownloadConfig()
    {
        if (cfgurls is null || curcurindex >= cfgurls.Count)
        {
            webquest = null;
            return;
        }
        var url = cfgurls[curcurindex];
        curcurindex++;
        _downloader ??= new HttpRuleDownloader();
        webquest = _downloader.Get(url, DownloadTimeout, MaxRuleFileBytes);
    }

    public void OnUpdate()
    {
        for (var i = 0; i < ADMgrs.Count; i++) ADMgrs[i].OnUpdate();
        var request = webquest;
        if (request is null || !request.IsDone) return;
        var body = request.Body;
        if (request.Error is null && body is not null && body.Length <= MaxRuleFileBytes)
        {
            webquest = null;
            ApplyDownloaded(body);
        }
        else
        {
            XDebug.LogError("AD rule file download failed: " + (request.Error ?? "the body is too large"), LogHelper.SYS);
            DownloadConfig();
        }
        request.Dispose();
    }

    private void ApplyDownloaded(byte[] body)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            XDebug.LogError("AD rule file download is not UTF-8 text", LogHelper.SYS);
            return;
        }
        var cfg = ADCenterConfig.Parse(text, out var error);
        if (cfg is null)
        {
            // Not applied; the local file is read at the next Play, Load or Close.
            XDebug.LogError("AD rule file download is not a rule file: " + error, LogHelper.SYS);
            return;
        }
        LoadCfg(cfg);
    }

    public void Load(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule is not null) rule.Load();
        else OnLoadResult?.Invoke(ruleid, "no rule");
    }

    public void Play(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule is not null) rule.Play();
        else OnResult?.Invoke(ruleid, "no rule");
    }

    public void Close(int ruleid)
    {
        InitLocalConfig();
        GetRule(ruleid)?.Close();
    }

    /// <summary>Reads the local rule file when none is in force. A missing or broken one applies an empty file, once.</summary>
    public void InitLocalConfig()
    {
        if (m_cfg is not null) return;
        ADCenterConfig? cfg = null;
        var text = Resources.Exists(localpath, typeof(TextAsset)) ? Resources.Load<TextAsset>(localpath) : null;
        if (text is null)
        {
            XDebug.LogError("InitLocalConfig NO File:" + localpath, LogHelper.SYS);
        }
        else
        {
            cfg = ADCenterConfig.Parse(text.Text, out var error);
            if (cfg is null) XDebug.LogError("InitLocalConfig bad file:" + localpath + " " + error, LogHelper.SYS);
        }
        LoadCfg(cfg ?? new ADCenterConfig());
    }

    /// <summary>Applies a rule file: keeps the units still named, drops the rest, rebuilds every rule.</summary>
    public void LoadCfg(ADCenterConfig cfg)
    {
        m_cfg = cfg;
        var byId = new Dictionary<int, ADOuterwear>();
        for (var i = 0; i < ados.Count; i++) ados[i].Id = -1;
        foreach (var s in admgrDic.Values) s.state = false;

        foreach (var e in cfg.ADInfo)
        {
            if (!admgrDic.TryGetValue(e.ADMgrType, out var ms))
            {
                var created = ADMgr.Creat((ADMgrType)e.ADMgrType);
                if (created is null)
                {
                    XDebug.LogError("NO ADMgr:" + e.ADMgrType, LogHelper.SYS);
                    break;
                }
                created.OnStatistic = _onStatistic;
                ms = new ADMgrStateStruct { mgr = created };
                admgrDic[e.ADMgrType] = ms;
                ADMgrs.Add(created);
            }
            ms.state = true;
            var mgr = ms.mgr;

            var placement = GetADOByADId(e.ADId);
            if (placement is not null)
            {
                placement.Id = e.Id;
            }
            else
            {
                var kind = mgr.GetADType(e.ADId);
                placement = ADOuterwear.ForKind(kind);
                if (placement is null)
                {
                    XDebug.LogError("NO AD:" + e.ADId, LogHelper.SYS);
                    continue;
                }
                var unit = mgr.CreatAD(kind, e.ADId);
                if (unit is null)
                {
                    XDebug.LogError("AD be used:" + e.ADId, LogHelper.SYS);
                    continue;
                }
                placement.adcenter = this;
                placement.Id = e.Id;
                placement.admgr = mgr;
                placement.Init(unit);
                ados.Add(placement);
            }
            if (!byId.TryAdd(placement.Id, placement)) XDebug.LogError("adIDic contain:" + placement.Id, LogHelper.SYS);
        }

        for (var i = ados.Count - 1; i >= 0; i--)
        {
            if (ados[i].Id != -1) continue;
            ados[i].OnUnload();
            ados.RemoveAt(i);
        }

        List<int>? dropped = null;
        foreach (var (network, s) in admgrDic)
        {
            if (s.state) continue;
            s.mgr.Clear();
            ADMgrs.Remove(s.mgr);
            (dropped ??= []).Add(network);
        }
        if (dropped is not null) foreach (var network in dropped) admgrDic.Remove(network);

        for (var i = 0; i < rules.Count; i++) rules[i].Clear();
        rules.Clear();
        foreach (var r in cfg.RuleInfo)
        {
            var ads = new List<ADOuterwear>();
            foreach (var id in r.Ads)
            {
                if (byId.TryGetValue(id, out var p)) ads.Add(p);
            }
            if (ads.Count == 0) continue;
            var rule = new ADRule
            {
                adcenter = this,
                Id = r.Id,
                Ads = ads,
                PlayDur = r.PlayDur,
                OnLoadResult = _forwardLoad,
                OnPlayResult = _forwardPlay,
            };
            rules.Add(rule);
            rule.Init();
        }
    }

    public ADRule? GetRule(int id)
    {
        for (var i = 0; i < rules.Count; i++)
        {
            if (rules[i].Id == id) return rules[i];
        }
        return null;
    }

    public ADOuterwear? GetADOByADId(string id)
    {
        for (var i = 0; i < ados.Count; i++)
        {
            if (ados[i].ADId == id) return ados[i];
        }
        return null;
    }

    /// <summary>Unloads every placement; the rules are left as they are.</summary>
    public void Clear()
    {
        for (var i = 0; i < ados.Count; i++) ados[i].OnUnload();
        ados.Clear();
    }

    /// <summary>Tells the managers; a manager hears it once per placement it serves.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        for (var i = 0; i < ados.Count; i++) ados[i].admgr?.OnApplicationPause(isPaused);
    }

    private void OnRulePlayResult(int id, string? error) => OnResult?.Invoke(id, error);

    private void OnRuleLoadResult(int id, string? error) => OnLoadResult?.Invoke(id, error);

    private void OnStatisticData(ADMgrType network, ADType kind, string id, int state)
    {
        if (__icmgr is null) return;
        var text = string.Format(CultureInfo.InvariantCulture, s_statisticFormat, (int)network, (int)kind, id, state);
        __icmgr(text, NLT);
    }

    /// <summary>A network manager and whether the rule file being applied still uses it.</summary>
    public sealed class ADMgrStateStruct
    {
        public ADMgr mgr = null!;
        public bool state;
    }
}
