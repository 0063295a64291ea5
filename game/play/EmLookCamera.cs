using Engine;

/// <summary>Turns its object to face a camera every frame (a billboard); the main camera unless another is set.</summary>
public class EmLookCamera : Component
{
    public Camera? mainCamera;

    protected override void Awake()
    {
        if (!Alive(mainCamera)) mainCamera = Camera.Main;
    }

    protected override void Update()
    {
        if (Alive(mainCamera)) Transform.LookAt(mainCamera.Transform.Position);
    }
}
