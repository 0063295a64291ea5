/*
 * Plays the game against a real leaderboard server process on loopback, and once with no server
 * set. ServerBase puts an address into the process environment and puts the earlier value back on
 * Dispose; the setting is shared by the whole process, so a scope must be opened before the
 * GameRun that should see it. The main test runs the game twice on one folder: the first run
 * escapes, opens the board and changes name and country, the second only reads what was kept.
 * Replies arrive in some later frame, so Pump steps the game until a condition holds instead of
 * counting frames.
 */
using Engine;
using Game.Tests.Flow;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace Game.Tests.Net;

/// <summary>The game with a leaderboard server set (the real one, on loopback) and without.</summary>
public sealed class LeaderboardGameTests
{
    /// <summary>Points the game at a server for the test's duration.</summary>
    private sealed class ServerBase : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the value from before
        /// the test overwrites it; null means the variable was not set.
        /// </summary>
        private readonly string? _before = Environment.GetEnvironmentVariable(GameConst.ServerBaseSetting);

        public ServerBase(string? url)
        {
            // A null url removes the variable. The reset comes after the change, here and in
            // Dispose, so that GameConst starts afresh with the new value in place.
            Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, url);
            GameConst.ResetForTests();
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, _before);
            GameConst.ResetForTests();
        }
    }

    private static void Pump(GameRun run, Func<bool> until) =>
        Assert.True(Wire.Pump(run.Host.Step, until), "timed out");

    /// <summary>
    /// Offers the text for exactly one frame and clears it before the frame in which Enter goes
    /// down, so the same text is not typed twice. Enter is released in a frame of its own, which
    /// leaves the keyboard idle for the next call.
    /// </summary>
    private static void Type(GameRun run, string text)
    {
        run.Host.World.Input.TypedText = text;
        run.Host.Step();
        run.Host.World.Input.TypedText = "";
        run.Host.World.Input.SetKey(KeyCode.Enter, true);
        run.Host.Step();
        run.Host.World.Input.SetKey(KeyCode.Enter, false);
        run.Host.Step();
    }

    [Fact]
    public void An_escape_goes_on_the_board_and_the_window_shows_it_under_the_name_and_country_the_player_keeps()
    {
        // Locals declared with using are disposed in reverse order: the setting is put back first,
        // then the server stops. Both outlive the two runs below.
        using var server = new ServerProcess();
        using var scope = new ServerBase(server.BaseUrl);
        string folder;
        float escape;
        using (var run = new GameRun())
        {
            // Kept outside the block because the second run must open the same folder after this
            // run is disposed.
            folder = run.Folder;
            run.Click(run.Window<UIStartWindow>()!.play);
            run.Host.Advance(0.5f);
            run.Click(run.Window<UIHall>()!.goGame);
            run.Host.Advance(2f);
            // Read before the game ends, since the board must show this very time, rounded to one
            // decimal: 2.04 would read "2.0 s".
            escape = run.Levels.CurGame!.curLevelTime;
            run.Levels.GameOver(true, EnemyType.Father);
            run.Host.Advance(0.7f);

            // Back in the lobby, open the board; the escape arrives there (a submit has no reply, so wait).
            run.Click(run.Window<UISettlement>()!.retryBtn);
            run.Host.Advance(2f);
            var hall = run.Window<UIHall>()!;
            Assert.NotNull(hall.leaderboardBtn);
            run.Click(hall.leaderboardBtn);
            var board = run.Window<UILeaderboard>()!;
            // The submit has no reply and may reach the server after the window's question: ask again until it is there.
            var net = GameMain.Ins!.NetMgr!;
            Pump(run, () =>
            {
                if (board.ownLine!.Text.StartsWith("You are #1", StringComparison.Ordinal)) return true;
                // Asks again only once nothing is waiting for a reply, so the frames spent waiting
                // do not pile up questions.
                if (net.webchannel.ssPool.Count == 0) GameMain.Ins.RankConnect!.SendQuest(RankType.Score);
                return false;
            });
            Assert.Equal($"You are #1 with {escape:0.0} s.", board.ownLine!.Text);
            Assert.Equal("", board.nickField!.Text); // the start-up name "1" shows as the hint

            run.Host.Click(board.nickField.GameObject);
            run.Host.Step();
            Assert.True(board.nickField.IsEditing);
            Type(run, "Sam");
            run.Click(board.nextCountryBtn);
            // The server confirms both, and the window asks for the board again after each.
            Pump(run, () => FindRowName(board) == "Sam" && GameMain.Ins!.RankConnect!.countryID == 7);
            Assert.Equal("Russia", board.countryLabel!.Text);

            // Esc goes back to the lobby.
            run.Host.Tap(KeyCode.Escape);
            run.Host.Step(2);
            Assert.Null(run.Window<UILeaderboard>());
            Assert.NotNull(run.Window<UIHall>());
        }

        // Name and country survive a restart: the client starts from the stored ones.
        using (var run = new GameRun(folder))
        {
            // Compared straight after start-up, without stepping a frame in between.
            Assert.Equal(("Sam", 7), (GameMain.Ins!.RankConnect!.nickName, GameMain.Ins.RankConnect.countryID));
        }
    }

    /// <summary>
    /// Finds the player's row by its background colour, not by its text, so it can tell which name
    /// the board gives that row. The result is null while no active row has the colour, which lets
    /// a waiting Pump simply try again.
    /// </summary>
    private static string? FindRowName(UILeaderboard board)
    {
        var me = CommonTool.GetMachineID();
        for (var i = 0; i < board.rowParent!.Transform.ChildCount; i++)
        {
            var row = board.rowParent.Transform.GetChild(i).GameObject;
            // A row without an Image yields null here, which differs from the colour, so it is
            // skipped like a row of another player.
            if (!row.ActiveSelf || row.GetComponent<Image>()?.Color != board.ownRowColor) continue;
            return row.Transform.Find("Name")?.GameObject.GetComponent<Label>()?.Text;
        }
        return null;
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("", "https://game.example/", "https://game.example/Config/1/1/ADRuleCfg_Android.json")]
    [InlineData("https://a.example/r.json, http://127.0.0.1:9/r.json;http://localhost/x.json", "https://game.example/", "https://a.example/r.json|http://127.0.0.1:9/r.json|http://localhost/x.json")]
    [InlineData("http://10.0.0.5/r.json ftp://a.example/r.json", "", "")]
    public void Ad_rule_addresses_come_from_their_setting_else_from_the_server(string rules, string server, string expected)
    {
        var before = Environment.GetEnvironmentVariable(GameConst.AdRulesSetting);
        Environment.SetEnvironmentVariable(GameConst.AdRulesSetting, rules);
        try
        {
            // Opened after the rule setting is in place, so its reset of GameConst follows both
            // changes. It is disposed before the finally block puts the rules back.
            using var scope = new ServerBase(server);
            // No list and an empty list both come out as an empty text here.
            Assert.Equal(expected, string.Join("|", GameConst.ADRuleUrls() ?? []));
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameConst.AdRulesSetting, before);
        }
    }

    [Fact]
    public void Without_a_server_the_lobby_offers_no_leaderboard()
    {
        // Null removes the variable for the test, whatever the machine running it has set.
        using var scope = new ServerBase(null);
        using var run = new GameRun();
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        Assert.False(GameMain.Ins!.NetMgr!.HasServer);
        Assert.Null(run.Window<UIHall>()!.leaderboardBtn);
        Assert.Null(GameMain.Ins.ADCenter!.cfgurls);
    }
}
