using System.Numerics;
using Engine;

/// <summary>Spins its object about its own axes; buttons set <see cref="speedY"/> to 0 to stop it and back to spin again.</summary>
public class SelfRotato : Component
{
    public float speedX;
    public float speedY = 150f;
    public float speedZ;
    [NonSerialized] public Transform? tr;

    protected override void Awake() => tr = Transform;

    protected override void Update()
    {
        if (tr is null) return;
        var dt = Time.DeltaTime;
        tr.Rotate(new Vector3(speedX * dt, speedY * dt, speedZ * dt));
    }
}
