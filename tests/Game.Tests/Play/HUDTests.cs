/*
 * Runs the whole game headless, from the menus into a level, and checks what the in-game window
 * does with input, items and restarts; the last test exercises the effect pool on a bare host.
 * Most tests go through StartPlaying, which clicks through the menus and swaps the level's child
 * for one with known position and speed, and those that need no child call the run's own helper.
 * Item changes are posted as events, as the window listens for them. Flights, fades and the banner
 * take time, so the run is moved on before their results are read.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using TestSupport;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The in-game window in the running game: steering the child, the item row, restarts; and the effect pool.</summary>
public sealed class HUDTests
{
    /// <summary>Lobby → play, then a child added to the running level, standing above the floor.</summary>
    private static (UIGameing hud, Player child) StartPlaying(GameRun run)
    {
        // The order is fixed by the windows: each one has to be open before its button can be
        // clicked, so time passes between the clicks. The state is checked at the end, because a
        // click that missed would otherwise show up only as a puzzling failure later.
        run.Host.Step(2);
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
        return (run.Window<UIGameing>()!, AddChild(run));
    }

    private static Player AddChild(GameRun run)
    {
        // This child stands in for the level's own.
        foreach (var shipped in GameObject.FindObjectsOfType<Player>()) EngineObject.DestroyImmediate(shipped.GameObject);
        var go = new GameObject("Child");
        // The child hangs under the current level and is destroyed with it, so a test that
        // restarts the level has to add another.
        go.Transform.SetParent(run.Levels.CurGame!.Transform, false);
        // The tests measure from this start: x = 2 and z = 0, with y = 1 to leave a gap above the
        // floor.
        go.Transform.Position = new Vector3(2, 1, 0);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        var child = go.AddComponent<Player>();
        child.m_Rig = body;
        child.speed = 5;
        child.animator = go.AddComponent<AnimationPlayer>();
        child.animator.ClipSet = Resources.Load<AnimationClipSet>("Animations/Character");
        return child;
    }

    private static Vector2 BaseCentre(UIGameing hud)
    {
        // Layout is brought up to date first; without this the centre could be read from positions
        // that are not yet computed.
        Canvas.ForceUpdateCanvases();
        return PointerInjector.ScreenCenter(hud.joysticksPanel!.rectTransform!);
    }

    /// <summary>
    /// Picking up and using an item send the same kind of message, so one helper serves both and
    /// only the key differs.
    /// </summary>
    private static void Post(string key, UnitType type)
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("UnitType", type);
        EventManager.PostEvent(key, args, true);
    }

    [Fact]
    public void Dragging_the_joystick_moves_and_turns_the_childs_body_on_the_level_only_while_playing()
    {
        using var run = new GameRun();
        var (hud, child) = StartPlaying(run);
        var at = BaseCentre(hud);

        // Pressed and moved just past the drag threshold: input on, and already walking that way.
        run.Host.PointerDown(at);
        run.Host.PointerMove(at + new Vector2(20, 0));
        // Five frames are about 0.08 seconds, which at speed 5 is some 0.4 units. The limit of 2.2
        // asks for half of that, enough to prove that walking starts with the first drag.
        run.Host.Step(5);
        Assert.True(hud.isInput);
        Assert.True(child.Transform.Position.X > 2.2f, $"the child stayed at {child.Transform.Position}");
        Assert.Equal(1, child.curAniID);

        // The direction comes from the marker left by the previous drag event.
        run.Host.PointerMove(at + new Vector2(60, 0));
        run.Host.PointerMove(at + new Vector2(100, 0));
        run.Host.Advance(0.5f);
        var p = child.Transform.Position;
        Assert.True(p.X > 3.5f, $"the child stayed at {p}");
        Assert.Equal(1, p.Y, 4); // never rises though it stands above the floor
        Assert.Equal(0, p.Z, 3);
        // A forward x of 1 means that the child has turned to face the way it walks.
        Assert.Equal(1, child.Transform.Forward.X, 3);
        run.Host.PointerUp(at + new Vector2(100, 0));
        run.Host.Step();
        Assert.False(hud.isInput);
        Assert.Equal(0, child.curAniID);
        var stopped = child.Transform.Position;
        // Further frames after the release show that the body keeps no speed of its own and does
        // not slide on.
        run.Host.Step(5);
        Assert.Equal(stopped, child.Transform.Position);

        foreach (var state in new[] { GameState.Hall, GameState.Defeate })
        {
            // The state is set directly, so the window stays open and the drag still reaches it.
            // The child must stay put because of the state alone, and the same full drag that
            // moved it before is used to prove it.
            run.Levels.CurGame!.curGameState = state;
            run.Host.PointerDown(at);
            run.Host.PointerMove(at + new Vector2(30, 0));
            run.Host.PointerMove(at + new Vector2(60, 0));
            run.Host.PointerMove(at + new Vector2(100, 0));
            run.Host.Advance(0.3f);
            run.Host.PointerUp(at + new Vector2(60, 0));
            Assert.Equal(stopped, child.Transform.Position);
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_keyboard_steers_the_child_and_a_hidden_child_shows_while_steered()
    {
        using var run = new GameRun();
        var (hud, child) = StartPlaying(run);
        // Both the flag and the state are set, as they would be for a child that is already
        // hidden.
        child.isHide = true;
        child.curState = PlayerState.Hide;
        // Down the screen: level 1's hall runs east–west, so south of the child there is room.
        run.Host.World.Input.SetKey(KeyCode.DownArrow, true);
        // At speed 5, 0.4 seconds allow about 2 units, so passing -1.5 leaves some slack. X must
        // not change, as only one key is held.
        run.Host.Advance(0.4f);
        Assert.Equal(PlayerState.Walk, child.curState);
        Assert.True(child.Transform.Position.Z < -1.5f);
        Assert.Equal(2, child.Transform.Position.X, 3);
        Assert.NotEmpty(EffectPool.Instance.curGiftList); // footprints while walking
        run.Host.World.Input.SetKey(KeyCode.DownArrow, false);
        run.Host.Step(2);
        Assert.False(hud.isInput);
        // The flag was never cleared, so the child falls back to hiding as soon as the steering
        // ends.
        Assert.Equal(PlayerState.Hide, child.curState);
    }

    [Fact]
    public void Picked_up_items_fly_into_the_row_with_their_pictures_and_a_use_removes_its_icon()
    {
        using var run = new GameRun();
        var (hud, _) = StartPlaying(run);
        var sprites = run.Levels.propSprite;
        // The key shows once, however often it is touched (it stays in hand); a television is no item.
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Key);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Key);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.TV);
        // The dictionary is read without a frame in between: an item is tracked from the moment it
        // is picked up, before its icon has landed.
        Assert.Equal([UnitType.Key], hud.unitDic.Keys);
        foreach (var t in new[] { UnitType.Catnip, UnitType.Sausage, UnitType.Gold }) Post(DefineVales.Event_PickUPProp_Key, t);
        // The icons need this time to fly; only then do they hang in the row.
        run.Host.Advance(0.7f);
        Assert.Equal(4, hud.groptr!.ChildCount);
        foreach (var t in new[] { UnitType.Key, UnitType.Catnip, UnitType.Sausage, UnitType.Gold })
        {
            var icon = hud.unitDic[t];
            Assert.Same(hud.groptr, icon.Transform.Parent);
            Assert.True(icon.ActiveSelf);
            // Sprites are looked up by the number of the item's type. The null check comes first,
            // since two missing pictures would otherwise count as the same.
            Assert.NotNull(sprites[(int)t]);
            Assert.Same(sprites[(int)t], icon.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);
        }

        Post(DefineVales.Event_OnUseProp_Key, UnitType.TV); // nothing tracked: nothing changes
        // A message without its argument must be ignored; an exception from it would turn up in
        // the run's errors, checked below.
        var missingArg = new EventMessageArgs();
        EventManager.PostEvent(DefineVales.Event_OnUseProp_Key, missingArg, true);
        // The icon is fetched before the use, because afterwards the dictionary no longer leads to
        // it.
        var sausage = hud.unitDic[UnitType.Sausage];
        Post(DefineVales.Event_OnUseProp_Key, UnitType.Sausage);
        run.Host.Advance(0.4f);
        Assert.False(EngineObject.Alive(sausage));
        Assert.False(hud.unitDic.ContainsKey(UnitType.Sausage));
        Assert.Equal(3, hud.groptr.ChildCount);
        Assert.Empty(run.Errors);

        // Closing the window at the end of the level lets go of the joystick and the item events.
        run.Levels.GameOver(false, EnemyType.Bother);
        run.Host.Step(2);
        Assert.False(EngineObject.Alive(hud));
        Assert.False(EventManager.HasListeners(DefineVales.Event_PickUPProp_Key));
        Assert.False(EventManager.HasListeners(DefineVales.Event_OnUseProp_Key));
    }

    [Fact]
    public void An_icon_picked_up_during_a_use_fade_survives_it_and_stays_tracked()
    {
        using var run = new GameRun();
        var (hud, _) = StartPlaying(run);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Catnip);
        run.Host.Advance(0.7f);
        var first = hud.unitDic[UnitType.Catnip];
        Post(DefineVales.Event_OnUseProp_Key, UnitType.Catnip);
        // A use fade takes longer than 0.1 seconds, so the second catnip arrives while the first
        // icon is still fading.
        run.Host.Advance(0.1f);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Catnip);
        var second = hud.unitDic[UnitType.Catnip];
        // Long enough for the old fade to end and the new flight to land. If the end of the fade
        // removed whatever is tracked under the type, it would take the second icon instead of the
        // first.
        run.Host.Advance(0.8f);
        Assert.False(EngineObject.Alive(first));
        Assert.True(EngineObject.Alive(second));
        Assert.Same(second, hud.unitDic[UnitType.Catnip]);
        Assert.Same(hud.groptr, second.Transform.Parent);
    }

    [Fact]
    public void A_restart_keeps_the_window_and_its_label_and_empties_the_item_row()
    {
        using var run = new GameRun();
        var (hud, _) = StartPlaying(run);
        Assert.Equal("level 1", hud.curLeveltxt!.Text);
        // Counted before any pick-up. Flying icons are direct children of the window and not yet
        // of the row, so two of them raise the count by exactly two.
        var nodes = hud.Transform.ChildCount;
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Gold);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Sausage);
        run.Host.Advance(0.3f); // both icons still flying
        Assert.Equal(nodes + 2, hud.Transform.ChildCount);
        var level = run.Levels.CurGame;
        run.Click(hud.retryBtn);
        // The wait covers the rebuilding of the level and any flight that was under way, so an
        // icon that landed late in the emptied row would be found.
        run.Host.Advance(2f);
        // The level is a new object but the window is the same one, which is why it has to clear
        // its own item row.
        Assert.NotSame(level, run.Levels.CurGame);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
        Assert.Same(hud, run.Window<UIGameing>());
        Assert.Empty(hud.unitDic);
        Assert.Equal(0, hud.groptr!.ChildCount);
        Assert.Equal(nodes, hud.Transform.ChildCount); // the flying icon went too
        Assert.Equal("level 1", hud.curLeveltxt.Text);
        // The banner slid through once and was not replayed by the restart.
        Assert.Equal(hud.BannerOffX(), hud.levelAni!.LocalPosition.X, 2);
        Assert.Equal("level 1", hud.levelAni.GameObject.GetComponentInChildren<Label>(true)!.Text);
        // The rebuilt level's child is steered.
        var child = AddChild(run);
        run.Host.World.Input.SetKey(KeyCode.D, true);
        run.Host.Advance(0.3f);
        Assert.True(child.Transform.Position.X > 2.5f);
        Assert.Empty(run.Errors);
    }

    private static Rect ScreenRect(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        // Taking the extremes of all four corners gives the box whatever order they come in. The
        // result is compared directly with the window's width in pixels.
        var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
        var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)] // wider than 16:9: the canvas widens too
    public void The_banner_starts_wholly_off_the_left_edge_and_ends_wholly_off_the_right_one(int width, int height)
    {
        using var run = new GameRun();
        // The window is sized before play starts, so the banner's starting place is worked out for
        // this width from the outset.
        run.Host.World.Input.SetWindow(width, height, true);
        run.StartPlaying();
        var hud = run.Window<UIGameing>()!;
        var banner = hud.levelAni!;
        var shadow = banner.GetChild(0); // the widest part
        Canvas.ForceUpdateCanvases();
        Assert.True(ScreenRect(shadow).XMax <= 0, $"the banner waits at {ScreenRect(shadow)}");
        // At 0.8 seconds the banner has slid in and stands in full view; two more seconds take it
        // out on the right. The layout is refreshed before each reading.
        run.Host.Advance(0.8f);
        Canvas.ForceUpdateCanvases();
        var middle = ScreenRect(shadow);
        Assert.True(middle.XMin > 0 && middle.XMax < width, $"the banner rests at {middle}");
        run.Host.Advance(2f);
        Canvas.ForceUpdateCanvases();
        Assert.True(ScreenRect(shadow).XMin >= width, $"the banner stays at {ScreenRect(shadow)} on a {width}-wide screen");
    }

    /// <summary>
    /// A forced level wins over the stored one, and a stored value below 1 is played as level 1.
    /// </summary>
    [Theory]
    [InlineData(1, null, 1)]
    [InlineData(1, 2, 2)] // the --level override
    [InlineData(0, null, 1)] // a damaged store
    [InlineData(-5, null, 1)]
    public void The_lobby_and_the_HUD_show_the_level_that_is_played(int stored, int? forced, int shown)
    {
        using var run = new GameRun(storedLevel: stored, goLevel: forced);
        run.Host.Step(2);
        Assert.Equal($"level {shown}", run.Window<UIHall>()!.curLeveltxt!.Text);
        run.StartPlaying();
        var hud = run.Window<UIGameing>()!;
        Assert.Equal(shown, run.Levels.CurGame!.curLevel);
        Assert.Equal($"level {shown}", hud.curLeveltxt!.Text);
        Assert.Equal($"level {shown}", hud.levelAni!.GameObject.GetComponentInChildren<Label>(true)!.Text);
        // With 1 stored and 2 forced, 1 is still expected here, so the override is not written
        // back to the store.
        Assert.Equal(Math.Max(1, stored), run.StoredLevel); // below 1 is stored as 1
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_item_row_shows_one_icon_per_kind_side_by_side_with_a_count_and_nothing_while_empty()
    {
        using var run = new GameRun();
        var (hud, _) = StartPlaying(run);
        var row = hud.groptr!;
        Assert.Null(row.GameObject.GetComponent<Graphic>()); // no empty slot is drawn
        Assert.Equal(0, row.ChildCount);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Catnip);
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Gold);
        run.Host.Advance(0.3f);
        // By now the first catnip is tracked but has not landed. The second must add to its count
        // and not start another icon, which is why the row ends with two icons and not three.
        Post(DefineVales.Event_PickUPProp_Key, UnitType.Catnip); // a second catnip while the first still flies
        run.Host.Advance(0.8f);

        Assert.Equal(2, row.ChildCount);
        var catnip = hud.unitDic[UnitType.Catnip];
        var gold = hud.unitDic[UnitType.Gold];
        // Icons are placed in the order their kinds were first picked up: catnip at 0, gold one
        // spacing further on.
        Assert.Equal(0, catnip.Transform.LocalPosition.X, 2);
        Assert.Equal(UIGameing.ItemSpacing, gold.Transform.LocalPosition.X, 2);
        var a = ScreenRect(catnip.Transform);
        var b = ScreenRect(gold.Transform);
        Assert.True(a.XMax <= b.XMin, $"the icons overlap: {a} and {b}");
        // The badge is the icon's third child and shows only from two items up, so null here means
        // a single item.
        string? Badge(GameObject icon) => icon.Transform.GetChild(2).GameObject.ActiveSelf ? icon.Transform.GetChild(2).GameObject.GetComponentInChildren<Label>()!.Text : null;
        Assert.Equal("×2", Badge(catnip));
        Assert.Null(Badge(gold));
        Assert.Equal(2, hud.CountOf(UnitType.Catnip));

        // One catnip given away: the count goes; the last one: the icon goes and gold closes up.
        Post(DefineVales.Event_OnUseProp_Key, UnitType.Catnip);
        // The badge goes at once, without waiting for a frame, and the icon stays because one
        // catnip is left.
        Assert.Null(Badge(catnip));
        Assert.Same(catnip, hud.unitDic[UnitType.Catnip]);
        Post(DefineVales.Event_OnUseProp_Key, UnitType.Catnip);
        // Time for the last catnip to fade and for the gold to slide from one spacing back to 0.
        run.Host.Advance(0.5f);
        Assert.False(EngineObject.Alive(catnip));
        Assert.Equal(1, row.ChildCount);
        Assert.Equal(0, gold.Transform.LocalPosition.X, 2);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void After_a_resize_the_floating_joystick_lands_under_the_pointer()
    {
        using var run = new GameRun();
        var (hud, _) = StartPlaying(run);
        // One run goes through wider and narrower shapes in turn, so a scale kept from an earlier
        // size would put the joystick in the wrong place.
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720), (1000, 700) })
        {
            run.Host.World.Input.SetWindow(w, h, true);
            run.Host.Step(2);
            // The press is a share of the window, such as (384, 270) on 1920 by 1080 and (200,
            // 175) on 1000 by 700.
            var press = new Vector2(w * 0.2f, h * 0.25f);
            run.Host.PointerDown(press);
            run.Host.PointerMove(press + new Vector2(40, 0));
            Canvas.ForceUpdateCanvases();
            var at = PointerInjector.ScreenCenter(hud.joysticksPanel!.rectTransform!);
            // The base must lie where the finger went down, not 40 pixels further on where it is
            // now, to within a pixel.
            Assert.True(Vector2.Distance(press, at) < 1f, $"on {w}x{h} the base landed at {at}, the press was at {press}");
            // The drag is ended so that the next size begins with a fresh press.
            run.Host.PointerUp(press + new Vector2(40, 0));
        }
    }

    [Fact]
    public void On_the_first_level_the_controls_hint_follows_the_device_and_goes_once_the_child_moves()
    {
        using var run = new GameRun();
        var (hud, _) = StartPlaying(run);
        var hint = hud.controlsHint!;
        var look = hud.joystickLook!;
        Assert.True(hint.IsShown);
        Assert.Equal(ControlsText.Pointer, hint.text!.Text); // the clicks through the menus
        Assert.Equal(1f, look.Alpha);

        run.Host.Tap(GamepadButton.X);
        Assert.Equal(ControlsText.Gamepad, hint.text.Text);
        Assert.Equal(0f, look.Alpha); // the on-screen joystick hides while the pad is used
        // Shift counts as keyboard use but does not steer, so the text can change while the child
        // stands still and the hint stays.
        run.Host.Tap(KeyCode.LeftShift);
        Assert.Equal(ControlsText.Keyboard, hint.text.Text);
        Assert.Equal(0f, look.Alpha);
        run.Host.Step(30);
        Assert.True(hint.IsShown); // it waits for the child to move

        run.Host.World.Input.SetKey(KeyCode.W, true);
        // A short walk is enough to dismiss the hint; the longer wait after it lets the hint
        // disappear.
        run.Host.Advance(0.2f);
        run.Host.World.Input.SetKey(KeyCode.W, false);
        run.Host.Advance(0.8f);
        Assert.False(hint.IsShown);
        run.Host.PointerMove(new Vector2(600, 400)); // the pointer brings the joystick back
        run.Host.Step();
        Assert.Equal(1f, look.Alpha);
    }

    [Fact]
    public void Later_levels_show_no_controls_hint()
    {
        // Only the stored level differs from the other runs, so the missing hint depends on the
        // level number.
        using var run = new GameRun(storedLevel: 2);
        run.StartPlaying();
        Assert.False(run.Window<UIGameing>()!.controlsHint!.IsShown);
    }

    [Fact]
    public void Effects_live_their_time_go_back_to_the_pool_the_frame_after_and_are_handed_out_again()
    {
        // The unknown effect asked for near the end logs this message, so it is announced
        // beforehand as expected.
        using var allowed = LogGuard.Expect("The effect 'NoSuchEffect' could not be made");
        var host = HeadlessHost.Create();
        var pool = EffectPool.Instance;
        var a = pool.CreateEffectByName(0.5f, "Eff_jiaoyin_L");
        Assert.NotNull(a);
        var frames = 0;
        // The pool marks an effect that has run out in one frame and releases it in the next, so
        // the entry is still in the list when the loop reads it. The limit of 100 keeps an effect
        // that never ends from hanging the test.
        while (!pool.curGiftList[0].isRemove && frames < 100)
        {
            host.Step();
            frames++;
        }
        // Half a second at 60 frames a second is 30 frames; one either way allows for rounding.
        Assert.InRange(frames, 29, 31);
        Assert.True(a!.ActiveSelf);
        host.Step();
        Assert.False(a.ActiveSelf);
        Assert.Empty(pool.curGiftList);
        // Getting the very same object back proves that it was kept and reused, not made anew.
        Assert.Same(a, pool.CreateEffectByName(1f, "Eff_jiaoyin_L"));
        Assert.True(a.ActiveSelf);

        // Two ending in one step are both released; none is skipped.
        var b = pool.CreateEffectByName(0.01f, "Eff_jiaoyin_R");
        var c = pool.CreateEffectByName(0.01f, "Eff_jiaoyin_R");
        Assert.NotSame(b, c);
        host.Step(2);
        Assert.False(b!.ActiveSelf);
        Assert.False(c!.ActiveSelf);
        // The one left is the reused effect, whose full second has not passed.
        Assert.Single(pool.curGiftList);

        Assert.Null(pool.CreateEffectByName(1f, "NoSuchEffect"));
        Assert.Single(pool.curGiftList);
        pool.ClearPool();
        Assert.Empty(pool.curGiftList);
        // Clearing destroys both kinds: one effect that is still playing and one that lies idle in
        // the pool.
        Assert.False(EngineObject.Alive(a));
        Assert.False(EngineObject.Alive(b));
    }
}
