/*
 * Builds and runs the web server, doing the steps that can fail before it accepts requests.
 * Settings come first, then the substitution tables, then the store; an unusable table file ends
 * the process with exit code 2 and an unusable database with 3. Services are registered before
 * Build, the database is migrated after it, and only then are middleware and endpoints added and
 * Run called. Run blocks until shutdown, after which the exit code is 0.
 */
using System.Net;
using System.Threading.RateLimiting;
using HushGo.Server;
using HushGo.Server.Content;
using HushGo.Server.Protocol;
using HushGo.Server.Storage;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.FileProviders;
using ZQGame.Base;

// The companion server of Hush Go: the game's leaderboard messages, the ad rule file, the
// cross-promotion list and its pictures, and a health check. Settings: appsettings.json beside
// the program, overridden by the environment (docs/server.md).
var builder = WebApplication.CreateBuilder(new WebApplicationOptions
{
    Args = args,
    // Settings, tables and content ship beside the program, wherever it is started from.
    ContentRootPath = AppContext.BaseDirectory,
});
// Get returns null when the configuration holds nothing to bind, hence the defaults. This one
// instance is used below and injected into the services.
var settings = builder.Configuration.Get<ServerSettings>() ?? new ServerSettings();
builder.Services.AddSingleton(settings);

var tableFile = Path.Combine(builder.Environment.ContentRootPath, settings.Protocol.TableFile);
// Stands as the reason only when the file is missing; otherwise Parse overwrites it.
var tableError = "it does not exist";
var tables = File.Exists(tableFile) ? ByteTables.Parse(File.ReadAllText(tableFile), out tableError) : null;
if (tables is null)
{
    Console.Error.WriteLine($"error: the substitution table file {tableFile} cannot be used: {tableError}");
    return 2;
}
builder.Services.AddSingleton(new MessageCodec(tables));
builder.Services.AddSingleton<MessageRules>();
// Created here rather than by the container, so that a failure becomes a message and exit code 3.
ILeaderboardStore store;
try
{
    store = StoreFactory.Create(settings, builder.Environment);
}
catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
{
    Console.Error.WriteLine("error: the leaderboard database cannot be used: " + e.Message);
    return 3;
}
builder.Services.AddSingleton(store);
builder.Services.AddSingleton<ScoreWriter>();
// Hands the host the singleton registered above. Registering the type directly would make a second
// writer, and the endpoint would submit to one the host never started.
builder.Services.AddHostedService(s => s.GetRequiredService<ScoreWriter>());
builder.Services.AddSingleton<MessageEndpoint>();
builder.Services.AddSingleton<PromotionList>();
builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");

builder.WebHost.ConfigureKestrel(k =>
{
    k.Limits.MaxRequestBodySize = settings.Limits.MaxBodyBytes;
    k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.Limits.HeadersTimeoutSeconds);
    k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
    k.AddServerHeader = false;
});
// On time-out the middleware cancels RequestAborted, the token the handlers pass on to their reads
// and store calls.
builder.Services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy
{
    Timeout = TimeSpan.FromSeconds(settings.Limits.RequestTimeoutSeconds),
    TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
});
if (settings.Limits.RequestsPerSecondPerClient > 0)
{
    builder.Services.AddRateLimiter(o =>
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // Each remote address has its own bucket, which starts full. With a burst of 20 and a rate
        // of 5, a client may send 20 requests at once and then 5 a second; the next one is
        // rejected immediately because nothing queues.
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
            RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, settings.Limits.BurstPerClient),
                TokensPerPeriod = settings.Limits.RequestsPerSecondPerClient,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    });
}
if (settings.TrustedProxies.Count > 0)
{
    builder.Services.Configure<ForwardedHeadersOptions>(o =>
    {
        // Only the client address is taken from the proxy; the request's scheme and host stay as
        // the proxy sent them.
        o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
        // Entries must be single IP addresses; a host name or an address range does not parse.
        foreach (var p in settings.TrustedProxies) o.KnownProxies.Add(IPAddress.Parse(p));
    });
}

var app = builder.Build();
try
{
    // Runs before app.Run, so no request meets an outdated schema.
    await store.MigrateAsync(app.Lifetime.ApplicationStopping);
}
catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine("error: the leaderboard database cannot be used: " + e.Message);
    return 3;
}
ServerLog.StoreOpened(app.Logger, (store as SqlLeaderboardStore)?.Description, Schema.Latest);

// Must come before the rate limiter, which partitions by RemoteIpAddress; the other way round, all
// clients behind one proxy would share a bucket.
if (settings.TrustedProxies.Count > 0) app.UseForwardedHeaders();
if (settings.Limits.RequestsPerSecondPerClient > 0) app.UseRateLimiter();
app.UseRequestTimeouts();

var content = Path.Combine(app.Environment.ContentRootPath, settings.Content.Folder);
ServeFolder(Path.Combine(content, "Config"), "/Config");
// Resolving PromotionList here constructs it, so its file is read at start-up and not on the first
// request.
ServeFolder(app.Services.GetRequiredService<PromotionList>().PictureFolder, PromotionList.PicturePath);

var messages = app.Services.GetRequiredService<MessageEndpoint>();
// The id is bound as text, so a malformed one still reaches Handle, which logs and refuses it.
app.MapPost(settings.Protocol.MessagePath.TrimEnd('/') + "{id}", (HttpContext c, string id) => messages.Handle(c, id));
var promotions = app.Services.GetRequiredService<PromotionList>();
app.MapPost(settings.Content.PromotionPath, promotions.Handle);
app.MapHealthChecks("/health");

app.Run();
return 0;

// Static files of one content folder, under one request path (rule files, pictures). Missing folders serve nothing.
void ServeFolder(string folder, string requestPath)
{
    // PhysicalFileProvider throws for a missing directory. A folder created later is served only
    // after a restart.
    if (!Directory.Exists(folder)) return;
    app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(folder), RequestPath = requestPath });
}

/// <summary>Healthy when the leaderboard database answers.</summary>
internal sealed class StoreHealthCheck(ILeaderboardStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await store.PingAsync(cancellationToken) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("the database does not answer");
}
