/*
 * Runs the game in a window, drives it with clicks and ad calls, and measures how much of each
 * part's rectangle shows that part's colour. InWindow opens the game on a scene and hands the test
 * its host and a function that takes named pictures; AssertShows does the measuring. The
 * leaderboard test starts a server process, posts scores to it and points the game at it through
 * an environment variable. The ad test loads its rules first, then plays them and closes each one
 * when done.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.AD;
using ZQBasic.AD.Fake;
using static App.Tests.WindowShot;

namespace App.Tests;

/// <summary>
/// What the player sees of the leaderboard (against the real server) and of each test ad kind,
/// in a real window, judged by the pixels where their parts are laid out.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class ServerWindowTests
{
    /// <summary>
    /// The rules the ad test loads: 12 is played as the interstitial, 10 as the rewarded ad, and 14
    /// and 13 together as banner and native card.
    /// </summary>
    private static readonly int[] s_rules = [10, 12, 13, 14];

    /// <summary>
    /// The qualified call is needed: inside this class the bare name means this method and hides
    /// the statically imported one.
    /// </summary>
    private static Rect ScreenRect(Component c) => WindowShot.ScreenRect(c.Transform);

    /// <summary>The game in a window on <paramref name="scene"/>; skipped without a display.</summary>
    private static void InWindow(string scene, Action<HeadlessHost, Func<string, Shot>> body)
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        // The game lives only as long as the body runs, so the body must finish its checks before
        // it returns.
        using var game = new GameInWindow(scene);
        body(game.Host, game.Take);
    }

    private static void AssertShows(Shot shot, Image image, string what, float share = 0.5f)
    {
        // The picture holds opaque colours, so the image's own alpha must not count in the
        // comparison.
        var colour = image.Color with { A = 1f };
        // The share is a minimum, not an exact figure. Callers lower it to 0.3 or 0.4 where text,
        // icons or rounded corners may cover part of the rectangle.
        Assert.True(shot.ShareNear(ScreenRect(image), colour) > share, $"{what} missing in {shot.File}");
    }

    /// <summary>Three players on the board, submitted as the game would.</summary>
    private static void Seed(ServerProcess server)
    {
        using var http = new HttpClient();
        foreach (var (machine, nick, time) in new[] { ('a', "Mia", 31.2f), ('b', "Kenji", 35.8f), ('c', "Lucas", 38.4f) })
        {
            // Repeating one letter 32 times gives each player a different machine id, so the three
            // scores stay three entries.
            var json = $"{{\"KindID\":1,\"Machine\":\"{new string(machine, 32)}\",\"NickName\":\"{nick}\",\"RankType\":1,\"Num\":{time}}}";
            // Waits for each reply, so all scores are on the server before the game opens its
            // board.
            using var reply = http.PostAsync(server.MessageUrl + "20005", new ByteArrayContent(Wire.EncodeRequest(json))).Result;
            Assert.True(reply.IsSuccessStatusCode, server.Log);
        }
    }

    [Fact]
    public void The_leaderboard_window_shows_the_servers_rows_and_the_players_own()
    {
        using var server = new ServerProcess();
        Seed(server);
        // Null if the variable was not set; writing null back in the finally block removes it
        // again.
        var before = Environment.GetEnvironmentVariable(GameConst.ServerBaseSetting);
        Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, server.BaseUrl);
        // Follows the change of the variable so that the game takes up the new address, and is
        // repeated after the old value is restored so that later tests do not keep this server's.
        GameConst.ResetForTests();
        try
        {
            InWindow(GameIdentity.MainScene, (host, take) =>
            {
                host.Step(20);
                host.Click(GameObject.FindObjectOfType<UIStartWindow>()!.play!.GameObject);
                host.Advance(0.6f);
                var hall = GameObject.FindObjectOfType<UIHall>()!;
                var lobby = take("lobby-with-leaderboard");
                AssertShows(lobby, hall.leaderboardBtn!.Transform.Find("Face")!.GameObject.GetComponent<Image>()!, "the leaderboard button", 0.3f);

                host.Click(hall.leaderboardBtn.GameObject);
                var board = GameObject.FindObjectOfType<UILeaderboard>()!;
                // The reply arrives on its own time, so frames are run until the rows exist. More
                // than three children are awaited because the parent holds something besides the
                // three player rows.
                Assert.True(Wire.Pump(host.Step, () => board.rowParent!.Transform.ChildCount > 3), server.Log);
                host.Step(2);
                var shot = take("leaderboard");
                // Counts only active objects named after the template, which leaves out hidden
                // ones and images nested inside a row.
                var rows = board.rowParent!.GetComponentsInChildren<Image>().Where(i => i.GameObject.ActiveInHierarchy && i.GameObject.Name.StartsWith("RowTemplate", StringComparison.Ordinal)).ToList();
                Assert.Equal(3, rows.Count);
                foreach (var row in rows) AssertShows(shot, row, "a row of the board", 0.4f);
                // The three scores belong to other machines, so this player has no entry yet.
                Assert.Equal("Escape a level to get on the board.", board.ownLine!.Text);
                AssertShows(shot, board.closeBtn!.GetComponent<Image>()!, "the close button", 0.3f);
            });
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, before);
            GameConst.ResetForTests();
        }
    }

    [Fact]
    public void Each_test_ad_kind_draws_where_a_networks_test_mode_puts_it()
    {
        // The test screen writes every outcome as an error line, by design.
        using var allowed0 = LogGuard.Expect("OnLoadResult:");
        using var allowed1 = LogGuard.Expect("OnPlayResult:");
        InWindow("Demo/ADs", (host, take) =>
        {
            var demo = GameObject.FindObjectOfType<ADDemo>()!;
            var hub = demo.adCenter!;
            // Turns seconds into frames at 60 a second: 0.5 is 30 frames, 1.5 is 90. Waiting for
            // the fake network after each frame keeps its background work in step with the frames,
            // whatever the machine's speed.
            void Run(float seconds)
            {
                var frames = (int)(seconds * 60);
                for (var i = 0; i < frames; i++)
                {
                    host.Step();
                    FakeADNetwork.WaitIdle();
                }
            }
            foreach (var rule in s_rules) hub.Load(rule);
            Run(1.5f);

            hub.Play(12);
            Run(0.5f);
            // Finds the right view only while a single one is open, which is why each ad is closed
            // and given 0.2 seconds before the next is played.
            var interstitial = GameObject.FindObjectOfType<FakeADView>()!;
            var card = interstitial.Transform.Find("Card")!.GameObject.GetComponent<Image>()!;
            var countdown = take("ad-interstitial-countdown");
            // The cover hides the test screen beside the card.
            var cover = interstitial.GetComponent<Image>()!.Color with { A = 1f };
            // The leftmost 200 pixels over the full height lie beside the card, so nearly all of
            // them must show the cover.
            Assert.True(countdown.ShareNear(new Rect(0, 0, 200, countdown.Height), cover) > 0.9f, $"the cover over the window missing in {countdown.File}");
            AssertShows(countdown, card, "the interstitial's card", 0.4f);
            AssertShows(countdown, card.Transform.Find("Tag")!.GameObject.GetComponent<Image>()!, "the \"Test ad\" tag", 0.3f);
            // With the half second above, 3.5 seconds have passed, enough for the countdown to end
            // and the close button to show.
            Run(3f);
            var closable = take("ad-interstitial-close");
            AssertShows(closable, interstitial.closeButton!.GetComponent<Image>()!, "the close button after the countdown", 0.3f);
            host.Click(interstitial.closeButton);
            Run(0.2f);

            hub.Play(10);
            Run(2f);
            var rewarded = GameObject.FindObjectOfType<FakeADView>()!;
            var part = take("ad-rewarded-progress");
            var fill = rewarded.progress!;
            // The range leaves room for timing: two seconds into a steadily filling bar, 0.2 to
            // 0.6 fits a length between about 3.3 and 10 seconds.
            Assert.InRange(fill.FillAmount, 0.2f, 0.6f);
            var track = (RectTransform)fill.Transform.Parent!;
            var trackRect = ScreenRect(track.GameObject.GetComponent<Image>()!);
            // Measures only the first nine tenths of the filled part, to stay clear of its moving
            // edge. With a track 300 wide and a fill of 0.4, that is 108 pixels.
            var filled = part.ShareNear(new Rect(trackRect.X, trackRect.Y, trackRect.Width * fill.FillAmount * 0.9f, trackRect.Height), fill.Color with { A = 1f });
            Assert.True(filled > 0.5f, $"the progress bar's filled part missing in {part.File}");
            host.Click(rewarded.closeButton!);
            Run(0.2f);

            hub.Play(14);
            hub.Play(13);
            Run(0.5f);
            var both = take("ad-banner-and-native");
            var banner = GameObject.Find("Test banner")!.GetComponent<Image>()!;
            AssertShows(both, banner, "the banner strip", 0.4f);
            // Screen rectangles measure Y from the bottom, so a small value means the lower edge.
            Assert.True(ScreenRect(banner).Y < 20, "the banner is not along the bottom edge");
            // Searched for under its slot, because two ads are open now and a search of the whole
            // scene could return the banner.
            var native = demo.nativeSlot!.GameObject.GetComponentInChildren<FakeADView>()!.GetComponent<Image>()!;
            AssertShows(both, native, "the native card", 0.4f);
            hub.Close(14);
            hub.Close(13);
        });
    }
}
