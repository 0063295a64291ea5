/*
 * Checks how ICMgr turns configuration assets into back ends and passes calls on to them, with
 * fakes standing in for the services. Each test starts from a temporary resource folder of five
 * JSON configurations; Creat loads them and builds a FakeBackEnd through the factory registered
 * under the name in each enabled one. The fakes append their calls to one static journal, which
 * the tests compare as an ordered list, so both the receivers and their order count. Tests about
 * later calls clear the journal after Creat, because the init lines are already in it.
 */
using Engine;
using InformationCollection;
using Xunit;

namespace Analytics.Tests;

/// <summary>A configuration whose back end is named in its data, so a test can wire fakes.</summary>
public sealed class FakeConfig : ICConfigBase
{
    /// <summary>
    /// Filled from the "backEnd" key of the JSON; it has to equal a name given to RegisterBackEnd
    /// for a back end to be built.
    /// </summary>
    public string backEnd = "";

    public override string IcMgrPath => backEnd;
}

/// <summary>Writes every call it receives into a shared journal.</summary>
public sealed class FakeBackEnd(string name, IcSdkEnum flag, List<string> journal) : ICMgrBase
{
    /// <summary>
    /// The dispatcher compares this flag with a call's mask. The fake filters nothing itself, so a
    /// journal line proves that the call was let through.
    /// </summary>
    public override IcSdkEnum GetIcSdkEnum() => flag;
    public override void Init(ICConfigBase iCConfigBase) => journal.Add($"{name}.init");
    public override void SendEvent(string key) => journal.Add($"{name}.key({key})");
    public override void SendEvent(string key, string value) => journal.Add($"{name}.value({key},{value})");
    public override void SendEvent(string eventName, Dictionary<string, string> dict) => journal.Add($"{name}.dict({eventName},{string.Join(";", dict.Select(p => p.Key + "=" + p.Value))})");
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) => journal.Add($"{name}.buy({commodityName},{price},{currencyEnum})");
    public override void OnUpdate() => journal.Add($"{name}.update");
    public override void Close() => journal.Add($"{name}.close");
    public override void OnApplicationPause(bool pauseStatus) => journal.Add($"{name}.pause({pauseStatus})");
}

public sealed class DispatchTests : AnalyticsFixture
{
    /// <summary>
    /// Static because the factories registered in the static constructor capture it, and that runs
    /// once while xUnit builds a new instance for each test. Lines would carry over between tests
    /// if the constructor did not clear it.
    /// </summary>
    private static readonly List<string> Journal = [];
    /// <summary>
    /// Field initializers run before the constructor bodies, so this holds the root as it was
    /// before the test replaced it.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("ic-res");

    static DispatchTests()
    {
        ICMgr.RegisterBackEnd("Fake.Firebase", () => new FakeBackEnd("fb", IcSdkEnum.FireBaseAnalytics, Journal));
        ICMgr.RegisterBackEnd("Fake.Facebook", () => new FakeBackEnd("fa", IcSdkEnum.FacebookAnalytics, Journal));
        ICMgr.RegisterBackEnd("Fake.Adjust", () => new FakeBackEnd("ad", IcSdkEnum.Adjust, Journal));
    }

    public DispatchTests()
    {
        Journal.Clear();
        var folder = Directory.CreateDirectory(Path.Combine(_root.FullName, ICMgr.ConfigFolder));
        // With $$ a single brace is plain JSON and a double brace inserts a value.
        void Config(string file, string backEnd, bool enabled) => File.WriteAllText(Path.Combine(folder.FullName, file + ".asset.json"),
            $$"""{ "$type": "Analytics.Tests.FakeConfig", "isEnabled": {{(enabled ? "true" : "false")}}, "backEnd": "{{backEnd}}" }""");
        // The loader returns them by file name: that is the creation and delivery order.
        Config("a_firebase", "Fake.Firebase", true);
        // Names the same back end as c_facebook, so if isEnabled were ignored a second "fa.init"
        // would show up in the journal.
        Config("b_off", "Fake.Facebook", false);
        Config("c_facebook", "Fake.Facebook", true);
        Config("d_unknown", "No.Such.BackEnd", true);
        Config("e_adjust", "Fake.Adjust", true);
        Resources.Root = _root.FullName;
    }

    /// <summary>
    /// The old root goes back first, so Resources no longer points at the folder when it is
    /// deleted.
    /// </summary>
    public override void Dispose()
    {
        Resources.Root = _oldRoot;
        _root.Delete(true);
        base.Dispose();
    }

    [Fact]
    public void Enabled_known_configurations_become_back_ends_in_loader_order_once()
    {
        var mgr = ICMgr.Creat();
        Assert.Same(mgr, ICMgr.Creat());
        Assert.Equal("ICMgr", mgr.GameObject.Name);
        Assert.True(mgr.GameObject.DontDestroyOnLoad);
        Assert.Equal(["fb.init", "fa.init", "ad.init"], Journal);
        Assert.Contains(LogLines, l => l.type == LogType.Warning && l.text.Contains("No.Such.BackEnd", StringComparison.Ordinal));
    }

    /// <summary>
    /// Masks 6 (4+2) and 13 (8+4+1) both reach "fa" and share only bit 4; the extra bits do no
    /// harm. Mask 1 completes no back end's flag, so nobody is called, whereas 0 means no filter at
    /// all.
    /// </summary>
    public static TheoryData<int, string[]> Masks => new()
    {
        { 0, ["fb.key(e)", "fa.key(e)", "ad.key(e)"] },
        { 6, ["fa.key(e)"] },
        { 1, [] },
        { 2048 | 64, ["fb.key(e)", "ad.key(e)"] },
        { 4 | 1 | 8, ["fa.key(e)"] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Mask_zero_reaches_all_otherwise_every_bit_of_a_back_end_must_be_set(int mask, string[] expected)
    {
        var mgr = ICMgr.Creat();
        Journal.Clear();
        mgr.SendEvent("e", (IcSdkEnum)mask);
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void Each_kind_of_call_reaches_its_operation_with_its_arguments()
    {
        var mgr = ICMgr.Creat();
        Journal.Clear();
        mgr.SendEvent("k", IcSdkEnum.FireBaseAnalytics);
        mgr.SendEvent("k", "v", IcSdkEnum.FireBaseAnalytics);
        mgr.SendEvent("d", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, IcSdkEnum.FireBaseAnalytics);
        // The mask comes before the currency in BuyEvent; the next call leaves the currency out
        // and gets USD.
        mgr.BuyEvent("gem", 1.5f, IcSdkEnum.FireBaseAnalytics, CurrencyEnum.CNY);
        mgr.BuyEvent("car", 2f, IcSdkEnum.FireBaseAnalytics);
        Assert.Equal(["fb.key(k)", "fb.value(k,v)", "fb.dict(d,a=1;b=2)", "fb.buy(gem,1.5,CNY)", "fb.buy(car,2,USD)"], Journal);
    }

    [Fact]
    public void Frames_pause_and_quit_reach_every_back_end_without_a_mask()
    {
        ICMgr.Creat();
        Journal.Clear();
        Host.Step();
        Host.World.NotifyPause(true);
        Host.World.Shutdown();
        // Each operation goes through the whole list of back ends before the next one starts, in
        // creation order even when closing.
        Assert.Equal(["fb.update", "fa.update", "ad.update", "fb.pause(True)", "fa.pause(True)", "ad.pause(True)", "fb.close", "fa.close", "ad.close"], Journal);
    }

    [Fact]
    public void No_enabled_configuration_gives_a_dispatcher_that_ignores_calls()
    {
        // Emptying the folder here is early enough, since the constructor only writes the files
        // and loading waits for Creat. Clearing the cache keeps assets loaded earlier from being
        // used instead.
        foreach (var f in Directory.GetFiles(Path.Combine(_root.FullName, ICMgr.ConfigFolder))) File.Delete(f);
        Resources.ClearCache();
        var mgr = ICMgr.Creat();
        mgr.SendEvent("e");
        mgr.BuyEvent("x", 1);
        Assert.Empty(mgr.ICBases);
        Assert.Empty(Journal);
    }
}
