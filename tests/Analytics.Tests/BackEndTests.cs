/*
 * Checks what the Facebook, Firebase and Adjust back ends pass on to their local clients. Most
 * tests send events through ICMgr, or drive one back end directly, and then compare the recorded
 * JSON calls and log lines gathered by the fixture. Facebook needs frames to be stepped before it
 * is initialised, so its tests call WaitForFacebook where delivery matters. The last tests cover
 * the origin of the Adjust token and recording to a folder or disk that refuses writes.
 */
using System.Text.Json;
using Engine;
using IC.Adjust;
using IC.Analytics;
using IC.FireBase;
using InformationCollection;
using InformationCollection.Clients;
using TestSupport;
using Xunit;

namespace Analytics.Tests;

public sealed class BackEndTests : AnalyticsFixture
{
    /// <summary>
    /// Fits Facebook calls, whose parameters are a JSON object; Firebase records an array, which
    /// would throw here.
    /// </summary>
    private static Dictionary<string, string?> Params(JsonElement call) =>
        call.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());

    [Fact]
    public void Shipped_configurations_enable_the_three_back_ends()
    {
        var mgr = ICMgr.Creat();
        Assert.Equal([typeof(AdjustMgr), typeof(FacebookAnalyticsMgr), typeof(FireBaseAnalyticsMgr)], mgr.ICBases.Select(b => b.GetType()));
        Assert.Contains((LogType.Log, "FireBaseAnalytics初始化"), LogLines);
        // A second Creat must not initialise the back ends again: the log line still occurs once.
        ICMgr.Creat();
        Assert.Single(LogLines, l => l.text == "FireBaseAnalytics初始化");
    }

    [Fact]
    public void Facebook_queues_until_initialised_and_the_next_send_delivers_everything_in_order()
    {
        // Taken from a separate Creat call, yet its PendingCount follows the sends made through
        // mgr below, so both calls must reach the same back end.
        var fb = (FacebookAnalyticsMgr)ICMgr.Creat().ICBases.Single(b => b is FacebookAnalyticsMgr);
        var mgr = ICMgr.Creat();
        mgr.SendEvent("one", IcSdkEnum.FacebookAnalytics);
        mgr.SendEvent("two", "2", IcSdkEnum.FacebookAnalytics);
        mgr.BuyEvent("three", 3, IcSdkEnum.FacebookAnalytics);
        Assert.Empty(Calls(FacebookClient.Service, "logAppEvent"));
        Assert.Equal(3, fb.PendingCount);

        WaitForFacebook();
        // The initialisation only reports an activation; the queue waits for the next send.
        Assert.Single(Calls(FacebookClient.Service, "activateApp"));
        Assert.Equal(3, fb.PendingCount);

        // This send finds three entries waiting and delivers them ahead of itself: four calls,
        // with the purchase still in third place.
        mgr.SendEvent("four", IcSdkEnum.FacebookAnalytics);
        // Both kinds are picked from one list, because two separate queries would lose the order
        // between events and purchase. A purchase has no name, hence the bare "logPurchase:"
        // expected below.
        var delivered = Calls(FacebookClient.Service).Where(c => c.GetProperty("call").GetString() is "logAppEvent" or "logPurchase").ToList();
        Assert.Equal(["logAppEvent:one", "logAppEvent:two", "logPurchase:", "logAppEvent:four"],
            delivered.Select(c => c.GetProperty("call").GetString() + ":" + (c.TryGetProperty("name", out var n) ? n.GetString() : "")));
        Assert.Equal(0, fb.PendingCount);

        // With the queue empty, an event goes out within its own send.
        mgr.SendEvent("five", IcSdkEnum.FacebookAnalytics);
        Assert.Equal("five", Name(Calls(FacebookClient.Service, "logAppEvent")[^1]));
    }

    [Fact]
    public void Facebook_sends_the_key_as_its_own_parameter_and_purchases_with_currency_and_package_name()
    {
        var mgr = ICMgr.Creat();
        WaitForFacebook();
        mgr.SendEvent("Level_Start", "3", IcSdkEnum.FacebookAnalytics);
        mgr.BuyEvent("gems", 0.99f, IcSdkEnum.FacebookAnalytics, CurrencyEnum.EUR);
        var dict = new Dictionary<string, string> { ["level"] = "2" };
        mgr.SendEvent("Level_Success", dict, IcSdkEnum.FacebookAnalytics);
        // Changed after the send, while the recorded call must still show "2". Facebook is
        // initialised by now, so this covers a direct send and not a queued one.
        dict["level"] = "changed after the call";
        mgr.SendEvent("Plain", IcSdkEnum.FacebookAnalytics);

        var events = Calls(FacebookClient.Service, "logAppEvent");
        Assert.Equal(new Dictionary<string, string?> { ["Level_Start"] = "3" }, Params(events[0]));
        // The value "3" travels only as a parameter; it is not also sent as a sum.
        Assert.Equal(JsonValueKind.Null, events[0].GetProperty("valueToSum").ValueKind);
        Assert.Equal(new Dictionary<string, string?> { ["level"] = "2" }, Params(events[1]));
        Assert.Equal(JsonValueKind.Null, events[2].GetProperty("parameters").ValueKind);
        var buy = Calls(FacebookClient.Service, "logPurchase").Single();
        Assert.Equal("EUR", buy.GetProperty("currency").GetString());
        // 0.99f widened to double is about 0.99000001, so the comparison stops at five decimals.
        Assert.Equal(0.99, buy.GetProperty("amount").GetDouble(), 5);
        Assert.Equal(new Dictionary<string, string?> { ["mygame_packagename"] = "gems" }, Params(buy));
    }

    [Fact]
    public void Facebook_resume_activates_or_restarts_the_initialisation()
    {
        // Made directly and not by ICMgr, so nothing has started the initialisation before the
        // first resume does.
        var fb = new FacebookAnalyticsMgr();
        fb.OnApplicationPause(true);
        Assert.Empty(Calls(FacebookClient.Service));
        fb.OnApplicationPause(false);
        Assert.Single(Calls(FacebookClient.Service, "init"));
        WaitForFacebook();
        fb.OnApplicationPause(false);
        // One activation comes from the finished initialisation, the second from the resume after
        // it.
        Assert.Equal(2, Calls(FacebookClient.Service, "activateApp").Count);
    }

    [Fact]
    public void Firebase_names_the_single_parameter_after_the_event_and_keeps_dictionary_order()
    {
        var mgr = ICMgr.Creat();
        mgr.SendEvent("Level_Start", "3", IcSdkEnum.FireBaseAnalytics);
        // An empty dictionary and no dictionary at all must both be recorded as an empty array; a
        // null would make the enumeration below throw.
        mgr.SendEvent("Empty", new Dictionary<string, string>(), IcSdkEnum.FireBaseAnalytics);
        mgr.SendEvent("Level_Failed", new Dictionary<string, string> { ["level"] = "1", ["time"] = "12.5" }, IcSdkEnum.FireBaseAnalytics);
        mgr.SendEvent("Bare", IcSdkEnum.FireBaseAnalytics);
        mgr.BuyEvent("x", 1, IcSdkEnum.FireBaseAnalytics);

        // Not filtered by kind of call, so a purchase recorded under another call name would show
        // up as well.
        var calls = Calls(FirebaseAnalyticsClient.Service);
        // The purchase reached no client call at all.
        Assert.Equal(["Level_Start", "Empty", "Level_Failed", "Bare"], calls.Select(Name));
        static string Ps(JsonElement c) => string.Join(";", c.GetProperty("parameters").EnumerateArray().Select(p => Name(p) + "=" + p.GetProperty("value").GetString()));
        Assert.Equal(["Level_Start=3", "", "level=1;time=12.5", ""], calls.Select(Ps));
    }

    [Fact]
    public void Adjust_tracks_plain_events_and_purchases_and_ignores_valued_and_dictionary_events()
    {
        var mgr = ICMgr.Creat();
        mgr.SendEvent("abc123", IcSdkEnum.Adjust);
        mgr.SendEvent("k", "v", IcSdkEnum.Adjust);
        mgr.SendEvent("d", new Dictionary<string, string> { ["a"] = "b" }, IcSdkEnum.Adjust);
        mgr.BuyEvent("车", 30000, IcSdkEnum.Adjust, CurrencyEnum.CNY);

        var tracked = Calls(AdjustClient.Service, "trackEvent");
        // Four sends leave two calls. The event name itself goes out as the event token, in
        // Chinese characters too.
        Assert.Equal(["abc123", "车"], tracked.Select(t => t.GetProperty("eventToken").GetString()));
        // A plain event must lack the revenue property altogether, not carry a zero.
        Assert.False(tracked[0].TryGetProperty("revenue", out _));
        Assert.Equal(30000, tracked[1].GetProperty("revenue").GetDouble());
        Assert.Equal("CNY", tracked[1].GetProperty("currency").GetString());
        Assert.False(tracked[0].TryGetProperty("dropped", out _));
        Assert.NotNull(GameObject.Find("Adjust"));
        // The file holds the same lines, readable.
        Assert.Contains("\"eventToken\":\"车\"", File.ReadAllText(ClientRecorder.FileOf(AdjustClient.Service)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Suppress is the one level expected to give true; Verbose and Assert stand for the others.
    /// xUnit needs this member to be public and static.
    /// </summary>
    public static TheoryData<AdjustLogLevel, bool> SuppressCases => new()
    {
        { AdjustLogLevel.Suppress, true },
        { AdjustLogLevel.Verbose, false },
        { AdjustLogLevel.Assert, false },
    };

    [Theory]
    [MemberData(nameof(SuppressCases))]
    public void Adjust_allows_suppressed_logging_exactly_at_the_suppress_level(AdjustLogLevel level, bool allowed)
    {
        new AdjustMgr().Init(new AdjustConfig { isEnabled = true, adjustLogLevel = level, adjustEnvironment = AdjustEnvironment.Production });
        var start = Calls(AdjustClient.Service, "start").Single();
        Assert.Equal(allowed, start.GetProperty("allowSuppressLogLevel").GetBoolean());
        Assert.Equal(level.ToString(), start.GetProperty("logLevel").GetString());
        Assert.Equal("Production", start.GetProperty("environment").GetString());
        // The config above sets only three values, so these last three checks pin what is sent
        // when a caller leaves the settings alone.
        Assert.False(start.GetProperty("eventBufferingEnabled").GetBoolean());
        Assert.True(start.GetProperty("sendInBackground").GetBoolean());
        Assert.True(start.GetProperty("launchDeferredDeeplink").GetBoolean());
    }

    [Fact]
    public void Adjust_token_comes_from_environment_then_data_file_then_resource_and_is_never_written()
    {
        const string fromEnv = "EnvTok3n9876", fromFile = "FileTok3n5432", fromRes = "ResTok3n1111";
        // Environment variables belong to the whole process, so the old value is kept and restored
        // in the finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable(AdjustTokenSetting.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(AdjustTokenSetting.EnvironmentVariable, fromEnv);
            // The spaces and line breaks around the token must be stripped, since the comparison
            // below is with the bare text.
            File.WriteAllText(Path.Combine(Data.FullName, AdjustTokenSetting.FileName), "\n  " + fromFile + "  \n");
            // All three sources are now filled. Each later step removes the one that won and
            // starts a new manager, so the next in rank shows: environment, file, resource, then
            // none.
            var config = new AdjustConfig { appToken = fromRes };
            new AdjustMgr().Init(config);
            Assert.Equal(fromEnv, AdjustClient.Instance.Settings!.AppToken);
            Environment.SetEnvironmentVariable(AdjustTokenSetting.EnvironmentVariable, null);
            new AdjustMgr().Init(config);
            Assert.Equal(fromFile, AdjustClient.Instance.Settings!.AppToken);
            File.Delete(Path.Combine(Data.FullName, AdjustTokenSetting.FileName));
            new AdjustMgr().Init(config);
            Assert.Equal(fromRes, AdjustClient.Instance.Settings!.AppToken);
            new AdjustMgr().Init(new AdjustConfig());

            var starts = Calls(AdjustClient.Service, "start");
            // The record names the source of the token and whether one was set, which lets a start
            // be checked without the token's text.
            Assert.Equal(["environment", "file", "resource", "none"], starts.Select(s => s.GetProperty("appTokenSource").GetString()));
            Assert.Equal([true, true, true, false], starts.Select(s => s.GetProperty("appTokenSet").GetBoolean()));
            Assert.DoesNotContain(config.ToString(), fromRes, StringComparison.Ordinal);
            ClientRecorder.CloseAll();
            // The token file was deleted above; left in place, it would itself hold one of the
            // searched texts and fail this scan.
            foreach (var file in Directory.GetFiles(Data.FullName, "*", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                foreach (var token in new[] { fromEnv, fromFile, fromRes }) Assert.DoesNotContain(token, text, StringComparison.Ordinal);
            }
            foreach (var token in new[] { fromEnv, fromFile, fromRes }) Assert.DoesNotContain(LogLines, l => l.text.Contains(token, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AdjustTokenSetting.EnvironmentVariable, old);
        }
    }

    [Fact]
    public void An_unwritable_record_folder_is_one_warning_and_the_game_goes_on()
    {
        // A file where the folder should be.
        File.WriteAllText(Path.Combine(Data.FullName, ClientRecorder.FolderName), "");
        var mgr = ICMgr.Creat();
        mgr.SendEvent("a");
        mgr.SendEvent("b");
        // Counted over the set-up and both sends: three warnings, as many as there are enabled
        // back ends.
        Assert.Equal(3, LogLines.Count(l => l.type == LogType.Warning && l.text.StartsWith("Cannot record", StringComparison.Ordinal)));
        // These lines come from the recorder's event and not from a file, so both sends are still
        // seen although the folder cannot be made.
        Assert.Equal(2, Calls(FirebaseAnalyticsClient.Service, "logEvent").Count);
    }

    [Fact]
    public void After_a_full_disk_the_records_go_on_once_there_is_room_again()
    {
        using var disk = SmallDisk.Mount(256);
        DataFolder.Path = disk.Path;
        // Calls the client directly, without ICMgr, so only Firebase lines are involved. This one
        // is written while there is room.
        FirebaseAnalyticsClient.LogEvent("before");
        var filler = disk.Fill();
        // The 8000 characters keep the line from fitting into a few bytes left over on the disk.
        // Two such calls fail in a row, to show that the second adds no further warning.
        FirebaseAnalyticsClient.LogEvent("full " + new string('x', 8000));
        FirebaseAnalyticsClient.LogEvent("still full " + new string('x', 8000));
        File.Delete(filler);
        FirebaseAnalyticsClient.LogEvent("after");

        var lines = File.ReadAllLines(ClientRecorder.FileOf(FirebaseAnalyticsClient.Service));
        // Only the lines before and after the shortage are required in the file; nothing is
        // asserted about the two long ones.
        Assert.Contains(lines, l => l.Contains("\"before\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"after\"", StringComparison.Ordinal));
        Assert.Single(LogLines, l => l.type == LogType.Warning && l.text.StartsWith("Cannot record firebase", StringComparison.Ordinal));
        // The return to normal is also announced once, and the whole episode must log no error or
        // exception.
        Assert.Single(LogLines, l => l.text == "Recording firebase analytics calls again.");
        Assert.DoesNotContain(LogLines, l => l.type is LogType.Exception or LogType.Error);
    }
}
