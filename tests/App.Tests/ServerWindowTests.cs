using System.Numerics;
using App;
using Engine;
using Engine.Desktop;
using TestSupport;
using Xunit;
using ZQBasic.AD;
using ZQBasic.AD.Fake;

namespace App.Tests;

/// <summary>
/// What the player sees of the leaderboard (against the real server) and of each test ad kind,
/// in a real window, judged by the pixels where their parts are laid out.
/// </summary>
public sealed class ServerWindowTests
{
    private sealed record Shot(int Width, int Height, byte[] Rgba, string File)
    {
        private Engine.Color At(int x, int yFromBottom)
        {
            var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
            return Engine.Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        /// <summary>Share of the pixels of the central part of a screen rectangle close to the colour.</summary>
        public float ShareNear(Rect r, Engine.Color c, float tolerance = 0.12f)
        {
            int hits = 0, total = 0;
            for (var y = (int)(r.Y + r.Height * 0.25f); y < r.Y + r.Height * 0.75f; y += 2)
            {
                for (var x = (int)(r.X + r.Width * 0.25f); x < r.X + r.Width * 0.75f; x += 2)
                {
                    if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                    total++;
                    var p = At(x, y);
                    if (MathF.Sqrt((p.R - c.R) * (p.R - c.R) + (p.G - c.G) * (p.G - c.G) + (p.B - c.B) * (p.B - c.B)) < tolerance) hits++;
                }
            }
            return total == 0 ? 0 : hits / (float)total;
        }
    }

    private static Rect ScreenRect(Component c)
    {
        var corners = ((RectTransform)c.Transform).GetWorldCorners();
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static void AssertShows(Shot shot, Image image, string what, float share = 0.5f)
    {
        var colour = image.Color with { A = 1f };
        Assert.True(shot.ShareNear(ScreenRect(image), colour) > share, $"{what} missing in {shot.File}");
    }

    /// <summary>A world with a window, the game's data in a folder of its own, and a way to take pictures.</summary>
    private static void InWindow(Action<HeadlessHost, Func<string, Shot>> body, string scene)
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var folder = AppProcess.TempDir();
        DataFolder.Path = folder;
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName));
        UserData.Forget();
        GameConfigMgr.Forget();
        EventManager.Clear();
        Startup.RegisterGameTypes();
        var world = World.CreateNew();
        try
        {
            using var desktop = new DesktopHost(world);
            Startup.AttachDesktop(desktop);
            var host = new HeadlessHost(world);
            Assert.NotNull(SceneLoader.Load(scene));
            Shot Take(string name)
            {
                var file = Path.Combine(folder, "shots", name + ".png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step();
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                return new Shot(w, h, rgba, file);
            }
            body(host, Take);
        }
        finally
        {
            world.Shutdown();
            SettingsStore.CloseCurrent();
            UserData.Forget();
            // The leaderboard asked for this folder's device id; later tests use folders of their own.
            DeviceInfo.ResetCache();
        }
    }

    /// <summary>Three players on the board, submitted as the game would.</summary>
    private static void Seed(ServerProcess server)
    {
        using var http = new HttpClient();
        foreach (var (machine, nick, time) in new[] { ('a', "Mia", 31.2f), ('b', "Kenji", 35.8f), ('c', "Lucas", 38.4f) })
        {
            var json = $"{{\"KindID\":1,\"Machine\":\"{new string(machine, 32)}\",\"NickName\":\"{nick}\",\"RankType\":1,\"Num\":{time}}}";
            using var reply = http.PostAsync(server.MessageUrl + "20005", new ByteArrayContent(Wire.EncodeRequest(json))).Result;
            Assert.True(reply.IsSuccessStatusCode, server.Log);
        }
    }

    [Fact]
    public void The_leaderboard_window_shows_the_servers_rows_and_the_players_own()
    {
        using var server = new ServerProcess();
        Seed(server);
        var before = Environment.GetEnvironmentVariable(GameConst.ServerBaseSetting);
        Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, server.BaseUrl);
        GameConst.ResetForTests();
        try
        {
            InWindow((host, take) =>
            {
                host.Step(20);
                host.Click(GameObject.FindObjectOfType<UIStartWindow>()!.play!.GameObject);
                host.Advance(0.6f);
                var hall = GameObject.FindObjectOfType<UIHall>()!;
                var lobby = take("lobby-with-leaderboard");
                AssertShows(lobby, hall.leaderboardBtn!.Transform.Find("Face")!.GameObject.GetComponent<Image>()!, "the leaderboard button", 0.3f);

                host.Click(hall.leaderboardBtn.GameObject);
                var board = GameObject.FindObjectOfType<UILeaderboard>()!;
                Assert.True(Wire.Pump(host.Step, () => board.rowParent!.Transform.ChildCount > 3), server.Log);
                host.Step(2);
                var shot = take("leaderboard");
                var rows = board.rowParent!.GetComponentsInChildren<Image>().Where(i => i.GameObject.ActiveInHierarchy && i.GameObject.Name.StartsWith("RowTemplate", StringComparison.Ordinal)).ToList();
                Assert.Equal(3, rows.Count);
                foreach (var row in rows) AssertShows(shot, row, "a row of the board", 0.4f);
                Assert.Equal("Escape a level to get on the board.", board.ownLine!.Text);
                AssertShows(shot, board.closeBtn!.GetComponent<Image>()!, "the close button", 0.3f);
            }, SceneLoader.MainScene);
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
        InWindow((host, take) =>
        {
            var demo = GameObject.FindObjectOfType<ADDemo>()!;
            var hub = demo.adCenter!;
            void Run(float seconds)
            {
                var frames = (int)(seconds * 60);
                for (var i = 0; i < frames; i++)
                {
                    host.Step();
                    FakeADNetwork.WaitIdle();
                }
            }
            foreach (var rule in new[] { 10, 12, 13, 14 }) hub.Load(rule);
            Run(1.5f);

            hub.Play(12);
            Run(0.5f);
            var interstitial = GameObject.FindObjectOfType<FakeADView>()!;
            var card = interstitial.Transform.Find("Card")!.GameObject.GetComponent<Image>()!;
            var countdown = take("ad-interstitial-countdown");
            // The cover hides the test screen beside the card.
            var cover = interstitial.GetComponent<Image>()!.Color with { A = 1f };
            Assert.True(countdown.ShareNear(new Rect(0, 0, 200, countdown.Height), cover) > 0.9f, $"the cover over the window missing in {countdown.File}");
            AssertShows(countdown, card, "the interstitial's card", 0.4f);
            AssertShows(countdown, card.Transform.Find("Tag")!.GameObject.GetComponent<Image>()!, "the \"Test ad\" tag", 0.3f);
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
            Assert.InRange(fill.FillAmount, 0.2f, 0.6f);
            var track = (RectTransform)fill.Transform.Parent!;
            var trackRect = ScreenRect(track.GameObject.GetComponent<Image>()!);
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
            Assert.True(ScreenRect(banner).Y < 20, "the banner is not along the bottom edge");
            var native = demo.nativeSlot!.GameObject.GetComponentInChildren<FakeADView>()!.GetComponent<Image>()!;
            AssertShows(both, native, "the native card", 0.4f);
            hub.Close(14);
            hub.Close(13);
        }, "Demo/ADs");
    }
}
