/*
 * Checks the helper that plays a list of rules as one chain: the first id is the main rule and the
 * later ones are follow-ups. Entries go into Network first, then Helper builds the hub and the
 * play helper; Load subscribes it and Play starts the chain. Two levels are recorded: Played and
 * Loaded hold the hub's answer per rule, while _onLoad and _onPlay hold what the helper reports
 * for the whole chain.
 */
using TestSupport;
using Xunit;
using ZQBasic.AD;

namespace ZQBasic.Tests.Ads;

/// <summary>The play helper's chain over real rules on the test network.</summary>
public sealed class AdPlayHelperTests : AdFixture
{
    /// <summary>
    /// In both lists a null item means success and a text is the error.
    /// </summary>
    private readonly List<string?> _onLoad = [];
    private readonly List<string?> _onPlay = [];

    /// <summary>Rules 10, 11 and 12, one interstitial each ("a", "b", "c"), and rule 13 with a banner.</summary>
    private ADPlayHelper Helper(int[] rules, Func<int, bool>? check = null)
    {
        NewHub("""
            {"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"a"},{"Id":2,"ADMgrType":10,"ADId":"b"},{"Id":3,"ADMgrType":10,"ADId":"c"},{"Id":4,"ADMgrType":10,"ADId":"bn"}],
             "RuleInfo":[{"Id":10,"Ads":[1]},{"Id":11,"Ads":[2]},{"Id":12,"Ads":[3]},{"Id":13,"Ads":[4]}]}
            """);
        return new ADPlayHelper(Hub!, rules) { OnLoad = _onLoad.Add, OnPlay = _onPlay.Add, OnCheck = check };
    }

    /// <summary>
    /// Passing "a", "b" or "c" makes that unit load normally but fail when it is shown. Each play
    /// takes about 0.25 s, so a chain of three fits in the 2 s the tests run.
    /// </summary>
    private static void Interstitials(string failShow = "")
    {
        foreach (var id in new[] { "a", "b", "c" })
        {
            var e = Entry(Network.interstitial, id, load: 0.1f, play: 0.2f);
            e.failShow = id == failShow;
        }
        Entry(Network.banner, "bn", load: 0.1f);
    }

    private int[] PlayedRules => [.. Played.Select(p => p.rule)];

    /// <summary>
    /// The second value picks the check: -1 for none, 0 for one that refuses everything, otherwise
    /// the chain position to refuse. With 1, rule 11 is skipped and 12 still plays; with 0, rule 10
    /// still plays, so the check can't hold back the main rule.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 11, 12 }, -1, new[] { 10, 11, 12 })]
    [InlineData(new[] { 10, 11, 12 }, 1, new[] { 10, 12 })]
    [InlineData(new[] { 10, 11, 12 }, 0, new[] { 10 })]
    [InlineData(new[] { 10 }, -1, new[] { 10 })]
    public void The_chain_plays_the_main_rule_then_each_follow_up_the_check_lets_through_and_ends_once_with_success(int[] rules, int refused, int[] expected)
    {
        Interstitials();
        Func<int, bool>? check = refused switch { -1 => null, 0 => static _ => false, _ => k => k != refused };
        var helper = Helper(rules, check);
        helper.Load();
        RunFor(0.3f);
        Assert.Equal([null], _onLoad);
        helper.Play();
        RunFor(2f);
        Assert.Equal(expected, PlayedRules);
        Assert.Equal([null], _onPlay);
        Assert.False(helper.useing);
    }

    [Fact]
    public void A_failing_main_rule_ends_the_chain_with_its_error_and_a_failing_follow_up_does_not()
    {
        Interstitials(failShow: "a");
        var helper = Helper([10, 11]);
        helper.Load();
        RunFor(0.3f);
        helper.Play();
        RunFor(1f);
        Assert.Equal(["ShowFail"], _onPlay);

        // Emptied so that the second chain, on the same hub, is judged by its own results.
        _onPlay.Clear();
        Played.Clear();
        // The failing rule 10 is now a follow-up: 11 plays, 10 reports "ShowFail", 12 still plays,
        // and the chain ends with success.
        var chain = new ADPlayHelper(Hub!, [11, 10, 12]) { OnPlay = _onPlay.Add };
        chain.Load();
        RunFor(1f);
        chain.Play();
        RunFor(2f);
        Assert.Equal([(11, null), (10, "ShowFail"), (12, null)], Played);
        Assert.Equal([null], _onPlay);
    }

    [Fact]
    public void Only_the_main_rule_load_counts_and_its_failure_unsubscribes()
    {
        using var allowed = LogGuard.Expect("[sys]NO AD:");
        // The follow-up "b" fails at about 0.1 s and the main "a" at about 0.3 s. Nothing may be
        // reported at 0.2 s, and just the main rule's error at 0.4 s.
        Entry(Network.interstitial, "a", load: 0.3f, loadError: "no fill");
        Entry(Network.interstitial, "b", load: 0.1f, loadError: "no fill");
        var helper = Helper([10, 11]);
        helper.Load();
        RunFor(0.2f);
        Assert.Empty(_onLoad);
        Assert.True(helper.useing);
        RunFor(0.2f);
        Assert.Equal(["no fill"], _onLoad);
        Assert.False(helper.useing);
        // Play still reaches the hub after the failed load, so rule 10 answers there, but the
        // unsubscribed helper no longer hears it.
        helper.Play();
        Assert.Equal([(10, "ADRule no load")], Played);
        Assert.Empty(_onPlay);
    }

    [Fact]
    public void A_second_Load_while_subscribed_does_nothing_and_Release_unsubscribes()
    {
        Interstitials();
        var helper = Helper([10]);
        helper.Load();
        helper.Load();
        RunFor(0.3f);
        Assert.Equal([null], _onLoad);
        // The hub saw one load pass too, so the second Load call was not passed on.
        Assert.Single(Loaded);
        helper.Dispose();
        // After Dispose the hub still plays the loaded rule; just the helper's own OnPlay stays
        // silent.
        helper.Play();
        RunFor(1f);
        Assert.Equal([(10, null)], Played);
        Assert.Empty(_onPlay);
    }

    [Fact]
    public void With_a_banner_as_the_main_rule_the_chain_moves_on_as_soon_as_it_is_shown()
    {
        Interstitials();
        var helper = Helper([13, 10]);
        helper.Load();
        RunFor(0.3f);
        helper.Play();
        RunFor(1f);
        // The banner's rotation keeps reporting shows after the chain has ended; the chain ended once.
        Assert.Equal([13, 10], PlayedRules.Distinct());
        Assert.Equal(13, PlayedRules[0]);
        Assert.Equal([null], _onPlay);
        Assert.True(Hub!.GetADOByADId("bn")!.IsPlaying);
    }
}
