using System.Diagnostics;
using CsCheck;
using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Hostile;

/// <summary>
/// Damaged copies of every shipped prefab and of the hostile fixtures, read through the resource
/// loader and copied (under an inactive object, so no game step runs): each must end as a template
/// or as null with its problems, never as an exception, and none may take long. `HUSHGO_FUZZ_SECONDS=N` runs it for N seconds (docs/performance.md).
/// </summary>
public sealed class PrefabFuzzTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "prefab-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = Engine.Resources.Root;
    private readonly bool _console = Log.ConsoleEnabled;

    public void Dispose()
    {
        Engine.Resources.Root = _previousRoot;
        Log.ConsoleEnabled = _console;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Damaged_prefabs_load_as_templates_or_problems_and_never_throw()
    {
        var shipped = _previousRoot;
        // Scenes start the whole game when instantiated, which a bare world cannot host; their parts are seeds of their own.
        var seeds = Directory.GetFiles(shipped, "*.prefab.json", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(shipped, f).StartsWith("Scenes", StringComparison.Ordinal))
            .Concat(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Hostile"), "prefab-*.json"))
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        // Nested prefabs, materials and clips come from a copy of the shipped tree.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Directory.CreateDirectory(Path.Combine(_root, "Fuzz"));
        var input = Path.Combine(_root, "Fuzz", "Input.prefab.json");
        Engine.Resources.Root = _root;
        Log.ConsoleEnabled = false;
        // Each damaged input's problems are error lines naming it; any other error or exception fails the test.
        using var problems = LogGuard.Expect(input);
        HeadlessHost.Create();
        // Copies are made under an inactive object: the cloner copies every field, and no game step runs on damaged data.
        var holder = new GameObject("Fuzz holder");
        holder.SetActive(false);

        long inputs = 0, loaded = 0;
        var exceptions = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Exception) lock (exceptions) exceptions.Add(message);
        }
        Log.MessageReceived += OnLog;
        var slowest = TimeSpan.Zero;
        var (iter, time) = Mutations.Budget(quick: 1500);
        Mutations.Of(seeds).Sample(bytes =>
        {
            File.WriteAllBytes(input, bytes);
            Engine.Resources.ClearCache();
            var watch = Stopwatch.StartNew();
            var template = Engine.Resources.Load<GameObject>("Fuzz/Input");
            if (template is not null)
            {
                EngineObject.DestroyImmediate(EngineObject.Instantiate(template, holder.Transform));
                loaded++;
            }
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            inputs++;
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"one input took {watch.Elapsed}");
            Assert.Empty(exceptions);
        }, writeLine: null, iter: iter, time: time, threads: 1);
        Log.MessageReceived -= OnLog;

        TestContext.Current.TestOutputHelper?.WriteLine($"prefab reader fuzz: {inputs} inputs, {loaded} loaded, 0 unexpected exceptions, slowest {slowest.TotalMilliseconds:F0} ms");
        Assert.True(loaded > 0 && loaded < inputs, $"{loaded} of {inputs} loaded: the edits must break some inputs and spare others");
    }
}
