using System.Numerics;
using Engine;

/// <summary>Moves the body on the same object with W, A, S and D, by speed × the fixed step each frame.</summary>
public class WalkBase : Component
{
    public float speed = 20f;
    [NotSaved] public Rigidbody? m_Rig;

    protected override void Awake() => m_Rig = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (!Alive(m_Rig)) return;
        m_Rig.Velocity = Vector3.Zero;
        var start = m_Rig.Position;
        var p = start;
        var step = speed * Time.FixedDeltaTime;
        if (Input.GetKey(KeyCode.W)) p += Vector3.UnitZ * step;
        if (Input.GetKey(KeyCode.A)) p -= Vector3.UnitX * step;
        if (Input.GetKey(KeyCode.S)) p -= Vector3.UnitZ * step;
        if (Input.GetKey(KeyCode.D)) p += Vector3.UnitX * step;
        if (p == start) return;
        m_Rig.Rotation = MathUtil.LookRotation(p - start, Vector3.UnitY);
        m_Rig.Position = p;
    }
}
