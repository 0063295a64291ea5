/*
 * Turns each POST into one call on the score writer or the store. Handle parses the id, reads the
 * body under a size cap and picks a method by id. That method calls Read, which decodes and checks
 * the message; a null result means the refusal is already set, so the method just returns. Scores
 * go through ScoreWriter, while rankings and profile changes go straight to the store and are
 * answered through Reply. Nothing is kept between requests, so one instance can serve them
 * concurrently.
 */
using System.Globalization;
using HushGo.Server.Storage;

namespace HushGo.Server.Protocol;

/// <summary>
/// POST {message path}{combined id}: the game's leaderboard messages. 20005 stores a score (empty
/// reply), 20006 answers the ranking, 20007 and 20008 set country and nickname and confirm them.
/// An unknown id, a body that does not decode, or one that breaks a rule is refused with 400;
/// the reason goes to the log, never to the store.
/// </summary>
public sealed class MessageEndpoint(MessageCodec codec, MessageRules rules, ILeaderboardStore store, ScoreWriter writer, ServerSettings settings, ILogger<MessageEndpoint> log)
{
    private readonly int _maxBody = settings.Limits.MaxBodyBytes;
    /// <summary>
    /// A setting of 0 becomes 1 and one of 500 becomes 100, which bounds both the query and the
    /// reply.
    /// </summary>
    private readonly int _top = Math.Clamp(settings.Leaderboard.TopRows, 1, 100);

    public async Task Handle(HttpContext context, string id)
    {
        var token = context.RequestAborted;
        // NumberStyles.None allows digits only, so "+20005", " 20005" and "-1" fail, as does
        // 4294967296, which overflows uint.
        if (!uint.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var messageId))
        {
            Refuse(context, id, "the message id is not a number");
            return;
        }
        var body = await ReadBody(context, token);
        if (body is null)
        {
            ServerLog.BodyTooLarge(log, id, context.Connection.RemoteIpAddress, _maxBody);
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            // The rest of the body is not read, so the connection cannot carry another request.
            context.Response.Headers.Connection = "close";
            return;
        }
        switch (messageId)
        {
            case MessageIds.RankSend:
                await Submit(context, body, token);
                break;
            case MessageIds.RankQuest:
                await Quest(context, body, token);
                break;
            case MessageIds.RankSendCountryID:
                await Country(context, body, token);
                break;
            case MessageIds.RankSendNickName:
                await Nickname(context, body, token);
                break;
            default:
                Refuse(context, id, "unknown message id");
                break;
        }
    }

    /// <summary>The message, or null (refused, with the reason logged) when it does not decode or breaks a rule.</summary>
    private T? Read<T>(HttpContext context, uint id, byte[] body, Func<T, string> check) where T : class
    {
        // Decode undoes the substitution inside the array itself, so body no longer holds the wire
        // bytes afterwards and must not be decoded a second time.
        var m = codec.Decode<T>(body, out var reason);
        // Runs only on a decoded message and replaces the empty reason; after a failed decode,
        // Decode's own reason is kept for the log.
        if (m is not null) reason = check(m);
        if (m is not null && reason.Length == 0) return m;
        Refuse(context, id, reason);
        return null;
    }

    private async Task Submit(HttpContext context, byte[] body, CancellationToken token)
    {
        // Every check runs before First picks a reason, so each must cope with null fields
        // whatever the others found. Their order decides which reason is logged. Passing them is
        // what justifies the null-forgiving operators on Machine and NickName further down.
        var m = Read<GameRank>(context, MessageIds.RankSend, body, m =>
            MessageRules.First(rules.CheckSender(m.KindID, m.Machine), rules.CheckNickname(m.NickName), rules.CheckRankType(m.RankType), rules.CheckValue(m.Num)));
        if (m is null) return;
        // Cancellation is let through to the framework, which handles time-outs and dropped
        // connections; other failures become 503.
        try
        {
            await writer.SubmitAsync(new ScoreSubmit(m.KindID, m.Machine!, m.RankType, m.NickName!, m.Num), token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The writer has logged why; the client may send again later.
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
    }

    private async Task Quest(HttpContext context, byte[] body, CancellationToken token)
    {
        var m = Read<PlayerRankDataQuest>(context, MessageIds.RankQuest, body, m => MessageRules.First(rules.CheckSender(m.KindID, m.Machine), rules.CheckRankType(m.rankType)));
        if (m is null) return;
        var ranking = await store.GetRankingAsync(m.KindID, m.rankType, m.Machine!, _top, token);
        // A machine without a score or profile still gets a full reply, with 0 for rank, value and
        // country and an empty nickname.
        var reply = new GameRankList
        {
            RankType = m.rankType,
            UserRank = ranking.Own?.Rank ?? 0,
            UserNum = ranking.Own?.Value ?? 0,
            UserNickName = ranking.OwnProfile?.NickName ?? "",
            UserCountryID = ranking.OwnProfile?.Country ?? 0,
        };
        foreach (var r in ranking.Top)
            reply.list.Add(new GameRankListInfo { Rank = r.Rank, NickName = r.NickName, Num = r.Value, CountryID = r.Country, Machine = r.Machine });
        await Reply(context, MessageIds.RankQuest, reply, token);
    }

    private async Task Country(HttpContext context, byte[] body, CancellationToken token)
    {
        var m = Read<GameRankCountry>(context, MessageIds.RankSendCountryID, body, m => MessageRules.First(rules.CheckSender(m.KindID, m.Machine), rules.CheckCountry(m.CountryID)));
        if (m is null) return;
        var profile = await store.SetCountryAsync(m.KindID, m.Machine!, m.CountryID, token);
        // Confirms the country in the profile the store returned, not the one in the request.
        await Reply(context, MessageIds.RankSendCountryID, new CountryBack { KindID = m.KindID, Machine = m.Machine, CountryID = profile.Country }, token);
    }

    private async Task Nickname(HttpContext context, byte[] body, CancellationToken token)
    {
        var m = Read<GameRankNickName>(context, MessageIds.RankSendNickName, body, m => MessageRules.First(rules.CheckSender(m.KindID, m.Machine), rules.CheckNickname(m.NickName)));
        if (m is null) return;
        var profile = await store.SetNicknameAsync(m.KindID, m.Machine!, m.NickName!, token);
        await Reply(context, MessageIds.RankSendNickName, new NickNameBack { KindID = m.KindID, Machine = m.Machine, NickName = profile.NickName }, token);
    }

    /// <summary>
    /// Leaves the status at its default of 200. The message id travels in the first four bytes of
    /// the body, so ContentLength is taken from the encoded bytes, not from the JSON.
    /// </summary>
    private async Task Reply<T>(HttpContext context, uint id, T reply, CancellationToken token)
    {
        var bytes = codec.EncodeReply(id, reply);
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, token);
    }

    /// <summary>
    /// The id is an object because Handle passes the raw text and Read passes the number. This only
    /// sets the status and writes no body; the caller has to return afterwards.
    /// </summary>
    private void Refuse(HttpContext context, object id, string reason)
    {
        ServerLog.MessageRefused(log, id, context.Connection.RemoteIpAddress, reason);
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
    }

    /// <summary>The whole body, or null once it passes the cap (whatever Content-Length said).</summary>
    private async Task<byte[]?> ReadBody(HttpContext context, CancellationToken token)
    {
        if (context.Request.ContentLength > _maxBody) return null;
        // Sized to the announced length, or to one byte over the cap when none is given; that
        // extra byte is how an oversized body shows itself.
        var buffer = new byte[Math.Min(_maxBody + 1, (int)(context.Request.ContentLength ?? _maxBody + 1L))];
        var read = 0;
        while (true)
        {
            // A full buffer needs room before the next read, because reading into empty memory
            // returns 0 and would look like the end. With a cap of 4096 and 100 announced bytes,
            // the buffer fills at 100, grows to 4097, and the next read returns 0 and ends the
            // loop.
            if (read == buffer.Length)
            {
                // Here 4097 bytes have arrived against a cap of 4096, so the body is too large.
                if (buffer.Length > _maxBody) return null;
                Array.Resize(ref buffer, _maxBody + 1);
            }
            var n = await context.Request.Body.ReadAsync(buffer.AsMemory(read), token);
            if (n == 0) break;
            read += n;
        }
        if (read > _maxBody) return null;
        // Cut to the bytes received, since leftover zeros would go through the table and reach the
        // JSON parser as trailing data.
        return read == buffer.Length ? buffer : buffer[..read];
    }
}
