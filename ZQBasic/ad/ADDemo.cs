using System.Globalization;
using Engine;

namespace ZQBasic.AD;

/// <summary>
/// Test screen of the ad system: a hub of its own on the local rule file, and per rule a button
/// to load it and, once loaded, to play it, and one to close what it shows (banners and natives).
/// Every outcome is written to the application log and listed on the screen, newest last.
/// </summary>
public sealed class ADDemo : Component
{
    /// <summary>Outcome lines kept on screen.</summary>
    public const int ShownOutcomes = 14;

    [NonSerialized] public ADCenter? adCenter;

    /// <summary>Rule number to 0 idle, 1 loaded, 2 loading.</summary>
    [NonSerialized] public Dictionary<int, int> stateDic = [];

    /// <summary>The node native ads are shown under (the hub's <see cref="ADCenter.Data_Transform"/>).</summary>
    public Transform? nativeSlot;

    /// <summary>What happened, one line per outcome, oldest first.</summary>
    [NonSerialized] public List<string> outcomes = [];

    // Button texts made once, so drawing allocates nothing.
    private readonly Dictionary<int, string[]> _texts = [];

    protected override void Awake()
    {
        adCenter = new ADCenter(null, null);
        adCenter.InitLocalConfig();
        adCenter.OnLoadResult = OnLoadResult;
        adCenter.OnResult = OnPlayResult;
        adCenter.Data_Transform = nativeSlot;
        var cfg = adCenter.m_cfg;
        if (cfg is null) return;
        foreach (var r in cfg.RuleInfo)
        {
            stateDic[r.Id] = 0;
            var n = r.Id.ToString(CultureInfo.InvariantCulture);
            _texts[r.Id] = ["Load:" + n, "Play:" + n, "Loading:" + n, "Close:" + n];
        }
    }

    protected override void Update() => adCenter?.OnUpdate();

    protected override void OnGUI()
    {
        var cfg = adCenter?.m_cfg;
        if (cfg is null || Fake.FakeADScreen.CoversWindow) return;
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

        // The close buttons, in a column beside, row for row.
        GUILayout.BeginArea(new Rect(380, 10, 160, Screen.Height - 20));
        foreach (var r in cfg.RuleInfo)
        {
            GUILayout.Space(30);
            if (GUILayout.Button(_texts[r.Id][3])) adCenter!.Close(r.Id);
        }
        GUILayout.EndArea();

        GUILayout.BeginArea(new Rect(580, 40, Screen.Width - 620, Screen.Height - 60));
        GUILayout.Label("Outcomes");
        for (var i = 0; i < outcomes.Count; i++) GUILayout.Label(outcomes[i]);
        GUILayout.EndArea();
    }

    private void OnLoadResult(int id, string? error)
    {
        Log.Error("OnLoadResult:" + id + "|" + error);
        stateDic[id] = string.IsNullOrEmpty(error) ? 1 : 0;
        Note("Load " + id + ": " + (string.IsNullOrEmpty(error) ? "ready" : error));
    }

    private void OnPlayResult(int id, string? error)
    {
        Log.Error("OnPlayResult:" + id + "|" + error);
        Note("Play " + id + ": " + (string.IsNullOrEmpty(error) ? "success" : error));
    }

    private void Note(string line)
    {
        outcomes.Add(line);
        if (outcomes.Count > ShownOutcomes) outcomes.RemoveAt(0);
    }
}
