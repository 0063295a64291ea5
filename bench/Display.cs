using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>What the window benchmarks need around them: a display, and the machine's load beside their figures.</summary>
public static class Display
{
    private const string UnderXvfb = "HUSHGO_BENCH_UNDER_XVFB";

    /// <summary>
    /// True when this process has a display to open windows on. Without one, the benchmark group
    /// <paramref name="group"/> is run again in a bench process under xvfb-run (its figures are
    /// printed from there) and false is returned; false also when xvfb-run is missing.
    /// </summary>
    public static bool Ensure(string group)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable(UnderXvfb) is not null)
        {
            Console.Error.WriteLine($"{group}: skipped, xvfb-run gave no display");
            return false;
        }
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", typeof(Display).Assembly.Location, group }) psi.ArgumentList.Add(a);
        psi.Environment[UnderXvfb] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"{group}: skipped, no display and no xvfb-run (run under a display or install xvfb)");
        }
        return false;
    }

    /// <summary>The one-minute load average (0 where the system does not report it).</summary>
    public static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}
