/*
 * Drives ad managers and units through a headless host and a fake network, checking load and play
 * states, results, reload timing, banner rotation and the marks on configuration entries. A
 * typical test adds an entry, makes a manager with NewMgr and a unit with Unit, then advances time
 * with Frames. Callbacks write into three lists, which the tests compare as complete sequences, so
 * an extra report fails as surely as a missing one. In the result and load lists null means
 * success and a string is the error text.
 */
using Engine;
using Xunit;
using ZQBasic.AD;
using ZQBasic.AD.Fake;

namespace ZQBasic.Tests.Ads;

/// <summary>Units and managers: load and play state machines, results, reloads, rotation and the entry marks.</summary>
public sealed class AdUnitTests : AdFixture
{
    private readonly List<string?> _results = [];
    private readonly List<string?> _loads = [];
    private readonly List<(ADType kind, string id, int state)> _stats = [];

    /// <summary>
    /// Hooks OnStatistic before a unit exists, because creating a unit already starts its load and
    /// sends state 0; a later hook would miss it.
    /// </summary>
    private ADMgr NewMgr()
    {
        var mgr = ADMgr.Creat(TestNetwork)!;
        mgr.OnStatistic = (_, kind, id, state) => _stats.Add((kind, id, state));
        return mgr;
    }

    /// <summary>
    /// The unit is already loading when its callbacks are attached. That is early enough because
    /// load reports arrive only once Frames pumps the manager.
    /// </summary>
    private ADBase Unit(ADMgr mgr, ADType kind, string id)
    {
        var unit = mgr.CreatAD(kind, id)!;
        unit.OnResult = _results.Add;
        unit.OnLoadOverCall = (_, e) => _loads.Add(e);
        return unit;
    }

    private void Frames(ADMgr mgr, float seconds)
    {
        // The small subtraction stops float rounding from adding a frame when the time is a whole
        // number of frames: a ratio of 3.00001 gives 3, not 4. Partial frames still round up.
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            // Time moves first, then the manager reacts to it, and the wait lets the fake network
            // settle before the next frame or assertion, which keeps the runs repeatable.
            Host.Step();
            mgr.OnUpdate();
            FakeADNetwork.WaitIdle();
        }
    }

    /// <summary>
    /// Advances one frame at a time and tests the condition before each, so it stops on the very
    /// frame the condition becomes true. Later waits can then be measured from that point. After
    /// 600 frames it gives up and the assertion fails.
    /// </summary>
    private void FramesUntil(ADMgr mgr, Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++) Frames(mgr, Host.FrameSeconds);
        Assert.True(done());
    }

    private int[] States(string id) => [.. _stats.Where(s => s.id == id).Select(s => s.state)];

    [Fact]
    public void A_rewarded_video_that_is_loaded_played_earned_and_closed_sends_states_0_1_2_3_then_reloads_half_a_second_later()
    {
        Entry(Network.rewardedVideo, "rv", load: 0.2f, play: 1f);
        var mgr = NewMgr();
        var unit = Unit(mgr, ADType.RewardedVideo, "rv");
        Assert.Equal(LoadStateTypt.Loading, unit.loadstate);
        Frames(mgr, 0.3f);
        Assert.True(unit.CanPlay);
        Assert.Equal([null], _loads);

        // Loading again with an ad in hand answers at once and starts nothing.
        unit.Load();
        Assert.Equal([null, null], _loads);
        Assert.Equal([0, 1], States("rv"));

        unit.Play();
        Assert.True(unit.IsPlaying);
        Assert.Equal(LoadStateTypt.NoFile, unit.loadstate);
        FramesUntil(mgr, () => _results.Count == 1);
        Assert.False(unit.IsPlaying);
        Assert.Equal([null], _results);
        Assert.Equal([0, 1, 2, 3], States("rv"));
        // The two waits bracket the half second: nothing has started after 0.45 s, and by 0.55 s a
        // second state 0 shows the reload.
        Frames(mgr, 0.45f);
        Assert.Equal([0, 1, 2, 3], States("rv"));
        Frames(mgr, 0.1f);
        Assert.Equal([0, 1, 2, 3, 0], States("rv"));
    }

    [Fact]
    public void A_rewarded_video_closed_without_the_reward_reports_no_play_complete_and_the_reward_does_not_carry_over()
    {
        var e = Entry(Network.rewardedVideo, "rv", load: 0.1f, play: 0.2f);
        var mgr = NewMgr();
        var unit = Unit(mgr, ADType.RewardedVideo, "rv");
        Frames(mgr, 0.2f);
        unit.Play();
        Frames(mgr, 0.4f);
        Assert.Equal([null], _results);

        // Turned off after the first, rewarded play, so a reward flag left over from it would show
        // up as a second null. The 0.7 s covers the rest of the reload delay, about 0.3 s, plus
        // the 0.1 s load.
        e.rewarded = false;
        Frames(mgr, 0.7f);
        unit.Play();
        Frames(mgr, 0.4f);
        Assert.Equal([null, "no play complete"], _results);
        Assert.Equal(1, States("rv").Count(s => s == 3));
    }

    /// <summary>
    /// An empty error text is replaced by "ShowFail", so a failed show cannot be taken for a
    /// success or an unexplained result. State 3 stays away because it marks a completed play.
    /// </summary>
    [Theory]
    [InlineData("", "ShowFail")]
    [InlineData("video broken", "video broken")]
    public void A_failed_show_reports_its_text_or_ShowFail(string text, string expected)
    {
        var e = Entry(Network.interstitial, "it");
        e.failShow = true;
        e.showError = text;
        var mgr = NewMgr();
        var unit = Unit(mgr, ADType.Interstitial, "it");
        Frames(mgr, 0.2f);
        unit.Play();
        Frames(mgr, 0.2f);
        Assert.Equal([expected], _results);
        Assert.False(unit.IsPlaying);
        Assert.DoesNotContain(3, States("it"));
    }

    [Fact]
    public void Play_without_a_loaded_ad_changes_nothing_and_sends_nothing()
    {
        Entry(Network.interstitial, "it", load: 1f);
        var mgr = NewMgr();
        var unit = Unit(mgr, ADType.Interstitial, "it");
        unit.Play();
        Assert.Equal(LoadStateTypt.Loading, unit.loadstate);
        Assert.False(unit.IsPlaying);
        Assert.Equal([0], States("it"));
    }

    [Fact]
    public void A_load_that_never_ends_is_dropped_after_600_seconds_without_a_report_and_the_next_Load_starts_again()
    {
        // One-second frames let ten minutes pass in about 600 steps. The load time of 100000 s
        // lies far beyond the limit, so only the timeout can end the loading.
        Host.FrameSeconds = 1f;
        Entry(Network.interstitial, "it", load: 100000f);
        var mgr = NewMgr();
        var unit = Unit(mgr, ADType.Interstitial, "it");
        Frames(mgr, 599f);
        Assert.Equal(LoadStateTypt.Loading, unit.loadstate);
        // A Load during a running load is ignored: no second state 0 is sent. At 601 s the unit is
        // back to NoFile with the load list still empty, and only then does Load start afresh.
        unit.Load();
        Assert.Equal([0], States("it"));
        Frames(mgr, 2f);
        Assert.Equal(LoadStateTypt.NoFile, unit.loadstate);
        Assert.Empty(_loads);
        unit.Load();
        Assert.Equal(LoadStateTypt.Loading, unit.loadstate);
        Assert.Equal([0, 0], States("it"));
    }

    [Fact]
    public void The_reload_after_a_close_waits_for_game_time()
    {
        Entry(Network.interstitial, "it", load: 0.1f, play: 0.1f);
        var mgr = NewMgr();
        var unit = Unit(mgr, ADType.Interstitial, "it");
        Frames(mgr, 0.2f);
        unit.Play();
        FramesUntil(mgr, () => _results.Count == 1);
        Assert.Equal([null], _results);
        // With the time scale at zero the host still steps 2 s of frames, four times the reload
        // delay, yet nothing loads. The scale is global, so the finally block restores it even
        // when an assertion fails.
        Time.TimeScale = 0f;
        try
        {
            Frames(mgr, 2f);
            Assert.Equal(LoadStateTypt.NoFile, unit.loadstate);
            Assert.Equal([0, 1, 2, 3], States("it"));
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        // The full half second is still due after the pause, which shows that the paused frames
        // did not count towards it.
        Frames(mgr, 0.45f);
        Assert.Equal([0, 1, 2, 3], States("it"));
        Frames(mgr, 0.1f);
        Assert.Equal([0, 1, 2, 3, 0], States("it"));
    }

    [Fact]
    public void A_shown_banner_loads_its_successor_at_once_shows_it_when_loaded_without_a_load_report_and_waits_the_switch_time()
    {
        Entry(Network.banner, "bn", load: 0.2f);
        var mgr = NewMgr();
        // The cast gives access to shownCount, which tells how many banners were really put on
        // screen.
        var banner = (FakeBanner)Unit(mgr, ADType.Banner, "bn");
        Frames(mgr, 0.3f);
        Assert.Equal([null], _loads);
        banner.Play();
        Frames(mgr, 0.1f);
        Assert.Equal(1, banner.shownCount);
        Assert.Equal([null], _results);

        // The successor needs 0.2 s to load and 0.4 s have passed since Play, so it is already on
        // show. It adds a result but no load report; the one load report belongs to the first
        // banner.
        Frames(mgr, 0.3f);
        Assert.Equal(2, banner.shownCount);
        Assert.Equal([null], _loads);
        Assert.Equal([null, null], _results);

        // The third banner is loaded long before this but held back: it is absent 9 s later and
        // present after another 1.5 s, which brackets the switch time.
        Frames(mgr, 9f);
        Assert.Equal(2, banner.shownCount);
        Frames(mgr, 1.5f);
        Assert.Equal(3, banner.shownCount);

        banner.Close();
        Assert.False(banner.IsPlaying);
        // One result for each of the three shows and one more for the close.
        Assert.Equal(4, _results.Count);
    }

    [Fact]
    public void An_entry_feeds_one_live_unit_and_is_free_again_after_removal_or_Clear()
    {
        var entry = Entry(Network.interstitial, "it");
        Entry(Network.banner, "bn");
        var mgr = NewMgr();
        var first = mgr.CreatAD(ADType.Interstitial, "it");
        Assert.NotNull(first);
        Assert.True(entry.used);
        // The only interstitial entry is taken, so creation yields null whether the id is named or
        // left for the manager to pick.
        Assert.Null(mgr.CreatAD(ADType.Interstitial, "it"));
        Assert.Null(mgr.CreatAD(ADType.Interstitial));

        // Unload alone does not free the entry. The next OnUpdate removes the unit from adItems
        // and clears the mark; Clear, further down, does both at once.
        first!.Unload();
        Assert.True(entry.used);
        mgr.OnUpdate();
        Assert.False(entry.used);
        Assert.Empty(mgr.adItems);
        Assert.NotNull(mgr.CreatAD(ADType.Interstitial, "it"));

        Assert.NotNull(mgr.CreatAD(ADType.Banner));
        mgr.Clear();
        Assert.Empty(mgr.adItems);
        Assert.All(Network.interstitial.Concat(Network.banner), e => Assert.False(e.used));
        Assert.NotNull(mgr.CreatAD(ADType.Interstitial, "it"));
    }

    [Fact]
    public void Kinds_come_from_the_configuration_and_missing_classes_give_no_manager_or_unit()
    {
        Entry(Network.native, "nt");
        var mgr = NewMgr();
        Assert.Equal(ADType.Native, mgr.GetADType("nt"));
        Assert.Equal(ADType.None, mgr.GetADType("nope"));
        Assert.Null(mgr.CreatAD(ADType.Banner));
        Assert.Null(ADMgr.Creat(ADMgrType.ADMOB));

        // A network whose manager ships but has no unit class for a kind; the failed lookup is remembered.
        ADRegistry.RegisterManager(ADMgrType.JSAd, static () => new BareMgr());
        var bare = ADMgr.Creat(ADMgrType.JSAd)!;
        Assert.Null(bare.CreatAD(ADType.Native, "nt"));
        Assert.True(bare.ADTypeCache.ContainsKey(ADType.Native));
        Assert.Null(bare.ADTypeCache[ADType.Native]);
        Assert.False(Network.native[0].used);

        // The shipped fake network reads its own configuration asset, of which each manager has its own copy.
        var fake = ADMgr.Creat(FakeADMgr.Network)!;
        Assert.Equal(ADType.Banner, fake.GetADType("fake-banner"));
        Assert.NotNull(fake.CreatAD(ADType.Banner, "fake-banner"));
        // A second manager can create the same banner while the first still holds it, because the
        // used mark sits on each manager's own copy of the configuration.
        Assert.NotNull(ADMgr.Creat(FakeADMgr.Network)!.CreatAD(ADType.Banner, "fake-banner"));
    }

    [Fact]
    public void Real_ad_classes_that_name_lookups_would_find_are_refused_unless_registered()
    {
        var shipped = typeof(ADMgr).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (typeof(ADMgr).IsAssignableFrom(t) || typeof(ADBase).IsAssignableFrom(t)))
            .ToList();
        // These two checks keep the loop below from passing on an empty or wrongly filtered list.
        Assert.Contains(typeof(FakeADMgr), shipped);
        Assert.Contains(typeof(FakeBanner), shipped);
        foreach (var t in shipped)
        {
            // Each one is a real, loadable, creatable class: a lookup among the loaded types would make it.
            Assert.Same(t, Type.GetType(t.AssemblyQualifiedName!));
            Assert.NotNull(t.GetConstructor(Type.EmptyTypes));
            foreach (var name in new[] { t.FullName!, t.AssemblyQualifiedName!, t.Name })
            {
                Assert.Null(ADRegistry.FindManager(name));
                Assert.Null(ADRegistry.FindUnit(name));
            }
        }

        // The fake network's classes are reachable only under the formed names they are registered with.
        Assert.IsType<FakeADMgr>(ADRegistry.FindManager(FakeADMgr.ManagerName)!());
        Assert.IsType<FakeBanner>(ADRegistry.FindUnit(FakeADMgr.UnitName(ADType.Banner))!());
    }

    /// <summary>
    /// A manager with a valid "nt" entry but no unit class registered for its network, so a null
    /// unit comes from the class lookup and not from a missing entry. The configuration is set
    /// after base.OnInit so that it replaces whatever the base put there.
    /// </summary>
    private sealed class BareMgr : ADMgr
    {
        protected override void OnInit()
        {
            base.OnInit();
            adconfig = new FakeADConfig { native = [new FakeADEntry { adUnitId = "nt" }] };
        }
    }
}
