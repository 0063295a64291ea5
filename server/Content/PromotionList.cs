/*
 * Reads a promotion file into memory once and answers POST requests from that copy. The
 * constructor runs Load, which fills _entries; after that Handle only reads the list, so
 * concurrent requests need no lock, and a changed file takes effect at the next start. A missing
 * file or malformed JSON is logged and leaves the list empty, while a bad request is logged and
 * answered with 400. Start-up serves PictureFolder under PicturePath, the same path Handle puts
 * into each ImgUrl, so the two must stay in step.
 */
using System.Text.Json;

namespace HushGo.Server.Content;

/// <summary>
/// The cross-promotion service: POST {"PackageName": …} answers {"list": [{ClientType, ImgUrl,
/// LinkUrl}, …]} with every promotion of promotions.json except those of the asking app itself.
/// Pictures are served from promo/ beside it; the list is read once at start-up, and entries
/// that name a missing picture or a link that is not http(s) are left out with a warning.
/// </summary>
public sealed class PromotionList
{
    /// <summary>
    /// Shared by the file, the requests and the replies. With no naming policy set, names are
    /// matched case-sensitively when read and written exactly as declared.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { MaxDepth = 8, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<Entry> _entries = [];
    /// <summary>
    /// Empty means that Handle builds the base from each request. Trailing slashes are trimmed
    /// because PicturePath brings its own leading one.
    /// </summary>
    private readonly string _publicBase;
    private readonly int _maxBody;
    private readonly ILogger<PromotionList> _log;

    public PromotionList(ServerSettings settings, IHostEnvironment env, ILogger<PromotionList> log)
    {
        _log = log;
        _maxBody = settings.Limits.MaxBodyBytes;
        _publicBase = settings.Content.PublicBase.TrimEnd('/');
        var folder = Path.Combine(env.ContentRootPath, settings.Content.Folder);
        PictureFolder = Path.Combine(folder, "promo");
        // PictureFolder must be set before this call, since Load looks for each picture there.
        Load(Path.Combine(folder, "promotions.json"));
    }

    public string PictureFolder { get; }

    public const string PicturePath = "/promo";

    public int Count => _entries.Count;

    private sealed class Entry
    {
        public int ClientType { get; set; }
        public string? Image { get; set; }
        public string? LinkUrl { get; set; }
        public string? Package { get; set; }
    }

    private sealed class FileShape
    {
        /// <summary>
        /// Lower case because it has to equal the file's JSON key. Entries are nullable since a
        /// JSON array may hold null.
        /// </summary>
        public List<Entry?>? promotions { get; set; }
    }

    private sealed class Request
    {
        public string? PackageName { get; set; }
    }

    private void Load(string file)
    {
        if (!File.Exists(file))
        {
            ServerLog.NoPromotionList(_log, file);
            return;
        }
        FileShape? shape;
        try
        {
            shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllBytes(file), s_json);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            ServerLog.PromotionListUnreadable(_log, file, e.Message);
            return;
        }
        // A file holding JSON null, or one without the key, gives an empty loop.
        foreach (var e in shape?.promotions ?? [])
        {
            if (e is null) continue;
            // Comparing with GetFileName admits bare file names only: "sub/a.png" becomes "a.png",
            // differs and is left out.
            if (e.Image is null || e.Image != Path.GetFileName(e.Image) || !File.Exists(Path.Combine(PictureFolder, e.Image)))
            {
                ServerLog.PromotionWithoutPicture(_log, e.Image);
                continue;
            }
            if (!Uri.TryCreate(e.LinkUrl, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeHttp))
            {
                ServerLog.PromotionWithBadLink(_log, e.LinkUrl);
                continue;
            }
            _entries.Add(e);
        }
        ServerLog.PromotionsRead(_log, _entries.Count, file);
    }

    public async Task Handle(HttpContext context)
    {
        var token = context.RequestAborted;
        Request? request = null;
        var reason = "";
        // Without a Content-Length this comparison is false, so such a body is measured after it
        // has been copied.
        if (context.Request.ContentLength > _maxBody)
        {
            reason = "the body is too large";
        }
        else
        {
            try
            {
                using var limited = new MemoryStream();
                await context.Request.Body.CopyToAsync(limited, token);
                if (limited.Length > _maxBody) reason = "the body is too large";
                else request = JsonSerializer.Deserialize<Request>(limited.ToArray(), s_json);
            }
            catch (JsonException e)
            {
                reason = "the body is not a promotion request: " + e.Message;
            }
        }
        if (reason.Length == 0 && string.IsNullOrEmpty(request?.PackageName)) reason = "no PackageName";
        if (reason.Length != 0)
        {
            ServerLog.PromotionRequestRefused(_log, context.Connection.RemoteIpAddress, reason);
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var publicBase = _publicBase.Length != 0 ? _publicBase : $"{context.Request.Scheme}://{context.Request.Host}";
        var list = new List<object>();
        foreach (var e in _entries)
        {
            // The comparison is ordinal and case-sensitive. An entry without a Package matches no
            // request and is offered to every app.
            if (e.Package == request!.PackageName) continue;
            // The anonymous type's member names become the JSON names, so renaming one changes the
            // reply. Escaping turns "my pic.png" into "my%20pic.png".
            list.Add(new { e.ClientType, ImgUrl = publicBase + PicturePath + "/" + Uri.EscapeDataString(e.Image!), e.LinkUrl });
        }
        // The game reads the members by their exact names, so no camel-casing.
        await context.Response.WriteAsJsonAsync(new { list }, s_json, token);
    }
}
