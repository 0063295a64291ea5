/*
 * Starts the real program as child processes on one data folder and checks that a second copy
 * exits with code 1 and a message while the first lives, and that a copy runs through once the
 * first is killed. The test keeps hold of the first process itself and uses Run for the copies
 * that end by themselves. Both go through Start, which redirects both output streams and drains
 * only standard output, so whoever calls it must read standard error.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace App.Tests;

/// <summary>Two copies of the real program on one data folder.</summary>
public sealed class SingleCopyTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_is_refused_until_the_first_is_killed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "single-copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var first = Start("--headless", "--data-dir", folder);
            // Usings are disposed in reverse order, so the kill runs while the Process object is
            // still usable. Declared the other way round, HasExited would throw on a disposed
            // object, the catch would swallow it and the program would live on.
            using var killFirst = new KillOnDispose(first);
            // Reading starts now but is awaited only after the kill: it ends when the stream
            // closes, and until then it keeps the first copy from blocking on a full error pipe.
            var firstErrors = first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            // The store file appears only after the first copy holds the folder.
            var deadline = DateTime.UtcNow + Patience;
            while (!File.Exists(Path.Combine(folder, "settings.db")) && DateTime.UtcNow < deadline && !first.HasExited) Thread.Sleep(20);
            Assert.False(first.HasExited, "the first copy ended by itself");

            var (code, error) = await Run("--headless", "--frames", "2", "--data-dir", folder);
            Assert.Equal(1, code);
            Assert.Contains($"Another copy of the game is already running with the data folder {folder}.", error, StringComparison.Ordinal);

            first.Kill();
            // Kill only asks for the end; the next copy must not start before the process is
            // really gone.
            first.WaitForExit();
            await firstErrors;
            (code, error) = await Run("--headless", "--frames", "2", "--data-dir", folder);
            Assert.True(code == 0, error);
        }
        finally
        {
            // By now the usings inside the try have killed the first copy. A folder that still
            // cannot be deleted must not hide the test's own result.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A copy started without a frame limit must never outlive a failed test.</summary>
    private sealed class KillOnDispose(Process process) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // Standard output is not looked at; drain it so the program can never block on a full pipe.
        p.OutputDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    private static async Task<(int code, string error)> Run(params string[] args)
    {
        using var p = Start(args);
        var error = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!p.WaitForExit(Patience))
        {
            p.Kill();
            // The test expects 0 or 1, so -1 fails either check and a hang is reported through the
            // error text.
            return (-1, "the program did not end");
        }
        // The wait with a timeout can return before the redirected output has been handled to its
        // end; this overload waits for that too.
        p.WaitForExit();
        return (p.ExitCode, await error);
    }

    private static string DotnetHost()
    {
        var exe = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "dotnet.exe" : "dotnet";
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // The core library lies in root/shared/framework name/version, so three steps up from its
        // folder give the root that holds the host.
        var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."));
        var host = Path.Combine(root, exe);
        // A bare name leaves the search to the system's path.
        return File.Exists(host) ? host : exe;
    }
}
