/*
 * Steps a headless world and reads the trigger callbacks back from Recorder.Journal, which the
 * recorders on both sides of a pair share. WalkScene supplies a body in front of a trigger box,
 * and Compact shortens long runs of stays. The tests cover walking through, pairs without a body,
 * leaving the world while inside, destroying objects from a callback, and a trigger moved by its
 * transform.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this empties the static journal before
    /// every one, theory rows included.
    /// </summary>
    public TriggerTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Three equal lines "box:stay:Player" go in as the plain line, become "box:stay:Player x2",
    /// then "x3". Equal lines that are not adjacent stay separate, so the order of events survives.
    /// </summary>
    private static List<string> Compact(IEnumerable<string> journal)
    {
        // Runs of the same stay line collapse to "line xN" so sequences read at a glance.
        var result = new List<string>();
        foreach (var line in journal)
        {
            if (result.Count > 0 && result[^1].StartsWith(line + " x", StringComparison.Ordinal))
            {
                // Skips the line and the two characters " x" to reach the number.
                var n = int.Parse(result[^1][(line.Length + 2)..]) + 1;
                result[^1] = $"{line} x{n}";
            }
            else if (result.Count > 0 && result[^1] == line) result[^1] = $"{line} x2";
            else result.Add(line);
        }
        return result;
    }

    /// <summary>
    /// The volume has no Rigidbody, so the body is what makes the two pair. It starts at z 0, clear
    /// of the volume's near face at z 1.5.
    /// </summary>
    private static (Rigidbody body, BoxCollider volume) WalkScene(bool kinematic)
    {
        var volume = Shapes.Box(new Vector3(0, 0.6f, 2), new Vector3(2, 2, 1), name: "box");
        volume.IsTrigger = true;
        volume.GameObject.AddComponent<Recorder>();
        var body = Shapes.Capsule(new Vector3(0, 0.6f, 0), radius: 0.3f);
        body.IsKinematic = kinematic;
        body.GameObject.AddComponent<Recorder>();
        return (body, volume);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_walking_through_a_volume_enters_stays_each_step_and_exits(bool kinematic)
    {
        var host = HeadlessHost.Create(0.02f);
        var (body, _) = WalkScene(kinematic);
        host.Step();
        // 2 units per second for 2 s: in the volume (z 1.5..2.5, widened by 0.3) from z 1.2 to 2.8.
        var steps = 0;
        // 100 steps of 0.04 end at z 4, well past 2.8, so the exit falls inside the loop.
        for (var i = 0; i < 100; i++)
        {
            body.Position += new Vector3(0, 0, 0.04f);
            host.Step();
            steps++;
        }
        // Each side hears enter, a run of stays (one per fixed step) and exit.
        foreach (var (self, other) in new[] { ("box", "Player"), ("Player", "box") })
        {
            // The two sides' lines mix in the shared journal and would break up the runs of stays,
            // so each side is filtered out before compacting.
            var seq = Compact(Recorder.Journal.Where(l => l.StartsWith(self + ":", StringComparison.Ordinal)));
            Assert.Equal(3, seq.Count);
            Assert.Equal($"{self}:enter:{other}", seq[0]);
            Assert.StartsWith($"{self}:stay:{other} x", seq[1], StringComparison.Ordinal);
            Assert.Equal($"{self}:exit:{other}", seq[2]);
        }
        // Inside from z 1.2 to 2.8: 40 steps, the first of which is the enter.
        var stays = Recorder.Journal.Count(l => l == "box:stay:Player");
        // 1.6 units at 0.04 a step is 40 steps, less the enter makes 39; the range leaves one
        // either way for rounding at the edges.
        Assert.InRange(stays, 38, 40);
        Assert.Equal(100, steps);
    }

    [Fact]
    public void Static_volumes_without_bodies_never_pair()
    {
        var host = HeadlessHost.Create(0.02f);
        var a = Shapes.Box(Vector3.Zero, Vector3.One, name: "a");
        a.IsTrigger = true;
        a.GameObject.AddComponent<Recorder>();
        // Centres 0.2 apart with unit sizes overlap by 0.8, so the missing Rigidbody is the reason
        // for silence, not distance.
        Shapes.Box(new Vector3(0.2f, 0, 0), Vector3.One, name: "b").GameObject.AddComponent<Recorder>();
        host.Step(3);
        Assert.Empty(Recorder.Journal);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void Leaving_the_world_inside_a_volume_sends_exit_to_the_other_side(string how)
    {
        var host = HeadlessHost.Create(0.02f);
        var (body, _) = WalkScene(false);
        body.Position = new Vector3(0, 0.6f, 2);
        body.Teleport(body.Position);
        // These steps let the enter and first stays happen; clearing then leaves only what follows
        // the departure.
        host.Step(3);
        Recorder.Journal.Clear();
        switch (how)
        {
            case "destroy": EngineObject.Destroy(body.GameObject); break;
            case "deactivate": body.GameObject.SetActive(false); break;
            default: body.GetComponent<CapsuleCollider>()!.Enabled = false; break;
        }
        host.Step(3);
        // The volume hears the exit once; the body's own object is gone or switched off, so it hears nothing.
        var expected = how == "disable collider" ? new[] { "box:exit:Player", "Player:exit:box" } : ["box:exit:Player"];
        Assert.Equal(expected, Recorder.Journal.Where(l => !l.Contains(":stay:", StringComparison.Ordinal)));
        // The replacement makes both possible last lines end in "exit:box", so this checks that no
        // stay comes after the exit.
        Assert.EndsWith("exit:box", Recorder.Journal[^1].Replace("box:exit:Player", "exit:box", StringComparison.Ordinal), StringComparison.Ordinal);
        // Three more steps must add nothing: an exit is sent once and no stay resumes.
        var after = Recorder.Journal.Count;
        host.Step(3);
        Assert.Equal(after, Recorder.Journal.Count);
    }

    [Fact]
    public void A_callback_may_destroy_both_sides_without_breaking_the_step()
    {
        var host = HeadlessHost.Create(0.02f);
        var (body, volume) = WalkScene(false);
        var second = Shapes.Box(new Vector3(0, 0.6f, 2), new Vector3(2, 2, 1), name: "second");
        second.IsTrigger = true;
        second.GameObject.AddComponent<Recorder>();
        // Runs inside the volume's OnTriggerEnter, while the step is still handing out callbacks,
        // and removes the body and a second volume that overlaps it too.
        volume.GetComponent<Recorder>()!.OnEnter = other =>
        {
            EngineObject.DestroyImmediate(other.GameObject);
            EngineObject.DestroyImmediate(second.GameObject);
        };
        body.Teleport(new Vector3(0, 0.6f, 2));
        host.Step(3);
        Assert.Equal("box:enter:Player", Recorder.Journal[0]);
        // The second volume may report an exit, but no enter or stay once it has been destroyed.
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("second:", StringComparison.Ordinal) && !l.Contains("exit", StringComparison.Ordinal));
        Assert.False(EngineObject.Alive(body));
    }

    [Fact]
    public void A_trigger_on_a_moving_kinematic_body_follows_its_transform()
    {
        var host = HeadlessHost.Create(0.02f);
        var player = Shapes.Capsule(new Vector3(5, 0.6f, 0));
        player.GameObject.AddComponent<Recorder>();
        var robot = new GameObject("robot");
        var volume = robot.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.5f;
        robot.AddComponent<Rigidbody>().IsKinematic = true;
        robot.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(Recorder.Journal);
        // The sphere centre lands 0.5 from the capsule's axis, less than the radii 0.5 + 0.3, so
        // they overlap. Only the Transform is written, so the physics step has to pick the move up
        // from there.
        robot.Transform.Position = new Vector3(5, 0.6f, 0.5f);
        host.Step(2);
        Assert.Contains("robot:enter:Player", Recorder.Journal);
        Assert.Contains("Player:enter:robot", Recorder.Journal);
    }
}
