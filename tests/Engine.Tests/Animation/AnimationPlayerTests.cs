/*
 * Tests how AnimationPlayer poses child objects from clip sets, using both a small clip built in
 * code and the sets loaded from resources. Sample poses the rig at a given time, while Play is
 * followed by host.Advance, which steps frames of 0.05 seconds until the clip ends, loops or hands
 * over. The rigs are bare objects whose names have to match the track paths, so most checks read
 * the child transforms or the player's state afterwards.
 */
using System.Numerics;
using TestSupport;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class AnimationPlayerTests
{
    private static AnimationKey K(float t, float x, float y = 0, float z = 0) => new() { t = t, v = new Vector3(x, y, z) };

    /// <summary>One clip moving, scaling and finally hiding the child "Arm".</summary>
    private static AnimationClipSet Swing() => new()
    {
        clips =
        [
            new AnimationClipData
            {
                // The tracks change at different times: x runs from 0 to 2 over the second, scale
                // jumps from 1 to 3 at 0.4, and the object turns off at 0.6.
                name = "Swing", length = 1f,
                tracks =
                [
                    new AnimationTrack { path = "Arm", property = AnimatedProperty.Position, interpolation = KeyInterpolation.Linear, keys = [K(0, 0), K(1, 2)] },
                    new AnimationTrack { path = "Arm", property = AnimatedProperty.Scale, interpolation = KeyInterpolation.Step, keys = [K(0, 1, 1, 1), K(0.4f, 3, 3, 3)] },
                    new AnimationTrack { path = "Arm", property = AnimatedProperty.Active, keys = [new() { t = 0, on = true }, new() { t = 0.6f, on = false }] },
                ],
            },
        ],
    };

    /// <summary>
    /// Tracks find their target by path below the player's object, so the child has to be named
    /// "Arm" and parented under the root for Swing to move it.
    /// </summary>
    private static (AnimationPlayer player, Transform arm) Rig(AnimationClipSet set)
    {
        var root = new GameObject("rig");
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(root.Transform, false);
        var player = root.AddComponent<AnimationPlayer>();
        player.ClipSet = set;
        return (player, arm);
    }

    /// <summary>
    /// Each time lies on a different side of the step keys. At 0.3, x is 2 * 0.3 = 0.6 and the
    /// scale is still 1; at 0.5 the scale key at 0.4 has passed; at 0.7 the key at 0.6 has also
    /// hidden the arm.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.6f, 1f, true)]
    [InlineData(0.5f, 1f, 3f, true)]
    [InlineData(0.7f, 1.4f, 3f, false)]
    public void A_clip_sampled_part_way_poses_position_scale_and_active_flag(float time, float x, float scale, bool active)
    {
        HeadlessHost.Create();
        var (player, arm) = Rig(Swing());
        Assert.True(player.Sample("Swing", time));
        Assert.Equal(x, arm.LocalPosition.X, 4);
        Assert.Equal(scale, arm.LocalScale.Y, 4);
        Assert.Equal(active, arm.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_door_opens_smoothly_holds_its_last_pose_and_replaying_restarts_it()
    {
        var host = HeadlessHost.Create(0.05f);
        var set = Resources.Load<AnimationClipSet>("Animations/Door");
        Assert.NotNull(set);
        var door = new GameObject("door");
        var leaf = new GameObject("Leaf").Transform;
        leaf.SetParent(door.Transform, false);
        var player = door.AddComponent<AnimationPlayer>();
        player.ClipSet = set;

        player.Sample("Open", 0.275f); // half-way to the first key: eased to half the angle
        AssertYaw(-50f, leaf);

        player.Play("Open");
        Assert.Equal("Open", player.CurrentClip);
        // One second is longer than the clip, so playback has ended, yet the leaf must keep the
        // final pose instead of falling back to its rest pose.
        host.Advance(1f);
        Assert.False(player.IsPlaying);
        AssertYaw(-95f, leaf);

        // No frame is stepped between Play and the check, so Play itself must apply the pose at
        // time zero.
        player.Play("Open");
        AssertYaw(0f, leaf);
        Assert.True(player.IsPlaying);
        player.Play("Close");
        host.Advance(1f);
        AssertYaw(0f, leaf);
    }

    /// <summary>
    /// Compares forward vectors instead of angles, so yaws a full turn apart count as equal. Zero
    /// yaw faces +Z; -95 degrees gives about (-0.996, 0, -0.087).
    /// </summary>
    private static void AssertYaw(float degrees, Transform t)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var expected = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        Assert.True(Vector3.Distance(expected, t.Forward) < 1e-3f, $"yaw {degrees}: forward {t.Forward}");
    }

    [Fact]
    public void Once_clips_hand_over_to_their_follow_up_and_loops_wrap()
    {
        var host = HeadlessHost.Create(0.05f);
        var (player, _) = Rig(Resources.Load<AnimationClipSet>("Animations/Character")!);
        player.Play("WalkStart");
        // WalkStart ends within these 0.3 seconds, and the player moves on to "Walk" without
        // another Play call.
        host.Advance(0.3f);
        Assert.Equal("Walk", player.CurrentClip);
        Assert.True(player.IsPlaying);
        host.Advance(2f);
        Assert.Equal("Walk", player.CurrentClip);
        // Over two seconds have passed in a loop of at most 0.8, so the time only fits this range
        // if it wraps.
        Assert.InRange(player.Time, 0f, 0.8f);
        player.Play("WalkEnd");
        host.Advance(0.4f);
        Assert.Equal("Idel", player.CurrentClip);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_is_logged_once_and_changes_nothing()
    {
        var host = HeadlessHost.Create(0.05f);
        using var log = new LogCapture();
        var (player, arm) = Rig(Swing());
        player.Play("Swing");
        host.Advance(0.3f);
        // Taken before the failed calls, so the check below shows that they neither move the arm
        // nor reset it to the start of the clip.
        var pose = arm.LocalPosition;
        player.Play("Nope");
        player.Play("Nope");
        Assert.Equal(pose, arm.LocalPosition);
        Assert.Equal("Swing", player.CurrentClip);
        // Two calls with the same unknown name must leave a single log line.
        Assert.Equal(1, log.Count(m => m.Contains("'Nope'")));

        // This player has no clip set at all; Play must then leave it stopped and not throw.
        var bare = new GameObject("bare").AddComponent<AnimationPlayer>();
        bare.Play("Idel");
        Assert.False(bare.IsPlaying);
    }

    /// <summary>
    /// These names go unchanged to HasClip, Play and Find, so their spelling has to match the clip
    /// data; correcting one here alone would break the lookup.
    /// </summary>
    public static TheoryData<string, string[]> ShippedSets() => new()
    {
        { "Animations/Character", ["Idel", "WalkStart", "WalkEnd", "Walk", "Run", "DoSomthing", "Jump"] },
        { "Animations/Door", ["Open", "Close"] },
        { "Animations/Lock", ["LockOpen", "LockClose"] },
        { "Animations/Key", ["GetKey"] },
    };

    [Theory]
    [MemberData(nameof(ShippedSets))]
    public void Shipped_clip_sets_have_the_game_names_and_fit_the_documented_rigs(string path, string[] names)
    {
        var host = HeadlessHost.Create(0.05f);
        using var log = new LogCapture();
        var set = Resources.Load<AnimationClipSet>(path);
        Assert.NotNull(set);
        // The rigs of docs/animation.md: every node any track names.
        var root = new GameObject("rig");
        // Parents come before their children in this list, because Find has to return a parent
        // that already exists. One rig serves all the sets, so some nodes go unused by a given
        // set.
        foreach (var node in new[] { "Model", "Model/Body", "Model/Head", "Model/ArmL", "Model/ArmR", "Model/LegL", "Model/LegR", "Leaf", "Shackle", "Body" })
        {
            // "Model/Body" splits into parent "Model" and name "Body". "Leaf" has no slash, so the
            // index is -1: the parent is the root and the slice from 0 keeps the whole name.
            var slash = node.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : root.Transform.Find(node[..slash])!;
            new GameObject(node[(slash + 1)..]).Transform.SetParent(parent, false);
        }
        var player = root.AddComponent<AnimationPlayer>();
        player.ClipSet = set;
        foreach (var name in names)
        {
            Assert.True(player.HasClip(name), name);
            player.Play(name);
            host.Advance(0.5f);
            var clip = set!.Find(name)!;
            Assert.InRange(clip.Duration, 0.2f, 2.5f);
        }
        // Checked after the loop so that it covers every clip played on this rig.
        Assert.Equal(0, log.Problems);
    }
}
