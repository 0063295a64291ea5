/*
 * Checks one rule at a time: a load pass over its ads, the play, the waiting time between plays
 * and the close. OneRule builds a hub with three placements and a single rule 10 over the ads a
 * test names. Tests configure just the entries they need, so the remaining placements are logged
 * as "NO AD" and skipped, which LogGuard is told to expect. Asserts compare the hub's answers in
 * Loaded and Played with the rule's own state: cur, loaded and isPlaying.
 */
using TestSupport;
using Xunit;
using ZQBasic.AD;

namespace ZQBasic.Tests.Ads;

/// <summary>Load passes, plays, the waiting time between plays, and closes of rules.</summary>
public sealed class AdRuleTests : AdFixture
{
    /// <summary>
    /// The ads text goes straight into the JSON list: "1,2" gives "Ads":[1,2], tried in that order.
    /// </summary>
    private ADCenter OneRule(string ads, float playDur = 0)
    {
        return NewHub($$"""
            {"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"a"},{"Id":2,"ADMgrType":10,"ADId":"b"},{"Id":3,"ADMgrType":10,"ADId":"bn"}],
             "RuleInfo":[{"Id":10,"Ads":[{{ads}}],"PlayDur":{{playDur}}}]}
            """);
    }

    /// <summary>
    /// "a" answers at 0.1 s and "b" at 0.3 s. In the third row "a" has already won when "b" fails,
    /// so that error is not reported; in the fourth both fail and the later error, "timeout", is
    /// the one given.
    /// </summary>
    [Theory]
    [InlineData("", "", "a")]
    [InlineData("no fill", "", "b")]
    [InlineData("", "late", "a")]
    [InlineData("no fill", "timeout", null)]
    public void A_load_pass_reports_once_with_the_first_unit_that_loads_or_the_last_error(string errorA, string errorB, string? expected)
    {
        using var allowed = LogGuard.Expect("[sys]NO AD:");
        Entry(Network.interstitial, "a", load: 0.1f, loadError: errorA);
        Entry(Network.interstitial, "b", load: 0.3f, loadError: errorB);
        var hub = OneRule("1,2");
        var rule = hub.GetRule(10)!;
        hub.Load(10);
        Assert.False(rule.loaded);
        RunFor(0.6f);
        Assert.Single(Loaded);
        Assert.Equal(expected is null ? "timeout" : null, Loaded[0].error);
        Assert.Equal(expected, rule.cur?.ADId);
        // loaded means that the pass has ended, not that it found an ad: it is true in the fourth
        // row, where cur is null.
        Assert.True(rule.loaded);
    }

    [Fact]
    public void A_unit_that_already_holds_an_ad_answers_the_load_pass_at_once()
    {
        using var allowed = LogGuard.Expect("[sys]NO AD:");
        Entry(Network.interstitial, "a", load: 0.1f);
        Entry(Network.interstitial, "b", load: 5f);
        var hub = OneRule("2,1");
        // Units load by themselves as frames pass, so "a" holds an ad before Load is called, while
        // "b" needs 5 s and is passed over although it is listed first.
        RunFor(0.3f);
        hub.Load(10);
        Assert.Equal([(10, null)], Loaded);
        Assert.Equal("a", hub.GetRule(10)!.cur!.ADId);
    }

    [Fact]
    public void The_waiting_time_counts_from_the_start_of_a_play_and_an_ended_video_needs_a_new_load_pass()
    {
        using var allowed = LogGuard.Expect("[sys]NO AD:");
        Entry(Network.interstitial, "a", load: 0.1f, play: 1f);
        var hub = OneRule("1", playDur: 30);
        // A play refused for want of an ad doesn't start the waiting time, or the play 0.3 s later
        // would be refused as well.
        hub.Play(10);
        Assert.Equal([(10, "ADRule no load")], Played);

        hub.Load(10);
        RunFor(0.3f);
        hub.Play(10);
        Assert.True(hub.GetRule(10)!.isPlaying);
        RunFor(1.5f);
        Assert.Equal((10, null), Played[^1]);
        Assert.Null(hub.GetRule(10)!.cur);

        RunFor(8.5f);
        hub.Play(10);
        // cur was null after the play, yet the answer is the waiting time, so that is checked
        // before the missing ad.
        Assert.Equal((10, "ADRule In CD"), Played[^1]);

        hub.Load(10);
        RunFor(0.2f);
        hub.Play(10);
        Assert.Equal((10, "ADRule In CD"), Played[^1]);
        // From the start of the play this makes 1.5 + 8.5 + 0.2 + 20 = 30.2 s, just past 30.
        // Counted from its end, about 1 s later, the wait would still be running.
        RunFor(20f);
        hub.Play(10);
        Assert.True(hub.GetRule(10)!.isPlaying);
        RunFor(1.5f);
        Assert.Equal([(10, "ADRule no load"), (10, null), (10, "ADRule In CD"), (10, "ADRule In CD"), (10, null)], Played);
    }

    [Fact]
    public void A_banner_rule_reports_when_shown_keeps_its_ad_and_reports_again_when_closed()
    {
        using var allowed = LogGuard.Expect("[sys]NO AD:");
        Entry(Network.banner, "bn", load: 0.1f);
        var hub = OneRule("3");
        var rule = hub.GetRule(10)!;
        hub.Load(10);
        RunFor(0.2f);
        hub.Play(10);
        RunFor(0.1f);
        Assert.Equal([(10, null)], Played);
        // A shown banner has reported its result but is still on screen, so the rule keeps it as
        // cur until Close.
        Assert.NotNull(rule.cur);
        Assert.True(rule.isPlaying);
        Assert.True(rule.cur!.IsPlaying);

        hub.Close(10);
        // Close reports at once, without a frame, and gives the same success result as the show
        // did.
        Assert.Equal([(10, null), (10, null)], Played);
        Assert.Null(rule.cur);
        Assert.False(rule.isPlaying);
        Assert.False(hub.GetADOByADId("bn")!.IsPlaying);
        hub.Play(10);
        Assert.Equal((10, "ADRule no load"), Played[^1]);
    }

    [Fact]
    public void A_placement_named_by_two_rules_reports_only_to_the_rule_set_up_last()
    {
        Entry(Network.interstitial, "a", load: 0.1f);
        var hub = NewHub("""
            {"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"a"}],"RuleInfo":[{"Id":10,"Ads":[1]},{"Id":11,"Ads":[1]}]}
            """);
        hub.Load(10);
        RunFor(0.3f);
        // Rule 11 was set up last and receives the placement's reports, so rule 10's pass never
        // hears that the ad loaded and stays unfinished.
        Assert.Empty(Loaded);
        Assert.False(hub.GetRule(10)!.loaded);
        // By now the ad is loaded, so rule 11 answers without waiting for a frame.
        hub.Load(11);
        Assert.Equal([(11, null)], Loaded);
    }
}
