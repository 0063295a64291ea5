using Engine;

namespace ZQBasic.AD;

/// <summary>
/// Test screen of the ad system: a hub of its own on the local rule file, and one button per
/// rule to load it and, once loaded, to play it. Outcomes go to the application log.
/// </summary>
public sealed class ADDemo : Component
{
    [NonSerialized] public ADCenter? adCenter;

    /// <summary>Rule number to 0 idle, 1 loaded, 2 loading.</summary>
    [NonSerialized] public Dictionary<int, int> stateDic = [];

    // Button texts made once, so drawing allocates nothing.
    private readonly Dictionary<int, string[]> _texts = [];

    protected override void Awake()
    {
        adCenter = new ADCenter(null, null);
        adCenter.InitLocalConfig();
        adCenter.OnLoadResult = OnLoadResult;
        adCenter.OnResult = OnPlayResult;
        var cfg = adCenter.m_cfg;
        if (cfg is null) return;
        foreach (var r in cfg.RuleInfo)
        {
            stateDic[r.Id] = 0;
            _texts[r.Id] = ["Load:" + r.Id, "Play:" + r.Id, "Loading:" + r.Id];
        }
    }

    protected override void Update() => adCenter?.OnUpdate();

    protected override void OnGUI()
    {
        var cfg = adCenter?.m_cfg;
        if (cfg is null) return;
        GUILayout.BeginArea(new Rect(40, 10, 320, Screen.Height - 20));
        foreach (var r in cfg.RuleInfo)
        {
            GUILayout.Space(30);
            var id = r.Id;
            stateDic.TryGetValue(id, out var state);
            if (!GUILayout.Button(_texts[id][state])) continue;
            switch (state)
            {
                case 0:
                    stateDic[id] = 2;
                    adCenter!.Load(id);
                    break;
                case 2:
                    adCenter!.Load(id);
                    break;
                case 1:
                    adCenter!.Play(id);
                    stateDic[id] = 0;
                    break;
            }
        }
        GUILayout.EndArea();
    }

    private void OnLoadResult(int id, string? error)
    {
        Log.Error("OnLoadResult:" + id + "|" + error);
        stateDic[id] = string.IsNullOrEmpty(error) ? 1 : 0;
    }

    private static void OnPlayResult(int id, string? error) => Log.Error("OnPlayResult:" + id + "|" + error);
}
