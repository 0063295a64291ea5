using System.Numerics;
using Engine;

/// <summary>Turns its object about the vertical axis at 100 degrees per second, keeping the x and z angles it started with.</summary>
public class Rotate : Component
{
    [NotSaved] public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * 100f;
        Transform.EulerAngles = angle;
    }
}
