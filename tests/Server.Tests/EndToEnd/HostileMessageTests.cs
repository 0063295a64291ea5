/*
 * Posts bodies the server must turn down to a real server process and checks how each refusal
 * looks from outside. Each row of the case table travels through one loop that compares the
 * status, requires an empty reply and waits for the matching log line. Mismatches are collected
 * and asserted together, and a valid quest on the same server then shows that no refused body left
 * data behind. The rate limit test starts a server of its own, because its tight limits would
 * otherwise refuse the other requests.
 */
using System.Net;
using System.Text;
using TestSupport;
using Xunit;

namespace Server.Tests.EndToEnd;

/// <summary>Bodies the server must refuse: each gets its status, a reason in the log, and stores nothing.</summary>
public sealed class HostileMessageTests
{
    /// <summary>
    /// Thirty-two lower-case hex characters, the shape the machine id cases depart from. The
    /// closing quest asks with the same id, so a row or profile stored by mistake would show there.
    /// </summary>
    private const string Good = "0123456789abcdef0123456789abcdef";

    private static byte[] Scrambled(string json) => Wire.EncodeRequest(json);

    /// <summary>
    /// Only the machine is quoted by the template; the other arguments are pasted as raw JSON. A
    /// nickname therefore brings its own quotes, and passing 42 without them yields a JSON number
    /// where text belongs.
    /// </summary>
    private static string Submit(string machine = Good, string nick = "\"Ann\"", string type = "1", string num = "12.5", string kind = "1") =>
        $"{{\"KindID\":{kind},\"Machine\":\"{machine}\",\"NickName\":{nick},\"RankType\":{type},\"Num\":{num}}}";

    /// <summary>
    /// The reason is a literal fragment of the log line, not a pattern. Cases sit just past a limit
    /// where there is one: 17 characters against 16, country 0 and country 1000. The doubled
    /// backslashes leave a JSON escape in the body, so the control character and the emoji appear
    /// only once the server parses it.
    /// </summary>
    private static readonly (string name, string id, byte[] body, int status, string reason)[] s_bodies =
    [
        ("not scrambled (other tables)", "20005", Encoding.UTF8.GetBytes(Submit()), 400, "does not decode"),
        ("random bytes", "20005", [0x00, 0xff, 0x13, 0x37, 0x80], 400, "does not decode"),
        ("JSON null", "20005", Scrambled("null"), 400, "JSON null"),
        ("number where text goes", "20005", Scrambled(Submit(nick: "42")), 400, "does not decode"),
        ("deep nesting", "20005", Scrambled(new string('[', 64) + new string(']', 64)), 400, "does not decode"),
        ("machine id of another shape", "20005", Scrambled(Submit(machine: "' OR 1=1 --")), 400, "machine id"),
        ("upper-case machine id", "20005", Scrambled(Submit(machine: Good.ToUpperInvariant())), 400, "lower-case hex"),
        ("unknown kind", "20005", Scrambled(Submit(kind: "2")), 400, "game kind"),
        ("nickname too long", "20005", Scrambled(Submit(nick: "\"" + new string('n', 17) + "\"")), 400, "longer than 16"),
        ("nickname with a control character", "20005", Scrambled(Submit(nick: "\"a\\u0007b\"")), 400, "not allowed"),
        ("nickname of SQL", "20005", Scrambled(Submit(nick: "\"x');DROP TABLE scores;--\"")), 400, "not allowed"),
        ("nickname with an emoji", "20005", Scrambled(Submit(nick: "\"a\\ud83d\\ude00\"")), 400, "not allowed"),
        ("empty nickname", "20005", Scrambled(Submit(nick: "\"\"")), 400, "empty"),
        ("unknown rank type", "20005", Scrambled(Submit(type: "3")), 400, "rank type"),
        ("negative value", "20005", Scrambled(Submit(num: "-1")), 400, "outside"),
        ("huge value", "20005", Scrambled(Submit(num: "1e30")), 400, "outside"),
        ("country zero", "20007", Scrambled($"{{\"KindID\":1,\"Machine\":\"{Good}\",\"CountryID\":0}}"), 400, "country 0"),
        ("country past the range", "20007", Scrambled($"{{\"KindID\":1,\"Machine\":\"{Good}\",\"CountryID\":1000}}"), 400, "country 1000"),
        ("nickname change without machine", "20008", Scrambled("{\"KindID\":1,\"NickName\":\"Ann\"}"), 400, "machine id"),
        ("unknown message id", "20009", Scrambled(Submit()), 400, "unknown message id"),
        ("id that is not a number", "2000x", Scrambled(Submit()), 400, "not a number"),
        ("body over the cap", "20005", Scrambled(Submit(nick: "\"" + new string('n', 5000) + "\"")), 413, "larger than 4096"),
    ];

    [Fact]
    public async Task Hostile_bodies_are_refused_with_a_reason_in_the_log_and_nothing_is_stored()
    {
        using var server = new ServerProcess();
        using var http = new HttpClient();
        var token = TestContext.Current.CancellationToken;
        // Gathered instead of asserted one by one, so a single run reports each case that went
        // wrong.
        var failures = new List<string>();
        foreach (var (name, id, body, status, reason) in s_bodies)
        {
            HttpResponseMessage reply;
            try
            {
                reply = await http.PostAsync(server.MessageUrl + id, new ByteArrayContent(body), token);
            }
            catch (HttpRequestException e)
            {
                failures.Add($"{name}: {e.Message}");
                continue;
            }
            // Disposes the reply at the end of each round; a using inside the try block would have
            // disposed it before these checks.
            using var _ = reply;
            if ((int)reply.StatusCode != status) failures.Add($"{name}: {(int)reply.StatusCode}, expected {status}");
            // A missing Content-Length is null, which compares as false, so only a declared length
            // above zero counts as a body.
            if (reply.Content.Headers.ContentLength > 0) failures.Add($"{name}: the refusal has a body");
            if (!server.WaitForLog("Refused message " + System.Text.RegularExpressions.Regex.Escape(id) + " .*" + System.Text.RegularExpressions.Regex.Escape(reason), 5))
                failures.Add($"{name}: no log line with '{reason}'");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + server.Log);

        // A valid quest from the same machine finds nothing stored: no row, no profile.
        using var quest = await http.PostAsync(server.MessageUrl + "20006", new ByteArrayContent(Scrambled($"{{\"KindID\":1,\"Machine\":\"{Good}\",\"rankType\":1}}")), token);
        var plain = Wire.DecodeReply(await quest.Content.ReadAsByteArrayAsync(token), out var replyId);
        Assert.Equal(20006u, replyId);
        // Compared as exact text, so property order counts too. The empty list covers each
        // machine's scores of type 1, while the zero rank and empty name cover this machine's own
        // entry.
        Assert.Equal("{\"list\":[],\"UserRank\":0,\"UserNickName\":\"\",\"UserNum\":0,\"UserCountryID\":0,\"RankType\":1}", plain);
    }

    [Fact]
    public async Task A_client_over_its_rate_is_told_to_slow_down()
    {
        using var server = new ServerProcess(new Dictionary<string, string>
        {
            ["Limits__RequestsPerSecondPerClient"] = "1",
            ["Limits__BurstPerClient"] = "3",
        });
        using var http = new HttpClient();
        var statuses = new List<HttpStatusCode>();
        // Six requests run back to back against a burst of three. Exactly three successes requires
        // the loop to end before the rate of one per second lets another through.
        for (var i = 0; i < 6; i++)
        {
            using var reply = await http.GetAsync(server.BaseUrl + "health", TestContext.Current.CancellationToken);
            statuses.Add(reply.StatusCode);
        }
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }
}
