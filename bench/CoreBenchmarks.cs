/*
 * Times two engine operations on scenes built in code: stepping a frame, and cloning an object
 * tree. Each method creates its own headless host, builds its objects, reports through Measure and
 * shuts its world down, so the two share no state.
 */
using Engine;

namespace Bench;

/// <summary>Frame overhead and instantiation of the engine core.</summary>
public static class CoreBenchmarks
{
    /// <summary>
    /// Its update is a single addition, so the frame figure mostly reflects the engine's own cost.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float angle;

        protected internal override void Update() => angle += Time.DeltaTime;
    }

    /// <summary>One headless frame over 2,000 objects of which 1,000 run a frame step.</summary>
    public static void Frame()
    {
        var host = HeadlessHost.Create();
        var root = new GameObject("root");
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("o" + i);
            go.Transform.SetParent(root.Transform, false);
            if (i % 2 == 0) go.AddComponent<Spinner>();
        }
        // Steps before timing, keeping first-frame work out of the median.
        host.Step(10);
        var ns = Measure.MedianNanoseconds(host.Step, 1000);
        Measure.Report("frame_2000_objects_1000_updates", ns / 1000.0, "us");
        Measure.Report("frame_alloc", Measure.AllocatedBytesPerCall(host.Step), "B/frame");
        host.World.Shutdown();
    }

    /// <summary>Instantiating a 500-object template with a component on each object.</summary>
    public static void Instantiate()
    {
        var host = HeadlessHost.Create();
        var template = new GameObject("template");
        // 499 children plus the root make 500 objects.
        for (var i = 0; i < 499; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.SetParent(template.Transform, false);
            go.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
            go.AddComponent<MeshRenderer>();
        }
        // Destroying each clone at once keeps the world from growing between calls; the time
        // therefore includes destruction.
        var ns = Measure.MedianNanoseconds(() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template)), 20, 11);
        Measure.Report("instantiate_500_objects", ns / 1e6, "ms");
        host.World.Shutdown();
    }
}
