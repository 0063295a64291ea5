/*
 * Measures what game services cost on headless hosts: sending an analytics event, then a frame
 * with fifty cooldowns set, and last the smaller services handed to MicroRunner. The first two
 * parts each create a host and shut its world down before the next part starts.
 */
using Engine;
using InformationCollection;
using InformationCollection.Clients;
using ZQBasic.Common;

namespace Bench;

/// <summary>Analytics dispatch and the per-frame cost of cooldowns; the smaller services in <see cref="ServiceBenchmarks"/>.</summary>
public static class ServicesBenchmarks
{
    public static void Run()
    {
        Analytics();
        FrameServices();
        // The event post, timers and the transition machine's tick run on BenchmarkDotNet.
        MicroRunner.Run<ServiceBenchmarks>();
    }

    private static void Analytics()
    {
        // DataFolder.Path is process-wide, so it points at a temporary folder before the host and
        // the manager are created and is put back at the end.
        var dir = Directory.CreateTempSubdirectory("bench-analytics");
        var oldData = DataFolder.Path;
        DataFolder.Path = dir.FullName;
        var host = HeadlessHost.Create();
        var mgr = ICMgr.Creat();
        // Waits at most 600 frames for the client; the measurements follow either way.
        for (var i = 0; i < 600 && !FacebookClient.IsInitialized; i++) host.Step();
        void Send() => mgr.SendEvent("Level_Start", "3", IcSdkEnum.All);
        void SendNone() => mgr.SendEvent("Level_Start", "3", IcSdkEnum.NLT);
        Measure.Report("analytics_dispatch_3_back_ends_recorded", Measure.MedianNanoseconds(Send, 500) / 1000.0, "us");
        Measure.Report("analytics_dispatch_alloc", Measure.AllocatedBytesPerCall(Send, 500), "B/call");
        Measure.Report("analytics_dispatch_no_back_end_selected", Measure.MedianNanoseconds(SendNone, 10_000), "ns");
        host.World.Shutdown();
        // Closed before the folder is deleted, since Windows refuses to delete an open file.
        ClientRecorder.CloseAll();
        DataFolder.Path = oldData;
        dir.Delete(true);
    }

    private static void FrameServices()
    {
        var host = HeadlessHost.Create();
        host.Step(5);
        var baseline = Measure.AllocatedBytesPerCall(host.Step, 500);

        for (var i = 0; i < 50; i++) CDMgr.SetCD("cd" + i, 1e6f, 0);
        host.Step(5);
        // Only the allocation is net of the baseline; the time below is for the whole frame.
        Measure.Report("cdmgr_frame_50_cooldowns_alloc", Measure.AllocatedBytesPerCall(host.Step, 500) - baseline, "B/frame");
        Measure.Report("cdmgr_frame_50_cooldowns", Measure.MedianNanoseconds(host.Step, 1000) / 1000.0, "us");

        host.World.Shutdown();
    }
}
