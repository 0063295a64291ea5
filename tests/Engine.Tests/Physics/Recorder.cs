/*
 * Appends to one static list, so lines of different objects stand in call order and tests must
 * clear it between runs; OnEnter runs after the line is added, so a callback that destroys objects
 * still leaves its enter line.
 */
namespace Engine.Tests.Physics;

/// <summary>Writes every trigger step it gets as "object:step:other" into a shared journal.</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Journal = [];

    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{GameObject.Name}:enter:{other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{GameObject.Name}:stay:{other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{GameObject.Name}:exit:{other.GameObject.Name}");
}
