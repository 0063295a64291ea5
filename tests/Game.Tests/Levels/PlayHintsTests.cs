using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>
/// The HUD's top bar while level 1 is played through the keys: the house's goal, each thing of the house
/// explained the first time it comes into view near the child, and said once a run.
/// </summary>
public sealed class PlayHintsTests
{
    /// <summary>Every hint the bar showed, in order, read at the end of each frame.</summary>
    private sealed class ShownHints : WorldSystem
    {
        public HintLine? Line;
        public readonly List<string> Shown = [];
        private string? _last;

        protected override void EndFrame()
        {
            var now = EngineObject.Alive(Line) ? Line.current : null;
            if (now is not null && now != _last) Shown.Add(now);
            _last = now;
        }
    }

    [Fact]
    public void Level_1_explains_each_thing_once_as_the_child_meets_it_and_a_restart_does_not_say_it_again()
    {
        using var run = new GameRun(storedLevel: 1);
        var p = new Pilot(run);
        var line = run.Window<UIGameing>()!.GetComponent<PlayHints>()!.line!;
        Assert.Equal("Find the key, then open the garage door and reach the car.", line.Goal);
        var watch = run.Host.World.GetSystem<ShownHints>();
        watch.Line = line;

        var father = p.Enemy<Role_Father>(1);
        p.WaitUntil(() => Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -9f, "the father walking away east");
        p.Via((-10.5f, -1f), (-6.5f, -1f), (-6.5f, -5.5f), (-6.5f, -8.5f), (-8.5f, -8.5f));
        p.Via((7.5f, -8.5f), (7.5f, -4.5f), (10.5f, -4.5f), (9.5f, -2f), (5.5f, 0.2f));
        Assert.True(p.Playing);

        // (The door's own hint for a child with the key waits for the door to come into sight; on this way the
        // key's hint has said it, and the door opens as the child comes round the corner onto its mat.)
        foreach (var expected in new[] { HintTexts.Box, HintTexts.WatchingCone, HintTexts.Seen(UnitType.Key), HintTexts.Taken(UnitType.Key) })
            Assert.Contains(expected, watch.Shown);
        Assert.Equal(watch.Shown.Count, watch.Shown.Distinct().Count());
        // The key lying there is explained before the child reaches it; what to do with it once taken.
        Assert.True(watch.Shown.IndexOf(HintTexts.Seen(UnitType.Key)) < watch.Shown.IndexOf(HintTexts.Taken(UnitType.Key)));
        // A hint goes once it has been read and the child walks on; the goal comes back.
        p.Wait(3f).Via((5.5f, -1.5f), (9.5f, -1.5f), (5.5f, -1.5f));
        Assert.Null(line.current);

        // The same things after a restart: the bar keeps to the goal.
        watch.Shown.Clear();
        run.Click(run.Window<UIGameing>()!.retryBtn);
        p.WaitUntil(() => run.Window<UICutTo>() is null, "the rebuilt level");
        watch.Line = run.Window<UIGameing>()!.GetComponent<PlayHints>()!.line;
        p.Via((-10.5f, 1.5f)).Wait(1f);
        Assert.DoesNotContain(HintTexts.Box, watch.Shown);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_locked_door_met_without_the_key_says_so_at_once_over_any_hint_and_nothing_behind_a_wall_is_spoken_of()
    {
        using var run = new GameRun(storedLevel: 1);
        var p = new Pilot(run);
        var line = run.Window<UIGameing>()!.GetComponent<PlayHints>()!.line!;
        var watch = run.Host.World.GetSystem<ShownHints>();
        watch.Line = line;
        var father = p.Enemy<Role_Father>(1);
        // Straight to the key door without the key, round by the kitchen, out of the father's walk.
        p.WaitUntil(() => Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -9f, "the father walking away east");
        p.Via((-10.5f, -1f), (-6.5f, -1f), (-6.5f, -5.5f), (-6.5f, -8.5f), (7.5f, -8.5f), (7.5f, -4.5f), (10.5f, -4.5f), (9.5f, -2f), (5.5f, 0.2f));
        run.Host.Step(2);
        Assert.Equal(HintTexts.NeedsKey, line.current);
        Assert.Equal(0, p.Child.levelProp.keyCount);
        // The car stands in the garage behind the shut door, a few steps away and on screen: out of sight.
        Assert.DoesNotContain(HintTexts.Car, watch.Shown);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_child_that_hides_in_a_box_before_the_box_is_explained_is_not_told_about_it()
    {
        using var run = new GameRun(storedLevel: 1);
        var p = new Pilot(run);
        var watch = run.Host.World.GetSystem<ShownHints>();
        watch.Line = run.Window<UIGameing>()!.GetComponent<PlayHints>()!.line!;
        var father = p.Enemy<Role_Father>(1);
        // Straight into the hall's box behind the father's back, while the orange cone's hint holds the bar.
        p.WaitUntil(() => Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -9f, "the father walking away east");
        p.Via((-10.5f, 0f), (-12f, 0f)).Wait(1f);
        Assert.True(p.Child.isHide);
        // Out by its open side and back up to the bedroom: the bar is free again, the box still in view.
        p.Via((-10.5f, 0f), (-10.5f, 3.5f)).Wait(3f);
        Assert.Contains(HintTexts.WatchingCone, watch.Shown);
        Assert.DoesNotContain(HintTexts.Box, watch.Shown);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_hint_and_every_house_goal_fits_the_bar_on_one_line()
    {
        using var run = new GameRun(storedLevel: 1);
        _ = new Pilot(run);
        var label = run.Window<UIGameing>()!.GetComponent<PlayHints>()!.line!.text!;
        var width = label.RectTransform!.Rect.Width;
        var goals = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Level"), "Level_*.prefab.json")
            .Select(f => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(f))!.AsObject())
            .Select(FindGoal).OfType<string>().ToList();
        Assert.Equal(3, goals.Count);
        Assert.Contains(HintTexts.BribeTaken, AllHints());
        var tooLong = AllHints().Concat(goals).Where(t =>
        {
            label.Text = t;
            return label.PreferredWidth > width;
        }).ToList();
        Assert.True(tooLong.Count == 0, "Wider than the bar's " + width + " px: " + string.Join(" | ", tooLong));
    }

    [Fact]
    public void Every_reason_for_a_catch_fits_the_loss_window_on_one_line()
    {
        var reasons = new List<string>();
        for (var level = 1; level <= 3; level++)
        {
            using var house = new GameRun(storedLevel: level);
            _ = new Pilot(house);
            foreach (var enemy in house.Levels.CurGame!.GetComponentsInChildren<EnemyBase>())
            {
                reasons.Add(enemy.CatchReason());
                if (enemy is not Role_Dog dog) continue;
                foreach (var need in new[] { UnitType.Sausage, UnitType.Catnip })
                {
                    dog.needType = need;
                    reasons.Add(dog.CatchReason());
                }
            }
        }
        using var run = new GameRun(storedLevel: 1);
        _ = new Pilot(run);
        run.Levels.GameOver(false, EnemyType.Father);
        run.Host.Step(2);
        var label = run.Window<UISettlement>()!.failCaption!;
        var width = label.RectTransform!.Rect.Width;
        var distinct = reasons.Distinct().ToList();
        Assert.True(distinct.Count >= 4, string.Join(" | ", distinct));
        var tooLong = distinct.Where(t =>
        {
            label.Text = t;
            return label.PreferredWidth > width;
        }).ToList();
        Assert.True(tooLong.Count == 0, "Wider than the loss window's " + width + " px: " + string.Join(" | ", tooLong));
    }

    /// <summary>Every line of <see cref="HintTexts"/>: its constants, read as they stand, and what it says of each item.</summary>
    private static IEnumerable<string> AllHints()
    {
        var constants = typeof(HintTexts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);
        UnitType[] items = [UnitType.Key, UnitType.Gold, UnitType.Sausage, UnitType.Catnip];
        return constants.Concat(items.SelectMany(i => new[] { HintTexts.Seen(i), HintTexts.Taken(i) }));
    }

    private static string? FindGoal(System.Text.Json.Nodes.JsonNode? node) => node switch
    {
        System.Text.Json.Nodes.JsonObject o when o["goal"] is System.Text.Json.Nodes.JsonValue v => v.GetValue<string>(),
        System.Text.Json.Nodes.JsonObject o => o.Select(kv => FindGoal(kv.Value)).FirstOrDefault(g => g is not null),
        System.Text.Json.Nodes.JsonArray a => a.Select(FindGoal).FirstOrDefault(g => g is not null),
        _ => null,
    };
}
