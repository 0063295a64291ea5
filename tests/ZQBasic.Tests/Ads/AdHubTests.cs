/*
 * Checks how the hub turns a rule file into placements, managers and rules, and how it later
 * replaces, clears and reports on them. A test first adds entries to the fixture's Network and
 * then calls NewHub, because applying a file looks each ad id up at once and skips an id it can't
 * find. In the JSON, ADMgrType 10 is the fixture's test network and 7 is the fake adapter's own
 * network. Time passes through Frame and RunFor, and the hub's answers collect in Sent, Played and
 * Loaded.
 */
using TestSupport;
using Xunit;
using ZQBasic.AD;
using ZQBasic.AD.Fake;

namespace ZQBasic.Tests.Ads;

/// <summary>Applying rule files: placements, managers, rules, failures and the statistics events.</summary>
public sealed class AdHubTests : AdFixture
{
    [Fact]
    public void A_rule_file_builds_one_placement_per_entry_of_the_unit_kind_and_rules_in_file_order()
    {
        // The rule file carries no unit kind, so the list an id is added to here decides which
        // placement class the hub builds for it.
        Entry(Network.rewardedVideo, "rv");
        Entry(Network.interstitialVideo, "iv");
        Entry(Network.interstitial, "it");
        Entry(Network.native, "nt");
        Entry(Network.banner, "bn");
        var hub = NewHub("""
            {"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"rv"},{"Id":2,"ADMgrType":10,"ADId":"iv"},{"Id":3,"ADMgrType":10,"ADId":"it"},
                       {"Id":4,"ADMgrType":10,"ADId":"nt"},{"Id":5,"ADMgrType":10,"ADId":"bn"}],
             "RuleInfo":[{"Id":20,"Ads":[5,1],"PlayDur":3},{"Id":7,"Ads":[2]}]}
            """);
        Assert.Equal(
            [typeof(ADOuterwear_RewardedVideo), typeof(ADOuterwear_InterstitialVideo), typeof(ADOuterwear_Interstitial), typeof(ADOuterwear_Native), typeof(ADOuterwear_Banner)],
            hub.ados.Select(a => a.GetType()));
        Assert.Equal([1, 2, 3, 4, 5], hub.ados.Select(a => a.Id));
        Assert.All(hub.ados, a => Assert.Same(hub, a.adcenter));
        // All five placements name network 10, so they share one manager.
        Assert.Single(hub.ADMgrs);
        // Rules keep the file's order, not id order, so 20 comes before 7; inside rule 20 the ads
        // likewise follow its list [5,1], giving "bn" and then "rv".
        Assert.Equal([20, 7], hub.rules.Select(r => r.Id));
        Assert.Equal(["bn", "rv"], hub.GetRule(20)!.Ads.Select(a => a.ADId));
        Assert.Equal(3f, hub.GetRule(20)!.PlayDur);
        Assert.Equal(ADType.Banner, hub.GetADOByADId("bn")!.ADType);
        Assert.Null(hub.GetADOByADId("zz"));
    }

    [Fact]
    public void Bad_entries_are_logged_and_skipped_and_a_network_without_a_manager_ends_the_entries()
    {
        using var allowed0 = LogGuard.Expect("[sys]NO AD:");
        using var allowed1 = LogGuard.Expect("[sys]NO ADMgr:");
        using var allowed2 = LogGuard.Expect("[sys]adIDic contain:");
        Entry(Network.interstitial, "a");
        Entry(Network.interstitial, "b");
        Entry(Network.interstitial, "c");
        // Traced: id 1 takes "a"; "ghost" has no entry in Network; the second id 1 is a duplicate;
        // network 0 has no manager, which ends the reading before id 4. Rule 10 finds ad 1, rule
        // 11 finds neither 2 nor 9, and rule 12 needs the unread ad 4.
        var hub = NewHub("""
            {"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"a"},{"Id":2,"ADMgrType":10,"ADId":"ghost"},{"Id":1,"ADMgrType":10,"ADId":"b"},
                       {"Id":3,"ADMgrType":0,"ADId":"x"},{"Id":4,"ADMgrType":10,"ADId":"c"}],
             "RuleInfo":[{"Id":10,"Ads":[1]},{"Id":11,"Ads":[2,9]},{"Id":12,"Ads":[4]}]}
            """);
        Assert.Contains("[sys]NO AD:ghost", Errors);
        Assert.Contains("[sys]adIDic contain:1", Errors);
        // Entries before the unknown network are applied; the one after it is not read.
        Assert.Equal(["a", "b"], hub.ados.Select(a => a.ADId));
        // The duplicate doesn't take over the id: "b" is in the placement list, but id 1 still
        // leads to "a".
        Assert.Equal(["a"], hub.GetRule(10)!.Ads.Select(a => a.ADId));
        // A rule left without a single resolved ad is not kept, so playing it below answers "no
        // rule" just as an unknown id does.
        Assert.Equal([10], hub.rules.Select(r => r.Id));

        hub.Play(11);
        hub.Play(12);
        Assert.Equal([(11, "no rule"), (12, "no rule")], Played);
        hub.Load(99);
        Assert.Equal([(99, "no rule")], Loaded);
        // Entry "c" is still unclaimed, which shows that the reading stopped before id 4.
        Assert.False(Network.interstitial[2].used);
    }

    [Fact]
    public void A_later_rule_file_keeps_named_units_removes_dropped_ones_and_clears_managers_it_no_longer_uses()
    {
        // Loads in 0.05 s, well inside the 0.2 s run below, so the unit holds an ad when the
        // second file arrives.
        Entry(Network.interstitial, "keep", load: 0.05f);
        Entry(Network.interstitial, "drop");
        var hub = NewHub("""
            {"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"keep"},{"Id":2,"ADMgrType":10,"ADId":"drop"},{"Id":3,"ADMgrType":7,"ADId":"fake-banner"}],
             "RuleInfo":[{"Id":10,"Ads":[1,2]},{"Id":11,"Ads":[3]}]}
            """);
        // These references are taken before the second file so that the asserts can tell a kept
        // object from a rebuilt one.
        var fakeMgr = hub.admgrDic[(int)FakeADMgr.Network].mgr;
        var kept = hub.GetADOByADId("keep")!;
        var dropped = hub.GetADOByADId("drop")!;
        var oldRule = hub.GetRule(10)!;
        RunFor(0.2f);
        Assert.True(kept.CanPlay);

        // The same ad id returns under a new placement id, 5 instead of 1. The placement is
        // matched by ad id, so the object and its loaded ad survive and just the id changes.
        hub.LoadCfg(Parse("""{"ADInfo":[{"Id":5,"ADMgrType":10,"ADId":"keep"}],"RuleInfo":[{"Id":10,"Ads":[5]}]}"""));
        Assert.Same(kept, hub.GetADOByADId("keep"));
        Assert.Equal(5, kept.Id);
        Assert.True(kept.CanPlay);
        Assert.Equal([kept], hub.ados);
        Assert.True(dropped.ADPlayer.__clear);
        Assert.DoesNotContain(fakeMgr, hub.ADMgrs);
        Assert.False(hub.admgrDic.ContainsKey((int)FakeADMgr.Network));
        // The manager that is no longer used loses its units at once, while a unit dropped from a
        // manager still in use waits for that manager's next step.
        Assert.Empty(fakeMgr.adItems);
        Assert.Empty(oldRule.Ads);
        // Rules are rebuilt even when their id is unchanged, so a rule reference held across
        // LoadCfg ends up with an empty ad list.
        Assert.NotSame(oldRule, hub.GetRule(10));

        // The dropped unit leaves its manager at the next frame, and its entry is free again.
        Assert.True(Network.interstitial[1].used);
        Frame();
        Assert.False(Network.interstitial[1].used);
        Assert.Single(hub.admgrDic[(int)TestNetwork].mgr.adItems);

        // Loading the kept placement answers at once from the ad it already holds.
        hub.Load(10);
        Assert.Equal([(10, null)], Loaded);
    }

    [Fact]
    public void Clear_unloads_every_placement_and_its_entries_are_free_once_the_manager_removed_the_units()
    {
        using var allowed = LogGuard.Expect("[sys]AD be used:");
        Entry(Network.interstitial, "it");
        const string File = """{"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"it"}],"RuleInfo":[{"Id":10,"Ads":[1]}]}""";
        var hub = NewHub(File);
        var unit = hub.ados[0].ADPlayer;
        hub.Clear();
        Assert.Empty(hub.ados);
        Assert.True(unit.__clear);
        // Clear empties the placements but leaves the rule list alone; the next LoadCfg replaces
        // it.
        Assert.Single(hub.rules);

        // Until the manager's next step the unit still holds its entry.
        hub.LoadCfg(Parse(File));
        Assert.Contains("[sys]AD be used:it", Errors);
        // The placement could not be built because its entry was taken, so the rule had no ad left
        // and was dropped too.
        Assert.Empty(hub.rules);

        // One frame lets the manager remove the cleared unit and free its entry; the same file
        // then applies in full with a new unit.
        Frame();
        hub.LoadCfg(Parse(File));
        Assert.Single(hub.ados);
        Assert.NotSame(unit, hub.ados[0].ADPlayer);
        Assert.Single(hub.rules);
    }

    [Fact]
    public void Statistics_events_go_to_the_NLT_back_end_only_in_the_hub_format()
    {
        // Short times let the load finish within the first 0.2 s, and the show (0.05 s) and play
        // (0.1 s) within the next 0.3 s.
        Entry(Network.rewardedVideo, "u1", load: 0.05f, play: 0.1f);
        var hub = NewHub("""{"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"u1"}],"RuleInfo":[{"Id":10,"Ads":[1]}]}""");
        hub.Load(10);
        RunFor(0.2f);
        hub.Play(10);
        RunFor(0.3f);
        // The name joins a prefix, rule id, placement id, ad id and a step number with "+". One
        // load and one play give steps 0 to 3, in that order.
        Assert.Equal(["A--D--S+10+1+u1+0", "A--D--S+10+1+u1+1", "A--D--S+10+1+u1+2", "A--D--S+10+1+u1+3"], Sent.Select(s => s.name));
        Assert.All(Sent, s => Assert.Equal(ADCenter.NLT, s.mask));
        Assert.Equal([(10, null)], Played);
    }

    [Fact]
    public void Pause_reaches_a_manager_once_per_placement_it_serves()
    {
        var hub = NewHub("""
            {"ADInfo":[{"Id":1,"ADMgrType":7,"ADId":"fake-banner"},{"Id":2,"ADMgrType":7,"ADId":"fake-native"}],"RuleInfo":[]}
            """);
        hub.OnApplicationPause(true);
        // Both placements share one manager, and a single pause call on the hub reaches it twice,
        // so a manager can't take the number of calls as the number of pauses.
        Assert.Equal(2, ((FakeADMgr)hub.ADMgrs[0]).pauseCount);
    }
}
