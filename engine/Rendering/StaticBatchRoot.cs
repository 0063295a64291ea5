namespace Engine;

/// <summary>Batches the marked geometry below its object once, when the object starts (a level root carries it).</summary>
public sealed class StaticBatchRoot : Component
{
    protected internal override void Start() => StaticBatcher.Batch(GameObject);
}
