namespace ZQBasic.AD.Fake;

/// <summary>Configuration asset of the fake network ("EXTypeADConfig_Android"): its units per kind.</summary>
public sealed class FakeADConfig : ADConfig
{
    public List<FakeADEntry> rewardedVideo = [];
    public List<FakeADEntry> interstitialVideo = [];
    public List<FakeADEntry> interstitial = [];
    public List<FakeADEntry> native = [];
    public List<FakeADEntry> banner = [];

    // Views over the same entry objects, so the managers' marks land on the entries themselves.
    [NonSerialized] private List<ADStruct>?[]? _views;

    public override List<ADStruct>? GetADInfo(ADType type)
    {
        _views ??= [null, View(rewardedVideo), View(interstitialVideo), View(interstitial), View(native), View(banner)];
        var k = (int)type;
        return k > 0 && k < _views.Length ? _views[k] : null;
    }

    private static List<ADStruct>? View(List<FakeADEntry>? entries)
    {
        if (entries is null || entries.Count == 0) return null;
        var list = new List<ADStruct>(entries.Count);
        for (var i = 0; i < entries.Count; i++) list.Add(entries[i]);
        return list;
    }
}
