namespace ZQBasic.Common;

/// <summary>
/// Named cooldowns. A cooldown announces its end through <see cref="OnCDOver"/> and is
/// forgotten at the end of that frame's step. Listeners may start and stop cooldowns while the
/// step runs: the step walks a snapshot, and a key restarted from its own end listener stays.
/// </summary>
public class CDMgr : MonoSingletion<CDMgr>
{
    public Action<string>? OnCDOver;
    private readonly Dictionary<string, CD> cdDic = new(StringComparer.Ordinal);
    private readonly Queue<string> removeCD = new();
    private readonly List<KeyValuePair<string, CD>> _walk = [];

    public static void SetCD(string key, float time, float cur)
    {
        var mgr = Instance;
        if (time != 0f)
        {
            if (!mgr.cdDic.TryGetValue(key, out var cd))
            {
                cd = new CD();
                cd.OnCDOver = () =>
                {
                    mgr.removeCD.Enqueue(key);
                    mgr.OnCDOver?.Invoke(key);
                };
                mgr.cdDic[key] = cd;
            }
            cd.SetDate(time, cur);
            return;
        }
        if (mgr.cdDic.Remove(key)) mgr.OnCDOver?.Invoke(key);
    }

    public static float LeftTime(string key) => Instance.cdDic.TryGetValue(key, out var cd) ? cd.LeftTime : 0f;

    public static float Percent(string key) =>
        Instance.cdDic.TryGetValue(key, out var cd) && cd.Duration != 0f ? cd.Percent : 0f;

    public static bool HaveCD(string key) => Instance.cdDic.TryGetValue(key, out var cd) && cd.LeftTime > 0f;

    protected override void Update()
    {
        if (cdDic.Count > 0)
        {
            foreach (var pair in cdDic) _walk.Add(pair);
            for (var i = 0; i < _walk.Count; i++)
            {
                var (key, cd) = _walk[i];
                // Skip cooldowns a listener removed or replaced earlier in this walk.
                if (cdDic.TryGetValue(key, out var live) && ReferenceEquals(live, cd)) cd.Update();
            }
            _walk.Clear();
        }
        while (removeCD.Count > 0)
        {
            var key = removeCD.Dequeue();
            if (cdDic.TryGetValue(key, out var cd) && cd.IsOver) cdDic.Remove(key);
        }
    }

    /// <summary>Forgets the single instance (tests start a new world each time).</summary>
    internal static void Forget() => m_instance = null;
}
