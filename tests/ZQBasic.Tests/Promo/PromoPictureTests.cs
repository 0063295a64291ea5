/*
 * Tests how pictures of promotions are downloaded, shared and released. DownAD asks for the
 * pictures of one position; imgstate holds an under-way mark per address, imgDic the loaded
 * pictures, and each promotion refers to its texture. Drain runs the module until its requests
 * have ended, so the tests read this state only between downloads. A refused or failed picture has
 * to clear its mark, or that address could never be asked for again.
 */
using Engine;
using Xunit;
using ZQBasic.AD.ZQAD;

namespace ZQBasic.Tests.Promo;

public sealed class PromoPictureTests
{
    private const string Link = "https://example.com/game";

    [Fact]
    public void Pictures_of_a_position_are_downloaded_once_and_shared_by_promotions_with_the_same_address()
    {
        using var f = new PromoFixture();
        f.ServeList((1, "/a.png", Link + "1"), (2, "/b.png", Link + "2"), (1, "/a.png", Link + "3"), (1, "/c.png", Link + "4"));
        f.Serve("/a.png", PromoFixture.Png(3, 2));
        f.Serve("/c.png", PromoFixture.Png(5, 4));
        var ad = f.Listed();

        // The second call comes while the downloads are under way and the third after they have
        // finished, so the single request per address covers both cases.
        ad.DownAD(1);
        ad.DownAD(1);
        f.Drain();
        ad.DownAD(1);
        f.Drain();

        Assert.Equal(1, f.RequestsFor("/a.png"));
        Assert.Equal(1, f.RequestsFor("/c.png"));
        Assert.Equal(0, f.RequestsFor("/b.png"));
        var pos1 = ad.GetADByPos(1);
        Assert.Same(pos1[0].texture, pos1[1].texture);
        Assert.Equal((3, 2), (pos1[0].texture!.Width, pos1[0].texture!.Height));
        Assert.Equal((5, 4), (pos1[2].texture!.Width, pos1[2].texture!.Height));
        // The fixture stores x in green and y in blue, so the pixel at (2, 1) must read 200, 2, 1.
        // Swapped axes or a flipped picture would show up here.
        Assert.Equal(Color.FromBytes(200, 2, 1, 255), pos1[2].texture!.GetPixel(2, 1));
        Assert.Null(ad.GetADByPos(2)[0].texture);
    }

    [Fact]
    public void Released_pictures_are_destroyed_and_downloaded_again_but_one_still_shown_elsewhere_is_kept()
    {
        using var f = new PromoFixture();
        f.ServeList((1, "/a.png", Link), (1, "/s.png", Link), (2, "/s.png", Link));
        f.Serve("/a.png", PromoFixture.Png(2, 2));
        f.Serve("/s.png", PromoFixture.Png(2, 2));
        var ad = f.Listed();
        ad.DownAD(1);
        ad.DownAD(2);
        f.Drain();
        var a = ad.GetADByPos(1)[0].texture!;
        var shared = ad.GetADByPos(2)[0].texture!;

        // Position 1 lets go of both its pictures, but the one at /s.png is still used by position
        // 2. Only a texture with no promotion left may be destroyed.
        ad.ClearRes(1);

        Assert.All(ad.GetADByPos(1), i => Assert.Null(i.texture));
        Assert.True(a.IsDestroyed);
        Assert.False(shared.IsDestroyed);
        Assert.Same(shared, ad.GetADByPos(2)[0].texture);

        ad.DownAD(1);
        f.Drain();
        Assert.Equal(2, f.RequestsFor("/a.png"));
        Assert.Equal(1, f.RequestsFor("/s.png"));
        // The shared picture is attached again from memory, which is why /s.png stays at one
        // request while /a.png needs a second.
        Assert.Same(shared, ad.GetADByPos(1)[1].texture);

        ad.ClearAllRes();
        Assert.True(shared.IsDestroyed);
        Assert.DoesNotContain(ad.adlist!, i => i.texture is not null);
    }

    /// <summary>
    /// The bodies are functions, so each picture is built when its row runs. The first is 4 * 1024
    /// * 1024 + 1 = 4194305 bytes, one over the cap, and the size rows exceed the 4096 limit by one
    /// pixel.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Refused => new()
    {
        { "over 4 MiB", () => PromoFixture.Png(4, 4, (4 << 20) + 1) },
        { "wider than 4096", () => PromoFixture.Png(4097, 1) },
        { "taller than 4096", () => PromoFixture.Png(1, 4097) },
        { "not a picture", () => "<html>not found</html>"u8.ToArray() },
        { "cut short", () => PromoFixture.Png(16, 16)[..40] },
        { "empty", () => [] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_picture_counts_as_a_failed_download_and_is_asked_for_again(string name, Func<byte[]> body)
    {
        _ = name;
        using var f = new PromoFixture();
        f.ServeList((1, "/a.png", Link));
        f.Serve("/a.png", body());
        var ad = f.Listed();
        var shown = 0;
        var unit = ad.CreatPlayer(1, ZQAD.PlayMode.Order, 1f);
        unit.OnPlay = _ => shown++;
        unit.Play();

        // Each frame also waits for the module's requests, so a refusal is complete before the
        // unit's next turn can ask again.
        for (var i = 0; i < 150; i++) f.Frame();

        Assert.Null(ad.adlist![0].texture);
        Assert.Empty(ad.imgDic);
        // False means that no download is under way. The entry itself stays in the dictionary
        // after a failure.
        Assert.False(ad.imgstate[f.Url("/a.png")]);
        Assert.Equal(0, shown);
        // One download per turn of the unit: the failure cleared the under-way mark each time.
        Assert.Equal(3, f.RequestsFor("/a.png"));
    }

    [Fact]
    public void A_picture_exactly_at_the_size_cap_is_accepted()
    {
        using var f = new PromoFixture();
        f.ServeList((1, "/a.png", Link));
        f.Serve("/a.png", PromoFixture.Png(4, 4, 4 << 20));
        var ad = f.Listed();

        ad.DownAD(1);
        f.Drain();

        Assert.Equal(4, ad.adlist![0].texture!.Width);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(0)]
    public void A_failed_or_stalled_download_clears_its_mark_within_the_time_out(int status)
    {
        using var f = new PromoFixture();
        f.ServeList((1, "/a.png", Link));
        // Status 0 selects a handler that never answers, so the same checks cover an error reply
        // and a time-out.
        if (status == 0) f.Route("/a.png", PromoFixture.Stall);
        else f.Serve("/a.png", [], status);
        var ad = f.Listed();
        var url = f.Url("/a.png");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        ad.DownAD(1);
        // The mark is set within the DownAD call itself, before any frame runs, which is what
        // stops a second call from starting a duplicate.
        Assert.True(ad.imgstate[url]);
        f.Drain();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3));
        Assert.False(ad.imgstate[url]);
        Assert.Null(ad.adlist![0].texture);
        // The address now serves a real picture. The total of two requests counts the failed one,
        // so the retry made exactly one more.
        f.Serve("/a.png", PromoFixture.Png(2, 2));
        ad.DownAD(1);
        f.Drain();
        Assert.Equal(2, f.RequestsFor("/a.png"));
        Assert.NotNull(ad.adlist![0].texture);
    }
}
