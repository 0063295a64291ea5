/*
 * Plays the whole game headless through GameRun and checks which windows are open, what state the
 * level is in, what was stored and what was sent to analytics. A test clicks real buttons or calls
 * HushgoGameMgr directly, then moves time on with Step for frames or Advance for seconds before it
 * looks at the result. Window changes, fades and level changes take frames to finish, so the waits
 * are part of what is tested, and shortening one can make the check after it look too early.
 * GameRun replaces static settings, stores and log handlers, so one run must end before the next
 * begins.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>The lobby, the start screen, the transition and the settlement, driven as a player would.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void Start_up_shows_the_lobby_under_the_start_screen_with_the_stored_level_loaded_behind_it()
    {
        using var run = new GameRun();
        run.Host.Step(3);
        Assert.NotNull(run.Window<UIHall>());
        var start = run.Window<UIStartWindow>();
        Assert.NotNull(start);
        // The stored level is already built at this point, but it waits in the Hall state and no
        // start has been reported.
        Assert.Equal(1, run.Levels.CurGame!.curLevel);
        Assert.Equal(GameState.Hall, run.Levels.CurGame.curGameState);
        Assert.Equal(0, run.CallsNamed("Level_Start"));
        Assert.Equal("level 1", run.Window<UIHall>()!.curLeveltxt!.Text);
        // The start screen covers the lobby: the lobby's button cannot be reached through it.
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(2);
        Assert.Equal(GameState.Hall, run.Levels.CurGame.curGameState);

        // The play button only uncovers the lobby; the level does not start until the lobby's own
        // button is pressed.
        run.Click(start!.play);
        run.Host.Advance(0.5f);
        Assert.Null(run.Window<UIStartWindow>());
        Assert.NotNull(run.Window<UIHall>());
        Assert.Equal(GameState.Hall, run.Levels.CurGame.curGameState);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_lobby_button_plays_the_loaded_level_without_rebuilding_it_and_reports_the_start_to_every_back_end()
    {
        using var run = new GameRun();
        run.Host.Advance(1f); // the Facebook client finishes initialising meanwhile
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        // The level is remembered before the click so that Assert.Same can prove that the one
        // built behind the lobby is the one played.
        var level = run.Levels.CurGame!;
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Same(level, run.Levels.CurGame);
        Assert.Equal(GameState.Gameing, level.curGameState);
        Assert.NotNull(run.Window<UIGameing>());
        Assert.Null(run.Window<UIHall>());
        // All three back ends are asked; Adjust drops events with a value by design, so only two clients record it.
        Assert.Equal(["AdjustMgr", "FacebookAnalyticsMgr", "FireBaseAnalyticsMgr"], GameMain.Ins!.ICMgr!.ICBases.Select(b => b.GetType().Name).Order());
        foreach (var service in new[] { "firebase", "facebook" })
            Assert.True(run.CallsNamed("Level_Start", service) == 1, $"{service} got {run.CallsNamed("Level_Start", service)} Level_Start calls");
    }

    [Fact]
    public void A_win_stores_the_next_level_and_continue_rebuilds_it_behind_the_opaque_curtain()
    {
        using var run = new GameRun();
        StartPlaying(run);
        run.Levels.GameOver(true, EnemyType.Bother);
        run.Host.Advance(0.7f); // the window pops in
        var settlement = run.Window<UISettlement>()!;
        Assert.True(settlement.iswinImg!.ActiveSelf);
        Assert.False(settlement.isfailImg!.ActiveSelf);
        Assert.Equal("Level 1", settlement.level!.Text);
        // The win is stored before the player presses anything: the window still names level 1,
        // the one just played, while the record already holds 2.
        Assert.Equal(2, run.StoredLevel);
        Assert.Null(run.Window<UIGameing>());
        Assert.Equal(GameState.Defeate, run.Levels.CurGame!.curGameState);
        Assert.Equal(1, run.CallsNamed("Level_Success", "firebase"));

        var old = run.Levels.CurGame;
        float? changedAt = null, curtainAlpha = null;
        var clickedAt = Time.TimeSinceStart;
        // Time and curtain colour are sampled inside the event, because after Advance returns the
        // curtain has moved on. The listener must be in place before the click that starts the
        // change.
        EventManager.RegisterEvent(DefineVales.Event_OpenPurdah_Key, _ =>
        {
            changedAt = Time.TimeSinceStart - clickedAt;
            curtainAlpha = run.Window<UICutTo>()?.curtain?.Color.A;
        });
        run.Click(settlement.goOnBtn);
        // 0.9 seconds reaches past the change, expected about 0.7 seconds after the click, and one
        // more second further down lets the curtain open and the window close.
        run.Host.Advance(0.9f);
        Assert.NotNull(changedAt);
        Assert.InRange(changedAt!.Value, 0.69f, 0.76f);
        // When no curtain was open the alpha is null, and comparing null gives false, so this
        // fails in that case too.
        Assert.True(curtainAlpha > 0.99f, $"curtain alpha {curtainAlpha} when the level changed");
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, run.Levels.CurGame!.curLevel);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame.curGameState);
        Assert.NotNull(run.Window<UIGameing>());
        run.Host.Advance(1f);
        Assert.Null(run.Window<UICutTo>()); // the curtain opened and the transition closed
    }

    [Fact]
    public void A_loss_keeps_the_stored_level_and_winning_the_last_level_wraps_to_the_first()
    {
        // The braces end this run before the second one opens, since both set the same static
        // store and settings.
        using (var run = new GameRun(storedLevel: 2))
        {
            StartPlaying(run);
            run.Levels.GameOver(false, EnemyType.Father);
            run.Host.Advance(1.5f); // after a loss the window shows itself once the catch has been seen
            var s = run.Window<UISettlement>()!;
            Assert.True(s.isfailImg!.ActiveSelf);
            Assert.False(s.iswinImg!.ActiveSelf);
            Assert.Equal(2, run.StoredLevel);
            Assert.Equal(1, run.CallsNamed("Level_Failed", "firebase"));
            run.Click(s.retryBtn);
            run.Host.Advance(1.6f);
            // Retrying after a loss rebuilds the same level 2 but waits in the lobby, unlike the
            // continue button after a win, which goes straight into play.
            Assert.Equal(2, run.Levels.CurGame!.curLevel);
            Assert.Equal(GameState.Hall, run.Levels.CurGame.curGameState);
            Assert.Equal("level 2", run.Window<UIHall>()!.curLeveltxt!.Text);
        }
        // Level 3 is the last one, so its win stores 1 while the label still shows the level just
        // played.
        using (var run = new GameRun(storedLevel: 3))
        {
            StartPlaying(run);
            run.Levels.GameOver(true, EnemyType.Bother);
            run.Host.Advance(0.7f);
            Assert.Equal("Level 3", run.Window<UISettlement>()!.level!.Text);
            Assert.Equal(1, run.StoredLevel);
            // Before going back to the first house, the window says that every house was escaped.
            Assert.True(run.Window<UISettlement>()!.allEscapedImg!.ActiveSelf);
            // In place of the win's ribbon and caption, which would show through while the window fades in.
            var picture = run.Window<UISettlement>()!.allEscapedImg!.Transform.Parent!;
            foreach (var replaced in new[] { "Ribbon", "TailLeft", "TailRight", "Caption" }) Assert.False(picture.Find(replaced)!.GameObject.ActiveSelf, replaced);
            Assert.Equal("Play again", run.Window<UISettlement>()!.goOnBtn!.GameObject.GetComponentInChildren<Label>()!.Text);
            run.Click(run.Window<UISettlement>()!.goOnBtn);
            run.Host.Advance(1f);
            Assert.Equal(1, run.Levels.CurGame!.curLevel);
        }
    }

    /// <summary>
    /// Follows the fade by its alpha: 0 one frame after the loss, still 0 about 0.8 seconds later,
    /// and 1 after about 1.4 seconds. The text is already set while the window cannot be seen.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Father, "The father saw you!")]
    [InlineData(EnemyType.Bother, "The brother saw you!")]
    [InlineData(EnemyType.Dog, "The dog saw you!")]
    public void The_loss_window_names_who_saw_the_child_and_shows_itself_after_a_pause(EnemyType who, string line)
    {
        using var run = new GameRun(storedLevel: 2);
        StartPlaying(run);
        run.Levels.GameOver(false, who);
        run.Host.Step();
        var window = run.Window<UISettlement>()!;
        Assert.Equal(line, window.catcherTxt!.Text);
        Assert.False(window.allEscapedImg!.ActiveSelf);
        Assert.Equal(0f, window.reveal!.Alpha);
        // A window that cannot be seen yet must not catch clicks meant for what lies beneath it.
        Assert.False(window.reveal.BlocksRaycasts);
        run.Host.Advance(0.8f);
        Assert.Equal(0f, window.reveal.Alpha);
        run.Host.Advance(0.6f);
        Assert.Equal(1f, window.reveal.Alpha, 2);
        Assert.True(window.reveal.Interactable);
        // After a loss the continue button plays the same level again, so the level stays 2.
        run.Click(window.goOnBtn);
        run.Host.Advance(1f);
        Assert.Equal(2, run.Levels.CurGame!.curLevel);
    }

    [Fact]
    public void Progress_survives_a_restart_on_the_same_data_folder()
    {
        string folder;
        // The folder outlives this block, but the first run must be disposed before the second
        // opens the same store file.
        using (var first = new GameRun())
        {
            folder = first.Folder;
            StartPlaying(first);
            first.Levels.GameOver(true, EnemyType.Bother);
            first.Host.Step(2);
        }
        using var second = new GameRun(folder);
        second.Host.Step(2);
        Assert.Equal("level 2", second.Window<UIHall>()!.curLeveltxt!.Text);
        Assert.Equal(2, second.Levels.CurGame!.curLevel);
    }

    [Fact]
    public void The_restart_button_rebuilds_the_current_level_and_keeps_the_hud()
    {
        using var run = new GameRun(storedLevel: 2);
        StartPlaying(run);
        var hud = run.Window<UIGameing>()!;
        var old = run.Levels.CurGame!;
        run.Click(hud.retryBtn);
        run.Host.Advance(1.6f);
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, run.Levels.CurGame!.curLevel);
        // The HUD must be the very same object: the level under it is replaced, while the window
        // is neither closed nor opened anew.
        Assert.Same(hud, run.Window<UIGameing>());
        Assert.Equal(GameState.Gameing, run.Levels.CurGame.curGameState);
    }

    /// <summary>
    /// The columns are the stored level, the override and the level expected. Stored 3 with
    /// override 2 builds 2, while 0, 99 and -5 have no level resource and build 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(0, null, 1)]
    [InlineData(99, null, 1)]
    [InlineData(-5, null, 1)]
    public void The_level_override_wins_and_a_stored_level_without_a_resource_starts_at_level_one(int stored, int? goLevel, int built)
    {
        using var allowed = LogGuard.Expect("has no level resource");
        using var run = new GameRun(storedLevel: stored, goLevel: goLevel);
        run.Host.Step(2);
        Assert.Equal(built, run.Levels.CurGame!.curLevel);
        Assert.Null(run.Window<UICutTo>());
        // For a stored 99 the fallback also shows in the player record, which then reads 1 and no
        // longer 99.
        if (stored == 99) Assert.Equal(1, run.StoredLevel);
    }

    [Fact]
    public void The_last_level_s_win_stores_level_one_in_one_write_and_a_forced_level_never_changes_progress()
    {
        // GameRun writes the starting level straight to the settings store and not through this
        // log, so the list holds just what the game itself asks to write.
        var writes = new WriteLog();
        using (var run = new GameRun(storedLevel: 3, storage: writes))
        {
            StartPlaying(run);
            run.Levels.GameOver(true, EnemyType.Bother);
            run.Host.Advance(0.7f);
            // The whole list is compared, so storing 4 first and then correcting it to 1 would
            // fail here.
            Assert.Equal([("PlayerData_curLevel", 1)], writes.Ints);
        }

        // --level 999 has no level resource, so level 1 is played; the stored level 2 is kept through a win.
        using var missing = LogGuard.Expect("Level 999 has no level resource (Level/Level_999); level 1 is loaded instead.");
        // A fresh log is assigned within the call, so the write recorded by the first run is not
        // counted again.
        using (var run = new GameRun(storedLevel: 2, goLevel: 999, storage: writes = new WriteLog()))
        {
            StartPlaying(run);
            Assert.Equal(1, run.Levels.CurGame!.curLevel);
            run.Levels.GameOver(true, EnemyType.Bother);
            run.Host.Advance(0.7f);
            Assert.Empty(writes.Ints);
            // Reads the settings store directly and not the player record. The default of -1 would
            // reveal a missing key.
            Assert.Equal(2, SettingsStore.Current.GetInt("PlayerData_curLevel", -1));
        }
    }

    /// <summary>The game's store, recording every integer it is asked to write.</summary>
    private sealed class WriteLog : ZQBasic.Common.ShelfStorage
    {
        public List<(string key, int value)> Ints { get; } = [];

        public override bool TrySetInt(string key, int v)
        {
            // The request is noted before the base class handles it, so it is listed whatever the
            // base class returns.
            Ints.Add((key, v));
            return base.TrySetInt(key, v);
        }
    }

    /// <summary>
    /// Half a second sends nothing. 45 seconds gives Duration_1_Min, 60.5 seconds has just passed
    /// one minute and gives Duration_1_5_Min, and 2000 seconds, a little over 33 minutes, gives
    /// Duration_30_Min.
    /// </summary>
    [Theory]
    [InlineData(0.5f, null)]
    [InlineData(45f, "Duration_1_Min")]
    [InlineData(60.5f, "Duration_1_5_Min")]
    [InlineData(2000f, "Duration_30_Min")]
    public void Closing_the_game_sends_one_play_time_event_chosen_by_the_thresholds(float seconds, string? expected)
    {
        // The run is ended by hand further down, because ending it is what sends the event.
        var run = new GameRun();
        run.Levels.allGametime = seconds;
        // Calls made during start-up are skipped by this count, so only those sent while the run
        // ends are examined.
        var before = run.Analytics.Count;
        run.End();
        var sent = run.Analytics.Skip(before).Where(a => a.service == "firebase" && a.line.Contains("Duration_", StringComparison.Ordinal)).ToList();
        // The quotes around the name make it match a complete JSON string and not a part of a
        // longer name. Assert.Single also fails when two duration events were sent.
        if (expected is null) Assert.Empty(sent);
        else Assert.Contains('"' + expected + '"', Assert.Single(sent).line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_built_level_draws_its_floor_and_walls_as_one_mesh_per_material()
    {
        using var run = new GameRun(storedLevel: 2);
        run.Host.Step(2);
        var level = run.Levels.CurGame!.GameObject;
        // The level's props are drawn one by one; its floor and walls only through the merged meshes.
        var geometry = level.Transform.Find("Geometry")!;
        var pieces = geometry.GetComponentsInChildren<MeshRenderer>();
        Assert.True(pieces.Length >= 6);
        // Batched marks a piece as drawn through a merged mesh, so it must be set on the source
        // pieces and not on the walls that can fade.
        Assert.All(pieces, r => Assert.True(r.Batched));
        // The distinct materials give the upper limit for the number of merged meshes.
        var materials = pieces.Select(r => r.SharedMaterial).ToHashSet();
        // The walls that can stand in front of the child are drawn one by one, so the camera can fade them.
        var walls = level.Transform.Find("Walls")!;
        Assert.All(walls.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Batched));
        // Finds the merged meshes by elimination: unbatched renderers inside this level, outside
        // Walls, that use one of the floor and wall materials.
        var drawn = run.Host.World.GetSystem<RenderWorld>().Renderers
            .Where(r => !r.Batched && r.Transform.IsChildOf(level.Transform) && !r.Transform.IsChildOf(walls) && materials.Contains(r.SharedMaterial)).ToList();
        // Six pieces sharing two materials, for example, may leave one or two renderers here. The
        // lower limit of 1 catches pieces marked as batched with nothing drawn in their place.
        Assert.InRange(drawn.Count, 1, materials.Count);
    }

    [Fact]
    public void Without_the_curtain_the_level_change_arrives_exactly_one_frame_after_the_request()
    {
        using var run = new GameRun();
        run.Host.Step(3);
        // Stays null until the event comes, so not arrived can be told apart from a frame number.
        int? arrivedAt = null;
        EventManager.RegisterEvent(DefineVales.Event_OpenPurdah_Key, _ => arrivedAt = Time.FrameCount);
        var askedAt = Time.FrameCount;
        run.Levels.GoGameByLevel(1, GameState.Hall, false);
        // The event must not be raised inside the call itself. If the request is made in frame 10,
        // nothing may have happened yet, and the event belongs to frame 11.
        Assert.Null(arrivedAt);
        run.Host.Step();
        Assert.Equal(askedAt + 1, arrivedAt);
        run.Host.Step();
        Assert.Null(run.Window<UICutTo>());
    }

    [Fact]
    public void The_curtain_opens_and_the_transition_closes_even_when_the_level_change_fails()
    {
        using var allowed = LogGuard.Expect("The level change failed", exceptions: true);
        using var run = new GameRun();
        StartPlaying(run);
        // PostEvent lets a listener's exception through, so this listener makes the level change
        // itself fail.
        EventManager.RegisterEvent(DefineVales.Event_OpenPurdah_Key, _ => throw new InvalidOperationException("broken level"));
        run.Levels.GoGameByLevel(1, GameState.Gameing, true);
        // At 0.4 seconds the transition is still open. By 1.8 seconds it must be gone despite the
        // failure, or it would go on covering the game.
        run.Host.Advance(0.4f);
        Assert.NotNull(run.Window<UICutTo>());
        run.Host.Advance(1.4f);
        Assert.Null(run.Window<UICutTo>());
        Assert.Contains(run.Errors, e => e.Contains("broken level", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_change_that_builds_no_level_leaves_the_lobby_whose_start_button_tries_again()
    {
        // The level file is moved inside a copy of the resources. The copy is declared before the
        // run and so disposed after it, which keeps the files in place until the game has ended.
        using var resources = new ResourceCopy();
        var level1 = resources.FileOf("Level/Level_1", ".prefab.json");
        // The file is renamed and not deleted, so that it can be put back for the second attempt.
        File.Move(level1, level1 + ".away");
        using var allowed = LogGuard.Expect("No level could be built for level 1.");
        using var run = new GameRun();
        run.Host.Step(2);
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        // The start finds no level either: the HUD it opened has nothing to play or restart and gives way to the lobby.
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Null(run.Levels.CurGame);
        Assert.Null(run.Window<UIGameing>());
        Assert.NotNull(run.Window<UIHall>());
        Assert.Null(run.Window<UICutTo>());

        // With the file back, the same lobby button must work within the same run, so the failed
        // attempt may leave nothing behind that blocks a new one.
        File.Move(level1 + ".away", level1);
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
        Assert.NotNull(run.Window<UIGameing>());
        Assert.Null(run.Window<UIHall>());

        // Behind the curtain the same: a restart that finds no level (its file gone, nothing held) opens the lobby.
        File.Move(level1, level1 + ".away");
        // Without this the level 1 prefab loaded a moment ago could still be served from memory,
        // and the restart would succeed.
        Resources.ClearCache();
        run.Click(run.Window<UIGameing>()!.retryBtn);
        run.Host.Advance(1.6f);
        Assert.Null(run.Levels.CurGame);
        Assert.Null(run.Window<UIGameing>());
        Assert.Null(run.Window<UICutTo>());
        Assert.NotNull(run.Window<UIHall>());
    }

    /// <summary>Dismisses the start screen and starts the stored level from the lobby.</summary>
    private static void StartPlaying(GameRun run)
    {
        // The waits matter: the start screen needs a moment to open, and after its play button
        // another half second to close, since it blocks clicks on the lobby beneath it. The
        // closing check makes a failed start show up here and not in a later, less clear
        // assertion.
        run.Host.Step(2);
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
    }
}
