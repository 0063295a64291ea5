/*
 * Gives each test its own data folder and headless host, and gathers what the clients record and
 * what is logged. The constructor redirects the process-wide data folder and subscribes to static
 * events; Dispose undoes both, so two fixtures must not be live at once. Tests read the results
 * through Calls, which parses the lines kept in memory and not the files.
 */
using System.Text.Json;
using Engine;
using InformationCollection.Clients;

namespace Analytics.Tests;

/// <summary>A fresh world, data folder and set of local clients; collects every recorded client call.</summary>
public class AnalyticsFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly DirectoryInfo Data = Directory.CreateTempSubdirectory("analytics");
    /// <summary>
    /// Read by the field initialiser, before the constructor body redirects the folder, so Dispose
    /// can put the earlier path back.
    /// </summary>
    private readonly string _oldData = DataFolder.Path;
    private readonly List<(string service, string line)> _lines = [];
    protected readonly List<(LogType type, string text)> LogLines = [];

    protected AnalyticsFixture()
    {
        Log.ConsoleEnabled = false;
        Log.MessageReceived += OnLog;
        DataFolder.Path = Data.FullName;
        ClientRecorder.CloseAll();
        Host = HeadlessHost.Create();
        ClientRecorder.LineWritten += OnLine;
    }

    public virtual void Dispose()
    {
        // Static events would otherwise keep this fixture alive and feed it the next test's lines.
        // The recorders are closed before the folder is deleted, since an open file can block
        // that.
        ClientRecorder.LineWritten -= OnLine;
        Log.MessageReceived -= OnLog;
        ClientRecorder.CloseAll();
        DataFolder.Path = _oldData;
        Data.Delete(true);
        GC.SuppressFinalize(this);
    }

    private void OnLine(string service, string line) => _lines.Add((service, line));

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (LogLines) LogLines.Add((type, condition));
    }

    /// <summary>The recorded calls of one service, as JSON objects, optionally of one kind.</summary>
    protected List<JsonElement> Calls(string service, string? call = null) =>
        [.. _lines.Where(l => l.service == service)
                  .Select(l => JsonDocument.Parse(l.line).RootElement)
                  .Where(e => call is null || e.GetProperty("call").GetString() == call)];

    protected static string Name(JsonElement e) => e.GetProperty("name").GetString()!;

    /// <summary>Steps frames until the Facebook client has finished its initialisation.</summary>
    protected void WaitForFacebook()
    {
        // At most 600 frames, so a client that never gets ready fails the test instead of hanging
        // it.
        for (var i = 0; i < 600 && !FacebookClient.IsInitialized; i++) Host.Step();
        if (!FacebookClient.IsInitialized) throw new InvalidOperationException("the Facebook client never finished initialising");
    }
}
