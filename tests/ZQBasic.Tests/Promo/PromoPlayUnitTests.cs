/*
 * Checks how promotion units hand out list entries through OnPlay, driving them frame by frame
 * against a PromoFixture that serves the list and the pictures. Most tests start from
 * ThreeAtPositionOne, create a unit with CreatPlayer, set OnPlay, then call Play and step frames.
 * The recorded names are compared with the expected turns, and request counts show when pictures
 * are fetched. The last test delays the list itself, so the order of creating a unit and receiving
 * the list matters.
 */
using System.Text;
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.AD.ZQAD;

namespace ZQBasic.Tests.Promo;

public sealed class PromoPlayUnitTests
{
    /// <summary>
    /// Position 1 gets three entries with an entry for position 2 between them, so a unit that
    /// ignored the position would show "x". The caller disposes the fixture.
    /// </summary>
    private static PromoFixture ThreeAtPositionOne()
    {
        var f = new PromoFixture();
        f.ServeList((1, "/1.png", "https://example.com/1"), (2, "/x.png", "https://example.com/x"), (1, "/2.png", "https://example.com/2"), (1, "/3.png", "https://example.com/3"));
        foreach (var p in new[] { "/1.png", "/2.png", "/3.png", "/x.png" }) f.Serve(p, PromoFixture.Png(2, 2));
        f.Listed();
        return f;
    }

    private static string Name(ZQADItemStruct item) => item.LinkUrl[^1..];

    [Fact]
    public void An_order_unit_hands_out_its_promotions_in_turn_one_per_period_of_game_time()
    {
        using var f = ThreeAtPositionOne();
        var shown = new List<(string name, float at, bool pictured)>();
        var unit = f.Ad.CreatPlayer(1, ZQAD.PlayMode.Order, 5f);
        unit.OnPlay = i => shown.Add((Name(i), Time.TimeSinceStart, i.HasPicture));

        // Without Play, frames neither hand out nor request anything.
        for (var i = 0; i < 30; i++) f.Frame();
        Assert.Empty(shown);
        Assert.Equal(0, f.RequestsFor("/1.png"));

        unit.Play();
        var start = Time.TimeSinceStart;
        // At 60 frames a second this is 16 s, enough for turns at 0, 5, 10 and 15 s but not for a
        // fifth at 20 s.
        for (var i = 0; i < 60 * 16; i++) f.Frame();

        Assert.Equal(["1", "2", "3", "1"], shown.Select(s => s.name));
        for (var k = 0; k < shown.Count; k++) Assert.InRange(shown[k].at - start, k * 5f, k * 5f + 0.05f);
        Assert.All(shown, s => Assert.True(s.pictured));
        Assert.Equal(1, f.RequestsFor("/1.png"));
        Assert.Equal(0, f.RequestsFor("/x.png"));
    }

    [Fact]
    public void A_promotion_is_handed_out_only_once_its_picture_has_arrived_and_one_still_missing_is_skipped()
    {
        using var f = ThreeAtPositionOne();
        var gate = new TaskCompletionSource();
        f.Route("/1.png", PromoFixture.Gated(gate, PromoFixture.Png(2, 2)));
        // Replaces the picture the fixture served at this path with an empty 404 answer.
        f.Serve("/2.png", [], 404);
        var shown = new List<string>();
        var unit = f.Ad.CreatPlayer(1, ZQAD.PlayMode.Order, 1f);
        unit.OnPlay = i => shown.Add(Name(i) + (i.HasPicture ? "" : "?"));
        unit.Play();

        f.Host.Step();
        f.Ad.OnUpdate();
        Assert.True(Wire.Pump(f.Ad.OnUpdate, () => f.RequestsFor("/1.png") == 1, 5));
        for (var i = 0; i < 20; i++) { f.Host.Step(); f.Ad.OnUpdate(); }
        Assert.Empty(shown);

        gate.SetResult();
        f.Drain();
        Assert.Equal(["1"], shown);

        // Turns: 2 (its download fails), 3, 1 (already there), 2 (fails again).
        for (var i = 0; i < 60 * 4; i++) f.Frame();
        Assert.Equal(["1", "3", "1"], shown);
        // A failed download is not remembered as done: both turns of 2 request it again.
        Assert.Equal(2, f.RequestsFor("/2.png"));
    }

    [Fact]
    public void A_random_unit_hands_out_every_promotion_once_per_cycle_in_fresh_orders()
    {
        using var f = ThreeAtPositionOne();
        // Fetching the pictures first keeps turns from being skipped, which would shift the groups
        // of three checked below.
        f.Ad.DownAD(1);
        f.Drain();
        var shown = new List<string>();
        var unit = f.Ad.CreatPlayer(1, ZQAD.PlayMode.Random, 0.05f);
        unit.OnPlay = i => shown.Add(Name(i));
        unit.Play();

        // The frame limit ends the loop if hand-outs stall; 90 hand-outs make 30 cycles of three.
        for (var i = 0; i < 2000 && shown.Count < 90; i++) f.Frame();

        Assert.Equal(90, shown.Count);
        var orders = new HashSet<string>();
        for (var c = 0; c < 30; c++)
        {
            var cycle = shown.GetRange(c * 3, 3);
            Assert.Equal(["1", "2", "3"], cycle.Order());
            orders.Add(string.Concat(cycle));
        }
        Assert.True(orders.Count > 1, "every cycle had the same order");
    }

    [Fact]
    public void A_unit_made_before_the_list_arrived_stays_empty_and_a_closed_unit_is_removed()
    {
        using var f = new PromoFixture();
        var gate = new TaskCompletionSource();
        f.Route(PromoFixture.ListPath, PromoFixture.Gated(gate, Encoding.UTF8.GetBytes(f.ListJson((1, "/1.png", "https://example.com/1")))));
        f.Serve("/1.png", PromoFixture.Png(2, 2));
        var early = f.Ad.CreatPlayer(1, ZQAD.PlayMode.Random, 0.1f);
        var shown = 0;
        early.OnPlay = _ => shown++;
        early.Play();
        gate.SetResult();
        f.Listed();

        var later = f.Ad.CreatPlayer(1, ZQAD.PlayMode.Order, 100f);
        later.OnPlay = _ => shown += 100;
        later.Play();
        for (var i = 0; i < 60; i++) f.Frame();

        Assert.Empty(early.playlist);
        // The early unit would add 1 per hand-out and the later one adds 100, so exactly 100 means
        // one hand-out, from the later unit alone.
        Assert.Equal(100, shown);
        Assert.Equal(2, f.Ad.playunitlist.Count);

        later.Close();
        early.Close();
        f.Frame();
        Assert.Empty(f.Ad.playunitlist);
    }
}
