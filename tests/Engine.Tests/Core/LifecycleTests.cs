using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Records every step it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Journal = [];

    private string tag => GameObject.Name;

    protected internal override void Awake() => Journal.Add($"{tag}:awake");
    protected internal override void OnEnable() => Journal.Add($"{tag}:enable");
    protected internal override void Start() => Journal.Add($"{tag}:start");
    protected internal override void Update() => Journal.Add($"{tag}:update");
    protected internal override void LateUpdate() => Journal.Add($"{tag}:late");
    protected internal override void OnDisable() => Journal.Add($"{tag}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{tag}:destroy");
}

public sealed class LifecycleTests
{
    public LifecycleTests() => Probe.Journal.Clear();

    private static Probe AddProbe(GameObject go) => go.AddComponent<Probe>();

    [Fact]
    public void Awake_and_enable_run_at_once_start_runs_before_the_first_frame_step()
    {
        var host = HeadlessHost.Create();
        var go = new GameObject("a");
        AddProbe(go);
        Assert.Equal(["a:awake", "a:enable"], Probe.Journal);
        host.Step();
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late"], Probe.Journal);
    }
}
