using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace TestSupport;

/// <summary>
/// The real server, started as its own process from the test folder on a free loopback port
/// (Kestrel picks it), with a fresh SQLite file unless the settings say otherwise. Its log is
/// collected for assertions; disposing stops the process.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerProcess(IDictionary<string, string>? settings = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "hushgo-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HushGo.Server.dll"));
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add("http://127.0.0.1:0");
        psi.Environment["Storage__SqlitePath"] = Path.Combine(Folder, "leaderboard.db");
        psi.Environment["Logging__Console__FormatterName"] = "simple";
        psi.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        // Tests send quicker than a player; the limiter has a test of its own.
        psi.Environment["Limits__RequestsPerSecondPerClient"] = "0";
        if (settings is not null) foreach (var (k, v) in settings) psi.Environment[k] = v;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _process.EnableRaisingEvents = true;
        _process.Exited += (_, _) => _listening.TrySetResult("");
        if (!_listening.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the server did not start:\n" + Log);
        BaseUrl = _listening.Task.Result;
        if (BaseUrl.Length == 0)
        {
            _process.WaitForExit(); // the rest of its output
            throw new InvalidOperationException($"the server exited with {_process.ExitCode}:\n" + Log);
        }
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    public string MessageUrl => BaseUrl + "GameStatic.asmx/GameStaticData";

    /// <summary>A folder of this server's own (its database lives there).</summary>
    public string Folder { get; }

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    /// <summary>Waits until the log has a line matching <paramref name="pattern"/>.</summary>
    public bool WaitForLog(string pattern, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (Regex.IsMatch(Log, pattern)) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private void Collect(string? line)
    {
        if (line is null) return;
        lock (_log) _log.AppendLine(line);
        var m = ListeningLine().Match(line);
        if (m.Success) _listening.TrySetResult(m.Groups[1].Value + "/");
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
