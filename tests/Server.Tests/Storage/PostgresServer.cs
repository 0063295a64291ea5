using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Server.Tests.Storage;

/// <summary>
/// A throw-away PostgreSQL server for the storage tests: initdb into a temporary folder, started
/// with pg_ctl on a free loopback port, stopped and deleted at the end. PostgreSQL refuses to run
/// as root, so under root the folder is handed to the "postgres" user (or "nobody") and the
/// server runs as that user through runuser. <see cref="Unavailable"/> says why it cannot start.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    private readonly string? _bin;
    private readonly string? _runAs;

    public PostgresServer()
    {
        _bin = FindBinaries();
        if (_bin is null)
        {
            Unavailable = "the PostgreSQL server binaries (initdb, pg_ctl) are not installed";
            return;
        }
        if (Environment.IsPrivilegedProcess)
        {
            _runAs = UserExists("postgres") ? "postgres" : "nobody";
            if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser"))
            {
                Unavailable = "running as root, and runuser (to start PostgreSQL as another user) is missing";
                return;
            }
        }
        Folder = Path.Combine(Path.GetTempPath(), "hushgo-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (_runAs is not null) Run("chown", ["-R", _runAs, Folder], asUser: false);
        Port = FreePort();
        var data = Path.Combine(Folder, "data");
        Run(Path.Combine(_bin, "initdb"), ["-D", data, "-U", "test", "--auth=trust", "-E", "UTF8", "--no-sync"]);
        // fsync off: a test database needs no crash safety, and it keeps the suite quick.
        Run(Path.Combine(_bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(Folder, "server.log"), "-w", "-t", "30",
            "-o", $"-p {Port} -k {Folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off", "start"]);
        Started = true;
    }

    /// <summary>Why no server could be started; null when it runs.</summary>
    public string? Unavailable { get; private set; }

    public bool Started { get; }

    public string? Folder { get; }

    public int Port { get; }

    /// <summary>A connection string whose tables live in a schema of their own (created here), so each test starts empty.</summary>
    public string FreshSchema()
    {
        var schema = "t" + Guid.NewGuid().ToString("N");
        using (var c = new Npgsql.NpgsqlConnection(Connection("postgres")))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE SCHEMA " + schema;
            cmd.ExecuteNonQuery();
        }
        return Connection("postgres") + ";Search Path=" + schema;
    }

    public string Connection(string database) => $"Host=127.0.0.1;Port={Port};Username=test;Database={database};Pooling=true";

    private string Run(string file, string[] args, bool asUser = true)
    {
        var psi = new ProcessStartInfo(asUser && _runAs is not null ? "runuser" : file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asUser && _runAs is not null)
        {
            psi.ArgumentList.Add("-u");
            psi.ArgumentList.Add(_runAs);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(file);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {error.Result}{output.Result}");
        return output.Result;
    }

    private static string? FindBinaries()
    {
        var candidates = new List<string>();
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0).Select(d => Path.Combine(d, "bin")));
        candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static bool UserExists(string name) => File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (Started)
        {
            try { Run(Path.Combine(_bin!, "pg_ctl"), ["-D", Path.Combine(Folder!, "data"), "-m", "immediate", "-w", "stop"]); }
            catch (Exception) { }
        }
        if (Folder is not null)
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
