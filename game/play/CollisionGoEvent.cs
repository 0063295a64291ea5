using Engine;

/// <summary>
/// A trigger volume that forwards what enters, stays in (once per physics step) and leaves it to
/// whoever subscribed; several subscribers can share one callback.
/// </summary>
public class CollisionGoEvent : Component
{
    [NotSaved] public Action<Collider>? onTriggerEnter;
    [NotSaved] public Action<Collider>? onTriggerExit;
    [NotSaved] public Action<Collider>? onTriggerStay;

    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);
}
