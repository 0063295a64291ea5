/*
 * Drives the father, brother and dog enemies through patrol, sighting the child, lures and
 * teardown, and checks the state they expose after each stage. Each test builds its own
 * EnemyLevel, puts enemies into it and then moves its host on by frames or seconds. Lures and
 * pick-ups arrive as events, whose change of state can be read at once, while walking and the
 * turning of the view angle need time to pass. Several tests set the cart's speed to 0 first, so
 * that patrol movement does not disturb the distances they rely on. Two tests load prefabs
 * instead, to check the wiring stored in them.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class EnemyTests
{
    [Fact]
    public void The_route_is_drawn_as_a_closed_line_with_one_marker_per_waypoint()
    {
        var level = new EnemyLevel();
        // The route shares the enemy's x and z but is raised to y = 3. The line is still expected
        // at 0.1 and the markers at 0, so neither may take its height from the route.
        var e = level.Enemy<Role_Father>(new Vector3(10, 0, 20), EnemyState.Patrol, routeAt: new Vector3(10, 3, 20));
        level.Host.Step();
        var line = e.lines!;
        // Four waypoints give five points, because the first is repeated to close the loop. Points
        // are relative to the line's own node at (10, 20), so the fourth one, (-2, 0, 2), lies at
        // x = 8, z = 22 in the level.
        Assert.Equal(5, line.PositionCount);
        Assert.Equal(line.GetPosition(0), line.GetPosition(4));
        Assert.Equal(new Vector3(-2, 0, 2), line.GetPosition(3));
        Assert.Equal(new Vector3(10, 0.1f, 20), line.Transform.Position);
        Assert.Equal(["Point:0", "Point:1", "Point:2", "Point:3"], e.gos.Select(g => g.Name));
        Assert.All(e.gos, g => Assert.Same(e.Transform.Parent, g.Transform.Parent));
        Assert.Equal(new Vector3(0.5f), e.gos[0].Transform.LocalScale);
        // The marker's node lies half a unit short of its waypoint: 20 - 2 - 0.5 = 17.5. What is
        // drawn must be centred on the waypoint itself, (8, 18), which is why the helper measures
        // the meshes and not the node.
        Assert.Equal(new Vector3(8, 0, 17.5f), e.gos[0].Transform.Position);
        MarksTheWaypointAsPartOfTheLine(e.gos[0], new Vector2(8, 18));
        Assert.Same(e.GetComponent<FieldOfView>(), e.fieldOfView);
        Assert.Equal(8f, e.nav!.Speed);

        e.HidPathInfo(false);
        Assert.All(e.gos, g => Assert.False(g.ActiveSelf));
        Assert.False(line.GameObject.ActiveSelf);

        // An enemy without a route must get through its first frame with an empty marker list, not
        // a null one.
        var bare = level.Enemy<Role_Dog>(Vector3.Zero, withRoute: false);
        level.Host.Step();
        Assert.Empty(bare.gos);
    }

    /// <summary>
    /// A turning point is drawn flat on the floor round its waypoint, in the line's own colour and in none of the
    /// items' colours, so it never reads as something to pick up.
    /// </summary>
    private static void MarksTheWaypointAsPartOfTheLine(GameObject marker, Vector2 waypoint)
    {
        var parts = marker.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        // Both corners start at the opposite extreme, so the first transformed point replaces them
        // and no starting value leaks into the result.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in parts)
        {
            var b = r.Filter!.Mesh!.Bounds;
            var m = r.Transform.LocalToWorldMatrix;
            // Each bit of k picks the low or high end of one axis, so 0 to 7 visits all eight
            // corners of the box; k = 5 (binary 101) is max X, min Y, max Z. Transforming every
            // corner keeps the world box right even when a part is rotated, where transforming Min
            // and Max alone would not.
            for (var k = 0; k < 8; k++)
            {
                var w = Vector3.Transform(new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z), m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var centre = (min + max) / 2f;
        // Only x and z are compared, as the height has its own check: less than 0.05 thick and
        // wholly below 0.2.
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Z), waypoint) < 0.01f, $"the outline is centred at {centre}, not on the waypoint {waypoint}");
        Assert.True(max.Y - min.Y < 0.05f && max.Y < 0.2f, $"the marker stands {min.Y}..{max.Y} high, not flat on the floor");
        var lineColour = Resources.Load<Material>("Materials/EnemyRouteLine")!.color; // the shipped routes' line
        string[] items = ["ItemKey", "ItemGold", "ItemSausage", "ItemCatnip", "ItemLeaf"];
        foreach (var r in parts)
        {
            var c = r.SharedMaterials[0]!.color;
            // Each part must match the line in red, green and blue; alpha is left out of the
            // comparison.
            Assert.Equal((lineColour.R, lineColour.G, lineColour.B), (c.R, c.G, c.B));
            foreach (var item in items)
            {
                var i = Resources.Load<Material>("Materials/" + item)!.color;
                // The distance is the sum of the three channel differences. Channels that differ
                // by 0.2, 0.1 and 0.05 give 0.35 and pass, while 0.1 in each gives 0.3 and fails,
                // because the limit itself is excluded.
                Assert.True(MathF.Abs(c.R - i.R) + MathF.Abs(c.G - i.G) + MathF.Abs(c.B - i.B) > 0.3f, $"the marker looks like {item}");
            }
        }
    }

    /// <summary>
    /// The dog appears twice because its outcome depends on which treat it wants, and that is set
    /// on the instance, not by its type.
    /// </summary>
    public enum Role { Father, Brother, DogCatnip, DogSausage }

    /// <summary>
    /// The last column counts only where the level is not lost; a lost level always expects Ready.
    /// In the hall nobody reacts to the child, and the father ends the level even when the child
    /// carries both gold and catnip.
    /// </summary>
    [Theory]
    [InlineData(Role.Father, GameState.Gameing, 1, 1, true, EnemyState.Patrol)]
    [InlineData(Role.Father, GameState.Hall, 1, 1, false, EnemyState.Patrol)]
    [InlineData(Role.Brother, GameState.Gameing, 0, 1, true, EnemyState.Patrol)]
    [InlineData(Role.Brother, GameState.Gameing, 1, 0, false, EnemyState.DoSomeThing)]
    [InlineData(Role.Brother, GameState.Hall, 0, 0, false, EnemyState.Patrol)]
    [InlineData(Role.DogCatnip, GameState.Gameing, 0, 1, false, EnemyState.DoSomeThing)]
    [InlineData(Role.DogCatnip, GameState.Gameing, 1, 0, true, EnemyState.Patrol)]
    [InlineData(Role.DogSausage, GameState.Gameing, 0, 1, true, EnemyState.Patrol)]   // only catnip: not its treat
    [InlineData(Role.DogSausage, GameState.Gameing, 1, 1, false, EnemyState.DoSomeThing)]
    public void Seeing_the_walking_child_ends_the_level_or_takes_the_bribe(Role role, GameState state, int gold, int catnip, bool lost, EnemyState after)
    {
        var level = new EnemyLevel(state);
        level.Child.levelProp.goldCount = gold;
        level.Child.levelProp.catnipCount = catnip;
        // The gold column doubles as the sausage count for the sausage dog, so its row "0, 1"
        // means no sausage and one catnip, and "1, 1" means one of each.
        level.Child.levelProp.SausageCount = role == Role.DogSausage ? gold : 0;
        EnemyBase e = role switch
        {
            Role.Father => level.Enemy<Role_Father>(Vector3.Zero, EnemyState.Patrol),
            Role.Brother => level.Enemy<Role_Bother>(Vector3.Zero, EnemyState.Patrol),
            _ => level.Enemy<Role_Dog>(Vector3.Zero, EnemyState.Patrol),
        };
        if (e is Role_Dog dog) dog.needType = role == Role.DogSausage ? UnitType.Sausage : UnitType.Catnip;
        level.Scene.SetCurGameInfo();
        level.Host.Step();
        // The patrol is frozen and the enemy put back at the origin, because the frame above may
        // have moved it. The child then stands exactly 4 units straight ahead, inside the cone,
        // and the next three frames are enough for the sighting to be handled.
        e.dollyCart!.Speed = 0f;
        e.Transform.Position = Vector3.Zero;
        level.PlaceChild(0, 4);
        level.Host.Step(3);

        Assert.Equal(lost, level.Lost);
        Assert.Equal(lost ? EnemyState.Ready : after, e.curState);
        if (after == EnemyState.DoSomeThing)
        {
            // The brother is paid in gold and each dog in its own treat. Exactly one entry is
            // expected, so three frames of seeing the child must not charge the bribe more than
            // once.
            var taken = role == Role.Brother ? UnitType.Gold : role == Role.DogSausage ? UnitType.Sausage : UnitType.Catnip;
            Assert.Equal([(int)taken], level.UsedProps);
            // A bribed enemy is switched off piece by piece: a cone of radius 0 finds nobody, the
            // cart stands still, the agent is disabled and the route markers are hidden.
            Assert.Equal(0f, e.fieldOfView!.viewRadius);
            Assert.Equal(0f, e.dollyCart.Speed);
            Assert.False(e.nav!.Enabled);
            Assert.All(e.gos, g => Assert.False(g.ActiveSelf));
            Assert.Equal(role == Role.Brother ? 3 : 0, e.curAniID);
            // The counts are not lowered, and a bribed cone never reports again.
            Assert.Equal(gold, level.Child.levelProp.goldCount);
            // Thirty further frames with the child still in front would reveal a second charge or
            // a sighting that comes back.
            level.Host.Step(30);
            Assert.Single(level.UsedProps);
            Assert.Empty(e.fieldOfView.visibleTargets);
        }
        else Assert.Empty(level.UsedProps);
    }

    [Fact]
    public void Picking_up_the_bribe_changes_the_cone_look_of_the_enemy_who_takes_it()
    {
        var level = new EnemyLevel();
        // The two looks are told apart by reference, so only the index matters: entry 1 is the one
        // expected after the right pick-up. The cone's material is null until then, which lets the
        // test see that a wrong item changes nothing.
        var look = new[] { new Material(Color.Red), new Material(Color.Green) };
        var brother = level.Enemy<Role_Bother>(Vector3.Zero);
        brother.materials = look;
        var dog = level.Enemy<Role_Dog>(new Vector3(20, 0, 0));
        dog.materials = look;
        dog.needType = UnitType.Sausage;
        level.Host.Step();
        void PickUp(UnitType t)
        {
            var args = new EventMessageArgs();
            args.AddOrReplaceMessage("UnitType", t);
            EventManager.PostEvent(DefineVales.Event_PickUPProp_Key, args, true);
        }
        // Catnip suits neither enemy here, as the brother takes gold and this dog was set to want
        // sausage. Gold must then change the brother alone, and sausage the dog.
        PickUp(UnitType.Catnip);
        Assert.Null(brother.triggerViewMater!.SharedMaterial);
        Assert.Null(dog.triggerViewMater!.SharedMaterial);
        PickUp(UnitType.Gold);
        Assert.Same(look[1], brother.triggerViewMater.SharedMaterial);
        Assert.Null(dog.triggerViewMater.SharedMaterial);
        PickUp(UnitType.Sausage);
        Assert.Same(look[1], dog.triggerViewMater.SharedMaterial);
    }

    /// <summary>
    /// Follows one lure from start to end: the run to the television, the stop beside it, the walk
    /// back and the return to the cart. Each leg is given more time than it needs, so the checks
    /// read a settled state.
    /// </summary>
    [Fact]
    public void The_television_lures_the_father_only_and_switching_it_off_sends_him_back_to_his_route()
    {
        var level = new EnemyLevel(GameState.Hall);
        var father = level.Enemy<Role_Father>(new Vector3(0, 0, 0), EnemyState.Patrol);
        var brother = level.Enemy<Role_Bother>(new Vector3(-20, 0, 0), EnemyState.Patrol);
        var dog = level.Enemy<Role_Dog>(new Vector3(0, 0, -10), EnemyState.Patrol);
        foreach (var e in new EnemyBase[] { father, brother, dog }) e.dollyCart!.Speed = 0f;
        level.Host.Step();
        var startView = father.fieldOfView!.viewAngle;
        // The range posted below is 30. The father is 20 away and the dog about 22.4 (20 across,
        // 10 along), so the dog stays on patrol by choice and not by distance. The brother is 40
        // away, too far to be lured at all, so his null beacon is the telling check: an enemy that
        // heeds a beacon keeps it even when it is out of range.
        var tv = EnemyLevel.Node("TV", 20, 0);

        EnemyLevel.Beacon(true, tv, 30f, UnitType.TV);
        Assert.Equal(EnemyState.GoFind, father.curState);
        Assert.Same(tv, father.beacon);
        Assert.Equal(EnemyState.Patrol, brother.curState);
        Assert.Null(brother.beacon);
        Assert.Equal(EnemyState.Patrol, dog.curState);
        Assert.True(father.nav!.Enabled);
        Assert.Equal(3f, father.nav.StoppingDistance);
        // The cart lets go of its path while the agent leads, otherwise two movers would set the
        // same position.
        Assert.Null(father.dollyCart!.Path);
        Assert.Equal(2, father.curAniID);
        Assert.All(father.gos, g => Assert.False(g.ActiveSelf));
        // The view narrows over a short time, so the angle is read only after 0.4 seconds.
        level.Host.Advance(0.4f);
        Assert.Equal(60f, father.fieldOfView.viewAngle, 3);

        level.Host.Advance(5f);
        // The agent stops 3 units short of the television, and the band round that distance allows
        // for braking and the length of a frame.
        Assert.InRange(Vector3.Distance(father.Transform.Position, tv.Position), 2.5f, 3.2f);
        Assert.Equal(0, father.curAniID);

        // Switching off carries no target and no range; the father must drop his beacon at once
        // and start walking back in the next frame.
        EnemyLevel.Beacon(false, null, 0f, UnitType.TV);
        Assert.Null(father.beacon);
        level.Host.Step();
        Assert.Equal(1, father.curAniID);
        Assert.Equal(5f, father.nav.Speed);
        // The stopping distance shrinks from 3 to 0.5 for the way home, so that he comes close to
        // the route before the cart takes over again.
        Assert.Equal(0.5f, father.nav.StoppingDistance);
        level.Host.Advance(8f);
        Assert.Equal(EnemyState.Patrol, father.curState);
        Assert.False(father.nav.Enabled);
        Assert.Same(father.patrolPos, father.dollyCart.Path);
        // The test had set the cart to 0, so a speed of 5 shows that the return to patrol sets the
        // speed itself and does not merely restore the path.
        Assert.Equal(5f, father.dollyCart.Speed);
        Assert.All(father.gos, g => Assert.True(g.ActiveSelf));
        level.Host.Advance(0.4f);
        Assert.Equal(startView, father.fieldOfView.viewAngle, 3);
    }

    [Fact]
    public void A_lure_out_of_reach_leaves_the_father_idle_until_a_door_opens_then_he_walks_there()
    {
        var level = new EnemyLevel(GameState.Hall);
        // A closed room east of x = 4 whose only way in is a doorway shut by a door leaf.
        EnemyLevel.Wall(new Vector3(4, 1, 5.6f), new Vector3(0.3f, 2, 8.8f));
        // The two wall pieces each run 4.4 units either way from z = 5.6 and -5.6, which leaves a
        // gap from -1.2 to 1.2. The leaf is 2.4 long and fills it exactly.
        EnemyLevel.Wall(new Vector3(4, 1, -5.6f), new Vector3(0.3f, 2, 8.8f));
        EnemyLevel.Wall(new Vector3(10, 1, 10), new Vector3(12, 2, 0.3f));
        EnemyLevel.Wall(new Vector3(10, 1, -10), new Vector3(12, 2, 0.3f));
        EnemyLevel.Wall(new Vector3(16, 1, 0), new Vector3(0.3f, 2, 20));
        var hinge = new GameObject("Leaf");
        hinge.Transform.Position = new Vector3(4, 0, 1.2f);
        var leaf = EnemyLevel.Wall(new Vector3(4, 1, 0), new Vector3(0.12f, 2, 2.4f));
        // The leaf keeps its place in the world when it is hung on the hinge at z = 1.2, so
        // turning the hinge swings it about its edge. The obstacle sits on the hinge and turns
        // with it.
        leaf.Transform.SetParent(hinge.Transform, true);
        hinge.AddComponent<NavObstacle>();
        // The level is baked once, with the door shut. Nothing bakes it again after the door
        // opens, so the way through has to come from the obstacle's own movement.
        World.Current.GetSystem<NavigationWorld>().Bake(new Bounds(new Vector3(-20, 0.05f, -20), new Vector3(20, 2, 20)), 0.25f, 1, 0.35f);
        var father = level.Enemy<Role_Father>(new Vector3(-6, 0, 0), EnemyState.Patrol);
        father.dollyCart!.Speed = 0f;
        level.Host.Step();
        var beacon = EnemyLevel.Node("Robot", 10, 0);

        EnemyLevel.Beacon(true, beacon, 30f, UnitType.DustClear);
        Assert.Equal(EnemyState.GoFind, father.curState);
        // The robot is 16 units away, within the range of 30, so the lure is accepted although no
        // path leads there.
        level.Host.Advance(1f);
        Assert.True(father.nav!.IsUnreachable);
        Assert.Equal(0, father.curAniID); // standing in the idle clip, not running on the spot
        Assert.Equal(new Vector3(-6, 0, 0), father.Transform.Position with { Y = 0 });

        // The door turns by 4.75 degrees a frame until it reaches -95. The beacon is not posted
        // again, so the father has to notice the new way by himself and change from the idle to
        // the running clip.
        for (var i = 1; i <= 20; i++)
        {
            hinge.Transform.LocalEulerAngles = new Vector3(0, -95f * i / 20f, 0);
            level.Host.Step();
        }
        Assert.False(father.nav.IsUnreachable);
        Assert.Equal(2, father.curAniID);
        level.Host.Advance(6f);
        Assert.InRange(Vector3.Distance(father.Transform.Position with { Y = 0 }, beacon.Position), 2.5f, 3.2f);
        Assert.Equal(0, father.curAniID);
    }

    [Fact]
    public void The_robot_lures_the_brother_and_the_father_but_not_the_dog_and_the_tv_going_off_turns_the_brother_back()
    {
        var level = new EnemyLevel();
        var brother = level.Enemy<Role_Bother>(new Vector3(0, 0, 0), EnemyState.Patrol);
        // The dog is about 13.4 units from the robot (12 across, 6 along), well within the range
        // of 30, so staying on patrol means that it ignores this kind of beacon.
        var dog = level.Enemy<Role_Dog>(new Vector3(0, 0, -6), EnemyState.Patrol);
        level.Host.Step();
        var robot = EnemyLevel.Node("DustClear", 12, 0);
        EnemyLevel.Beacon(true, robot, 30f, UnitType.DustClear);
        Assert.Equal(EnemyState.GoFind, brother.curState);
        Assert.Equal(EnemyState.Patrol, dog.curState);
        Assert.Equal(2, brother.curAniID);
        level.Host.Advance(4f);
        Assert.InRange(Vector3.Distance(brother.Transform.Position, robot.Position), 2.5f, 3.2f);

        // He followed the robot, yet the message names the television: a beacon going off ends the
        // lure whatever it was following.
        EnemyLevel.Beacon(false, null, 0f, UnitType.TV);
        level.Host.Advance(8f);
        Assert.Equal(EnemyState.Patrol, brother.curState);
        Assert.Same(brother.patrolPos, brother.dollyCart!.Path);
    }

    [Fact]
    public void A_beacon_out_of_range_is_kept_without_a_lure()
    {
        var level = new EnemyLevel();
        var father = level.Enemy<Role_Father>(Vector3.Zero, EnemyState.Patrol);
        level.Host.Step();
        // At 50 units the television is beyond the range of 30. The father remembers it but keeps
        // his state, and his agent stays off.
        var tv = EnemyLevel.Node("TV", 50, 0);
        EnemyLevel.Beacon(true, tv, 30f, UnitType.TV);
        Assert.Same(tv, father.beacon);
        Assert.Equal(EnemyState.Patrol, father.curState);
        Assert.False(father.nav!.Enabled);
    }

    [Fact]
    public void Hearing_the_followed_beacon_again_only_re_aims_while_a_new_beacon_re_targets()
    {
        var level = new EnemyLevel();
        var father = level.Enemy<Role_Father>(Vector3.Zero, EnemyState.Patrol);
        level.Host.Step();
        var robot = EnemyLevel.Node("DustClear", 8, 0);
        EnemyLevel.Beacon(true, robot, 30f, UnitType.DustClear);
        level.Host.Advance(3f);
        Assert.Equal(0, father.curAniID); // standing by the robot

        // The robot posts every frame: the father keeps standing and the view stays narrowed.
        for (var i = 0; i < 10; i++)
        {
            // The clip is read straight after the post and before the next frame, so even a
            // restart of the run that lasted a single frame would be caught.
            EnemyLevel.Beacon(true, robot, 30f, UnitType.DustClear);
            Assert.Equal(0, father.curAniID);
            level.Host.Step();
        }
        Assert.Equal(60f, father.fieldOfView!.viewAngle, 3);
        // Moving the node alone tells the father nothing; the next post passes on the new place,
        // and the agent's destination must follow without waiting for a frame.
        robot.Position = new Vector3(8, 0, 6);
        EnemyLevel.Beacon(true, robot, 30f, UnitType.DustClear);
        Assert.Equal(new Vector3(8, 0, 6), father.nav!.Destination);

        // A different node counts as a fresh lure, so he runs again at once, although he was
        // standing beside the robot.
        var other = EnemyLevel.Node("TV", -8, 0);
        EnemyLevel.Beacon(true, other, 30f, UnitType.TV);
        Assert.Equal(EnemyState.GoFind, father.curState);
        Assert.Equal(2, father.curAniID);
        Assert.Equal(new Vector3(-8, 0, 0), father.nav.Destination);
    }

    [Fact]
    public void Without_route_markers_a_lured_enemy_walks_back_to_the_first_waypoint()
    {
        var level = new EnemyLevel();
        var father = level.Enemy<Role_Father>(new Vector3(0, 0, 0), EnemyState.Patrol, withRoute: false);
        level.Host.Step();
        Assert.Empty(father.gos);
        var tv = EnemyLevel.Node("TV", 10, 0);
        EnemyLevel.Beacon(true, tv, 30f, UnitType.TV);
        level.Host.Advance(3f);
        EnemyLevel.Beacon(false, null, 0f, UnitType.TV);
        level.Host.Step();
        // With no markers to walk to, the target is the first waypoint itself: the enemy stands at
        // the origin, so that is (-2, 0, -2).
        Assert.Equal(new Vector3(-2, 0, -2), father.nav!.Destination);
        level.Host.Advance(6f);
        Assert.Equal(EnemyState.Patrol, father.curState);
    }

    [Fact]
    public void Leaving_play_sends_every_registered_enemy_to_ready()
    {
        var level = new EnemyLevel();
        var father = level.Enemy<Role_Father>(Vector3.Zero, EnemyState.Patrol);
        var dog = level.Enemy<Role_Dog>(new Vector3(20, 0, 0), EnemyState.Patrol);
        level.Scene.SetCurGameInfo();
        level.Host.Step();
        father.GoState(EnemyState.Patrol, true);
        dog.GoState(EnemyState.Patrol, true);
        // The beacon puts the father in the middle of a lure while the dog, which ignores
        // televisions, stays on patrol. Leaving play therefore has to stop both an agent and a
        // cart.
        EnemyLevel.Beacon(true, EnemyLevel.Node("TV", 5, 0), 30f, UnitType.TV);
        level.Scene.ChangeGameState(GameState.Hall);
        Assert.Equal(EnemyState.Ready, father.curState);
        Assert.Equal(EnemyState.Ready, dog.curState);
        Assert.False(father.nav!.Enabled);
        Assert.Equal(0f, dog.dollyCart!.Speed);
        Assert.Equal(0, father.curAniID);
        Assert.Equal(0, dog.curAniID);
    }

    [Fact]
    public void A_destroyed_level_ends_its_enemies_view_tweens_searches_and_listeners()
    {
        var level = new EnemyLevel();
        var father = level.Enemy<Role_Father>(Vector3.Zero, EnemyState.Patrol);
        var brother = level.Enemy<Role_Bother>(new Vector3(20, 0, 0), EnemyState.Patrol);
        level.Host.Step();
        EnemyLevel.Beacon(true, EnemyLevel.Node("TV", 5, 0), 30f, UnitType.TV);
        level.Host.Step();
        // The view is fetched before the enemy is destroyed, so its angle can still be read
        // afterwards to show that no tween goes on writing to it.
        var fov = father.fieldOfView!;
        var tweens = level.Host.World.GetSystem<TweenSystem>();
        Assert.True(tweens.ActiveCount > 0);
        // The enemy's parent is destroyed, which takes the route markers with it as they hang
        // under the same node. The frame that follows completes the removal before the angle is
        // noted.
        EngineObject.Destroy(father.Transform.Parent!.GameObject);
        EngineObject.Destroy(brother.Transform.Parent!.GameObject);
        level.Host.Step();
        var angle = fov.viewAngle;
        level.Host.Advance(1f);
        Assert.Equal(angle, fov.viewAngle);
        Assert.Equal(0, tweens.ActiveCount);
        // A listener left behind would call into a destroyed enemy at the next event, so both
        // events must end with none.
        Assert.False(EventManager.HasListeners(DefineVales.Event_SetBeacon_Key));
        Assert.False(EventManager.HasListeners(DefineVales.Event_PickUPProp_Key));
        Assert.Null(father.beacon);
    }

    [Theory]
    [InlineData("Prefabs/Enemies/Father", typeof(Role_Father))]
    [InlineData("Prefabs/Enemies/Brother", typeof(Role_Bother))]
    [InlineData("Prefabs/Enemies/Dog", typeof(Role_Dog))]
    public void The_shipped_enemies_patrol_their_route_and_draw_their_cone(string path, Type role)
    {
        var level = new EnemyLevel();
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        var unit = EngineObject.Instantiate(template!);
        var e = unit.GetComponentInChildren<EnemyBase>()!;
        Assert.IsType(role, e);
        // These checks come before the first frame, so the references must be in place as soon as
        // the prefab is instantiated.
        Assert.Equal(EnemyLevel.EnemyLayer, e.GameObject.Layer);
        Assert.NotNull(e.nav);
        Assert.NotNull(e.animator);
        Assert.NotNull(e.triggerViewMater);
        Assert.Same(e.patrolPos, e.dollyCart!.Path);
        level.Host.Step();
        var before = e.Transform.Position;
        level.Host.Advance(1f);
        Assert.NotEqual(before, e.Transform.Position);
        // The number of waypoints is taken from the prefab, so a route can be redrawn without
        // touching this test; the line has one point more because it is closed.
        Assert.Equal(e.patrolPos!.WaypointCount, e.gos.Count);
        Assert.Equal(e.patrolPos.WaypointCount + 1, e.lines!.PositionCount);
        Assert.Equal("Walk", e.animator!.CurrentClip);
        var mesh = e.GetComponent<FieldOfView>()!.viewMesh!;
        Assert.Same(mesh, e.triggerViewMater!.Filter!.Mesh);
        Assert.True(mesh.Triangles.Length > 0);
        Assert.True(e.triggerViewMater.SharedMaterial!.transparent);
    }
    [Fact]
    public void A_level_nests_an_enemy_and_overrides_its_id_and_treat()
    {
        var level = new EnemyLevel();
        // The folder must lie under the resource root, because prefabs are loaded by a path
        // relative to it. The random name keeps runs from meeting each other's files.
        var folder = "EnemyTest" + Guid.NewGuid().ToString("N");
        var dir = Path.Combine(Resources.Root, folder);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "NestedDog.prefab.json");
        File.WriteAllText(file, """
            { "name": "Level", "children": [
              { "prefab": "Prefabs/Enemies/Dog", "position": [4, 0, -3],
                "overrides": [ { "path": "Dog", "type": "Role_Dog", "enemyID": 3, "needType": "Sausage" } ] } ] }
            """);
        try
        {
            var template = Resources.Load<GameObject>(folder + "/NestedDog");
            Assert.NotNull(template);
            var dog = EngineObject.Instantiate(template!).GetComponentInChildren<Role_Dog>()!;
            Assert.Equal(3, dog.enemyID);
            Assert.Equal(UnitType.Sausage, dog.needType);
            // The overrides do not mention the materials, so finding both shows that the rest of
            // the nested prefab's data survives.
            Assert.Equal(2, dog.materials.Length);
            level.Host.Step();
            Assert.Equal(4, dog.gos.Count);
            // The position in the level is carried through to the route: 4 - 2 = 2 in x, and -3 -
            // 2 - 0.5 = -5.5 in z.
            Assert.Equal(new Vector3(2, 0, -5.5f), dog.gos[0].Transform.Position);
        }
        finally
        {
            // Runs even when a check fails. The cache is cleared as well, so that no later load is
            // given a template whose file is gone.
            Directory.Delete(dir, true);
            Resources.ClearCache();
        }
    }
    /// <summary>
    /// In the hall a sighting does not end the level, so the father can go on seeing the child. A
    /// view narrowed to 60 degrees reaches 30 to each side, which leaves out a child at 35.
    /// </summary>
    [Fact]
    public void The_father_investigating_no_longer_sees_a_child_35_degrees_off()
    {
        var level = new EnemyLevel(GameState.Hall);
        var father = level.Enemy<Role_Father>(Vector3.Zero, EnemyState.Patrol);
        var a = 35f * MathUtil.Deg2Rad;
        // Sine and cosine place the child 4 units away at that bearing, at about (2.29, 3.28).
        level.PlaceChild(4 * MathF.Sin(a), 4 * MathF.Cos(a));
        level.Host.Step(2);
        var fov = father.fieldOfView!;
        Assert.Contains(level.Child.Transform, fov.visibleTargets);
        // Close enough that the agent does not move him.
        EnemyLevel.Beacon(true, EnemyLevel.Node("TV", 0, 2.5f), 30f, UnitType.TV);
        level.Host.Advance(0.4f);
        Assert.Equal(Vector3.Zero, father.Transform.Position);
        Assert.DoesNotContain(level.Child.Transform, fov.visibleTargets);
    }
}
