/*
 * Tests how the promotion module fetches and keeps its list. Creating the ZQAD object already
 * posts the list request, and the fixture creates it on the first use of Ad, so a test sets its
 * route before touching Ad, Drain or Listed. The reply is filtered and then looked up by position,
 * link or picture address. A failure is logged and leaves HaveInfo false until QuestInfo is called
 * again.
 */
using System.Text;
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Tests.Storage;

namespace ZQBasic.Tests.Promo;

public sealed class PromoListTests
{
    private const string Link = "https://example.com/game";

    [Fact]
    public void The_list_request_posts_the_package_name_and_the_reply_is_kept_by_position_in_order()
    {
        using var f = new PromoFixture();
        f.ServeList((1, "/a.png", Link + "1"), (2, "/b.png", Link + "2"), (1, "/c.png", "http://example.com/3"));

        var ad = f.Start("com.example.promo");
        // No frame has run since the request was started, so there is no list yet, and a lookup
        // must give an empty result instead of failing.
        Assert.False(ad.HaveInfo);
        Assert.Empty(ad.GetADByPos(1));
        f.Listed();

        var request = Assert.Single(f.Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(PromoFixture.ListPath, request.Path);
        Assert.Equal("{\"PackageName\":\"com.example.promo\"}", Encoding.UTF8.GetString(request.Body));
        var first = ad.GetADByPos(1);
        Assert.Equal([Link + "1", "http://example.com/3"], first.Select(i => i.LinkUrl));
        Assert.All(first, i => Assert.Null(i.texture));
        Assert.Equal(2, Assert.Single(ad.GetADByLinkUrl(Link + "2")).Pos);
        // The fixture puts the server's base address before picture paths that start with a slash,
        // so the lookup needs the full address.
        Assert.Equal(Link + "2", Assert.Single(ad.GetADByImgUrl(f.Url("/b.png"))).LinkUrl);
        Assert.Empty(ad.GetADByPos(3));
    }

    [Fact]
    public void Promotions_whose_link_or_picture_is_not_a_web_address_are_dropped()
    {
        using var f = new PromoFixture();
        // The first four entries have a bad link and the next two a bad picture address. Only the
        // last has http or https for both and may survive.
        f.ServeList(
            (1, "/a.png", "javascript:alert(1)"),
            (1, "/b.png", "file:///etc/passwd"),
            (1, "/c.png", "market://details?id=x"),
            (1, "/d.png", "not an address"),
            (1, "file:///tmp/e.png", Link),
            (1, "ftp://example.com/f.png", Link),
            (1, "/g.png", Link));

        var ad = f.Listed();

        Assert.Equal([f.Url("/g.png")], ad.GetADByPos(1).Select(i => i.ImgUrl));
    }

    /// <summary>
    /// The cap is 256 * 1024 = 262144 bytes. The JSON is 11 characters and the padding 262134,
    /// which makes 262145, one byte too many.
    /// </summary>
    public static TheoryData<string, int, string, string> Failures => new()
    {
        // name, status, body, error text after "ZQAD MainInfo Error:"
        { "error status", 500, "{\"list\":[]}", "HTTP error 500" },
        { "not JSON", 200, "<html>", "not a promotion list" },
        { "JSON null", 200, "null", "not a promotion list" },
        { "over the cap", 200, "{\"list\":[]}" + new string(' ', 256 * 1024 - 10), "response too large" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_list_is_logged_and_leaves_no_list(string name, int status, string body, string error)
    {
        using var allowed = LogGuard.Expect("ZQAD MainInfo Error:");
        // The name only labels the row in the test output; the discard marks it as deliberately
        // unused.
        _ = name;
        using var f = new PromoFixture();
        using var log = new LinesOf(LogType.Error);
        f.Serve(PromoFixture.ListPath, Encoding.UTF8.GetBytes(body), status);

        f.Drain();

        Assert.False(f.Ad.HaveInfo);
        Assert.Empty(f.Ad.GetADByPos(1));
        Assert.Contains(log.Lines, l => l.StartsWith("ZQAD MainInfo Error:" + error, StringComparison.Ordinal));
        // Exactly one request means that a failed list is not asked for again on its own.
        Assert.Equal(1, f.RequestsFor(PromoFixture.ListPath));
    }

    [Fact]
    public void A_list_exactly_at_the_cap_is_accepted()
    {
        using var f = new PromoFixture();
        var json = f.ListJson((1, "/a.png", Link));
        // Pads with spaces, which JSON allows after the value, to exactly 262144 bytes. Counting
        // characters works because the text is plain ASCII.
        f.Serve(PromoFixture.ListPath, Encoding.UTF8.GetBytes(json + new string(' ', 256 * 1024 - json.Length)));

        Assert.Single(f.Listed().GetADByPos(1));
    }

    [Fact]
    public void A_stalled_list_ends_at_the_time_out_and_asking_again_gets_it()
    {
        using var allowed = LogGuard.Expect("ZQAD MainInfo Error:request timed out");
        using var f = new PromoFixture();
        using var log = new LinesOf(LogType.Error);
        f.Route(PromoFixture.ListPath, PromoFixture.Stall);

        // Drain creates the module, so the clock covers the request from its start. The time-out
        // is 0.5 seconds, and the 3 second limit leaves room for a slow machine.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        f.Drain();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3));
        Assert.False(f.Ad.HaveInfo);
        Assert.Contains("ZQAD MainInfo Error:" + HttpRequest.TimeoutError, log.Lines);

        // This replaces the stalling handler of the same path, and QuestInfo then has to start a
        // new request on the existing object.
        f.ServeList((4, "/a.png", Link));
        f.Ad.QuestInfo();
        Assert.Single(f.Listed().GetADByPos(4));
    }

    [Fact]
    public void Asking_for_pictures_before_the_list_is_logged_and_starts_nothing()
    {
        using var allowed = LogGuard.Expect("DownAD No Info");
        using var f = new PromoFixture();
        using var log = new LinesOf(LogType.Error);
        // While the gate is closed the list request stays open, which guarantees that DownAD runs
        // before any list exists.
        var gate = new TaskCompletionSource();
        f.Route(PromoFixture.ListPath, PromoFixture.Gated(gate, Encoding.UTF8.GetBytes(f.ListJson((1, "/a.png", Link)))));

        f.Ad.DownAD(1);

        Assert.Contains("DownAD No Info", log.Lines);
        // The one pending request is the list itself, so the refused call added nothing and did
        // not disturb it.
        Assert.Equal(1, f.Ad.channle.PendingCount);
        gate.SetResult();
        Assert.Single(f.Listed().GetADByPos(1));
    }
}
