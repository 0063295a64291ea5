using System.Numerics;
using Engine;

/// <summary>
/// A prop driven by a pressure button: the button's enter and exit go to the prop. A door shows whether it is
/// open on its threshold, a floor strip the camera never fades (green open, red shut), so a door faded in
/// front of the child still reads.
/// </summary>
public class TriigerPropBase : Component
{
    public CollisionGoEvent? button;
    public AnimationPlayer? ani;
    public Vector3 startScale;
    public Vector3 sacleValue;
    public MeshRenderer? threshold;
    public Material? openLook;
    public Material? shutLook;

    /// <summary>Whether the way through is open now.</summary>
    public virtual bool IsOpen => false;

    [NotSaved] private Action<Collider>? _enter;
    [NotSaved] private Action<Collider>? _exit;
    [NotSaved] private CollisionGoEvent? _subscribed;

    protected override void Start()
    {
        if (!Alive(button))
        {
            Log.Warning($"{GameObject.Name} has no button; it cannot be triggered.");
            return;
        }
        if (button.Transform.ChildCount > 0) startScale = button.Transform.GetChild(0).LocalScale;
        _enter ??= OntriggerEnter;
        _exit ??= OntriggerExit;
        button.onTriggerEnter += _enter;
        button.onTriggerExit += _exit;
        _subscribed = button;
        ShowOpen();
    }

    /// <summary>The threshold takes the look of <see cref="IsOpen"/>.</summary>
    protected void ShowOpen()
    {
        if (Alive(threshold) && (IsOpen ? openLook : shutLook) is { } look) threshold.SharedMaterial = look;
    }

    public virtual void OntriggerEnter(Collider obj) { }

    public virtual void OntriggerExit(Collider obj) { }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.onTriggerEnter -= _enter;
        _subscribed.onTriggerExit -= _exit;
        _subscribed = null;
    }
}
