namespace ZQBasic.AD;

/// <summary>
/// Plays a chain of rules for the game: the main rule, then follow-up rules that
/// <see cref="OnCheck"/> lets through, with one load outcome (the main rule's) and one play
/// outcome (the whole chain's). A new <see cref="Load"/> is needed before each chain.
/// </summary>
public sealed class ADPlayHelper : IDisposable
{
    public ADCenter m_adcenter;

    /// <summary>The main rule first, then the follow-up rules in order.</summary>
    public int[] m_ruleids;

    /// <summary>Subscribed to the hub.</summary>
    public bool useing;

    public Action<string?>? OnLoad;

    /// <summary>Outcome of the whole chain; null or empty is success.</summary>
    public Action<string?>? OnPlay;

    /// <summary>Asked with an index into <see cref="m_ruleids"/> before that follow-up plays; unset lets all through.</summary>
    public Func<int, bool>? OnCheck;

    private readonly Action<int, string?> _onLoadResult;
    private readonly Action<int, string?> _onPlayResult;

    public ADPlayHelper(ADCenter adcenter, int[] ruleids)
    {
        m_adcenter = adcenter;
        m_ruleids = ruleids ?? [];
        _onLoadResult = OnLoadResult;
        _onPlayResult = OnPlayResult;
    }

    public void Load()
    {
        if (useing) return;
        useing = true;
        m_adcenter.OnLoadResult += _onLoadResult;
        m_adcenter.OnResult += _onPlayResult;
        for (var i = 0; i < m_ruleids.Length; i++) m_adcenter.Load(m_ruleids[i]);
    }

    /// <summary>Plays the main rule. Without a previous Load the outcome does not reach this helper.</summary>
    public void Play()
    {
        if (m_ruleids.Length > 0) m_adcenter.Play(m_ruleids[0]);
    }

    public void Release()
    {
        if (!useing) return;
        useing = false;
        m_adcenter.OnLoadResult -= _onLoadResult;
        m_adcenter.OnResult -= _onPlayResult;
    }

    public void Dispose() => Release();

    private void OnLoadResult(int ruleid, string? error)
    {
        if (!useing || m_ruleids.Length == 0 || ruleid != m_ruleids[0]) return;
        if (!string.IsNullOrEmpty(error)) Release();
        OnLoad?.Invoke(error);
    }

    private void OnPlayResult(int ruleid, string? error)
    {
        var last = m_ruleids.Length - 1;
        for (var j = 0; j <= last && useing; j++)
        {
            if (m_ruleids[j] != ruleid) continue;
            if (j == 0 && !string.IsNullOrEmpty(error))
            {
                End(error);
                continue;
            }
            if (j == last && j != 0)
            {
                End(null);
                continue;
            }
            PlayNext(j);
        }
    }

    private void PlayNext(int j)
    {
        for (var k = j + 1; k < m_ruleids.Length; k++)
        {
            if (OnCheck is not null && !OnCheck(k)) continue;
            m_adcenter.Play(m_ruleids[k]);
            return;
        }
        End(null);
    }

    private void End(string? value)
    {
        Release();
        OnPlay?.Invoke(value);
    }
}
