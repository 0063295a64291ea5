using Engine;
using ZQBasic.AD;
using ZQBasic.AD.Fake;
using ZQBasic.Tests.Services;

namespace ZQBasic.Tests.Ads;

/// <summary>
/// A fresh world, a fresh main-thread context and a test network (<see cref="ADMgrType.Sunit"/>)
/// whose units are the fake adapter's, configured in code per test.
/// </summary>
public abstract class AdFixture : IDisposable
{
    public const ADMgrType TestNetwork = ADMgrType.Sunit;

    private static FakeADConfig s_config = new();

    static AdFixture()
    {
        ADRegistry.RegisterManager(TestNetwork, static () => new TestNetworkMgr());
        ADRegistry.RegisterUnit(TestNetwork, ADType.RewardedVideo, static () => new FakeRewardedVideo());
        ADRegistry.RegisterUnit(TestNetwork, ADType.InterstitialVideo, static () => new FakeInterstitialVideo());
        ADRegistry.RegisterUnit(TestNetwork, ADType.Interstitial, static () => new FakeInterstitial());
        ADRegistry.RegisterUnit(TestNetwork, ADType.Native, static () => new FakeNative());
        ADRegistry.RegisterUnit(TestNetwork, ADType.Banner, static () => new FakeBanner());
    }

    protected AdFixture()
    {
        FakeADNetwork.WaitIdle();
        Host = HeadlessHost.Create();
        MSynchronizationContext.Renew();
        s_config = new FakeADConfig();
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; } = new();

    protected static FakeADConfig Network => s_config;

    /// <summary>Statistics events with their back-end mask, as the hub sent them.</summary>
    protected List<(string name, int mask)> Sent { get; } = [];

    protected List<(int rule, string? error)> Played { get; } = [];

    protected List<(int rule, string? error)> Loaded { get; } = [];

    protected ADCenter? Hub { get; private set; }

    public virtual void Dispose()
    {
        FakeADNetwork.WaitIdle();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static FakeADEntry Entry(List<FakeADEntry> kind, string id, float load = 0.1f, string loadError = "", float play = 0.5f)
    {
        var e = new FakeADEntry { adUnitId = id, loadSeconds = load, loadError = loadError, showSeconds = 0.05f, playSeconds = play };
        kind.Add(e);
        return e;
    }

    /// <summary>A hub recording what it sends and reports, with the rule file applied.</summary>
    protected ADCenter NewHub(string ruleFile)
    {
        Hub = new ADCenter(null, (name, mask) => Sent.Add((name, mask)));
        Hub.OnResult += (id, e) => Played.Add((id, e));
        Hub.OnLoadResult += (id, e) => Loaded.Add((id, e));
        Hub.LoadCfg(Parse(ruleFile));
        return Hub;
    }

    protected static ADCenterConfig Parse(string json) =>
        ADCenterConfig.Parse(json, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>One frame of the game: the engine, then the hub; then wait until the network thread has posted what fell due.</summary>
    protected void Frame()
    {
        Host.Step();
        Hub?.OnUpdate();
        FakeADNetwork.WaitIdle();
    }

    protected void RunFor(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++) Frame();
    }

    protected IEnumerable<string> Errors => Logs.Lines.Where(l => l.type == LogType.Error).Select(l => l.text);

    private sealed class TestNetworkMgr : ADMgr
    {
        protected override void OnInit()
        {
            base.OnInit();
            adconfig = s_config;
        }
    }
}
