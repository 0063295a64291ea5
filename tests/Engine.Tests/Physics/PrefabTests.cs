/*
 * Loads a prefab from a temporary JSON file, instantiates it, moves the copy and steps the host
 * once. It then checks that component settings came through and that the wall answers a ray cast
 * at its moved and turned place.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class PrefabTests
{
    [Fact]
    public void Colliders_bodies_and_agents_load_from_a_prefab_and_work_once_instantiated()
    {
        var host = HeadlessHost.Create();
        // The random name keeps test runs that overlap from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"physics-{Guid.NewGuid():N}.prefab.json");
        File.WriteAllText(file, """
        {
          "name": "Level",
          "children": [
            { "name": "Wall", "layer": 9, "position": [0, 1, 5], "rotation": [0, 90, 0],
              "components": [ { "type": "BoxCollider", "size": [0.2, 2, 4], "center": [0, 0, 0] } ] },
            { "name": "Box", "layer": 0, "position": [3, 0.5, 0],
              "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1, 1, 1] } ] },
            { "name": "Player", "layer": 10, "position": [0, 0.6, 0],
              "components": [
                { "type": "CapsuleCollider", "radius": 0.3, "height": 1.2 },
                { "type": "Rigidbody", "isKinematic": false, "constraints": "FreezeRotation" } ] },
            { "name": "Father", "layer": 8, "position": [-3, 0, 0],
              "components": [ { "type": "NavAgent", "speed": 8, "stoppingDistance": 3, "angularSpeed": 360 } ] }
          ]
        }
        """);
        try
        {
            var template = PrefabReader.Load(file, "Level/Test");
            Assert.NotNull(template);
            var level = EngineObject.Instantiate(template);
            // Moves only the root, so the children's places must be derived from it: the wall goes
            // from z 5 to z 15.
            level.Transform.Position = new Vector3(0, 0, 10);
            host.Step();

            var player = level.Transform.Find("Player")!.GetComponent<Rigidbody>()!;
            // The file gives the constraint as text, so this also covers turning a name into the
            // enum value.
            Assert.Equal(RigidbodyConstraints.FreezeRotation, player.Constraints);
            Assert.True(level.Transform.Find("Box")!.GetComponent<BoxCollider>()!.IsTrigger);
            var agent = level.Transform.Find("Father")!.GetComponent<NavAgent>()!;
            Assert.Equal(8f, agent.Speed);
            Assert.Equal(3f, agent.StoppingDistance);

            // The wall turned 90 degrees spans x -2..2 at z 15 (moved with its parent after instantiation).
            Assert.True(Engine.Physics.Raycast(new Vector3(1.5f, 1, 0), Vector3.UnitZ, out var hit, 30f, 1 << 9));
            Assert.Equal("Wall", hit.Collider!.Name);
            // The wall's 0.2 thickness lies along Z after the turn, so its near face is at 15 -
            // 0.1 = 14.9. Unturned, it would span only x -0.1 to 0.1 and the ray at x 1.5 would
            // miss.
            Assert.Equal(14.9f, hit.Distance, 3);
        }
        finally { File.Delete(file); }
    }
}
