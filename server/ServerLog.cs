/*
 * Declares the server's log events as partial methods whose bodies the .NET logging source
 * generator writes from the attributes. Each placeholder in a message is filled from the parameter
 * of the same name, compared without regard to case, so renaming one side means renaming the
 * other. The logger comes in as an argument, so the class keeps no state and the caller's category
 * is used.
 */
using System.Net;

namespace HushGo.Server;

/// <summary>
/// The server's log lines, written once each: the message templates are parsed at build time and
/// nothing is formatted for a level that is off.
/// </summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Leaderboard in {Store}, schema version {Version}")]
    public static partial void StoreOpened(ILogger log, string? store, int version);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused message {Id} from {Client}: the body is larger than {Max} bytes")]
    public static partial void BodyTooLarge(ILogger log, object id, IPAddress? client, int max);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused message {Id} from {Client}: {Reason}")]
    public static partial void MessageRefused(ILogger log, object id, IPAddress? client, string reason);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception. ScoreWriter logs this once per failed batch, with the number of submits in it,
    /// and then passes the same exception to each waiting request.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Writing {Count} score submits failed")]
    public static partial void SubmitsFailed(ILogger log, Exception e, int count);

    [LoggerMessage(Level = LogLevel.Information, Message = "No promotion list at {File}: the list is empty")]
    public static partial void NoPromotionList(ILogger log, string file);

    [LoggerMessage(Level = LogLevel.Error, Message = "The promotion list {File} cannot be read, so it is empty: {Reason}")]
    public static partial void PromotionListUnreadable(ILogger log, string file, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Promotion left out: its picture '{Image}' is not a file in promo/")]
    public static partial void PromotionWithoutPicture(ILogger log, string? image);

    /// <summary>
    /// The link is logged as received and may be null.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Promotion left out: its link '{Link}' is not an http(s) address")]
    public static partial void PromotionWithBadLink(ILogger log, string? link);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Count} promotion(s) from {File}")]
    public static partial void PromotionsRead(ILogger log, int count, string file);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused promotion request from {Client}: {Reason}")]
    public static partial void PromotionRequestRefused(ILogger log, IPAddress? client, string reason);
}
