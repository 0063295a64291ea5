using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench;

/// <summary>
/// Runs the nanosecond-scale benchmarks on BenchmarkDotNet (warm-up, pilot, outlier removal,
/// allocation per operation) and prints each as the bench's usual "name: value unit" lines:
/// the median time and the bytes allocated per operation. In process, so no project is
/// generated or built for each run.
/// </summary>
public static class MicroRunner
{
    /// <summary>Runs every benchmark of <typeparamref name="T"/>; each reports under its method's description.</summary>
    public static void Run<T>()
    {
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.ShortRun.WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddExporter(new FigureLines())
            .AddLogger(new ErrorsOnly())
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<T>(config);
        foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical)) Console.Error.WriteLine($"error: {error.Message}");
    }

    /// <summary>The summary as the bench's figure lines, on the console.</summary>
    private sealed class FigureLines : IExporter
    {
        public string Name => nameof(FigureLines);

        public void ExportToLog(Summary summary, ILogger logger) { }

        // Called once per run for every exporter: the figures go to the console, no file is written.
        public IEnumerable<string> ExportToFiles(Summary summary, ILogger consoleLogger)
        {
            foreach (var report in summary.Reports) Print(report);
            return [];
        }
    }

    private static void Print(BenchmarkReport report)
    {
        var name = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'');
        if (report.ResultStatistics is not { } stats)
        {
            Console.Error.WriteLine($"error: {name} produced no result");
            return;
        }
        Measure.Report(name, stats.Median, "ns");
        var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
        if (bytes is { } b) Measure.Report(name + "_alloc", b, "B/op");
    }

    /// <summary>BenchmarkDotNet's progress is long; only its errors are shown.</summary>
    private sealed class ErrorsOnly : ILogger
    {
        public string Id => nameof(ErrorsOnly);

        public int Priority => 0;

        public void Write(LogKind logKind, string text)
        {
            if (logKind == LogKind.Error) Console.Error.Write(text);
        }

        public void WriteLine() { }

        public void WriteLine(LogKind logKind, string text)
        {
            if (logKind == LogKind.Error) Console.Error.WriteLine(text);
        }

        public void Flush() { }
    }
}
