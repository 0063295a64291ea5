namespace Engine.Demos;

/// <summary>
/// Opens and closes a door by the clips of its <see cref="AnimationPlayer"/> on a key, and by
/// itself once it has rested <see cref="autoToggleSeconds"/> without a press (0: only on the key). When the
/// leaf has come to rest the scene's walkable grid is baked again, so agents use or avoid the doorway.
/// </summary>
public sealed class DemoDoor : Component
{
    public KeyCode key = KeyCode.E;
    public float autoToggleSeconds;
    public string openClip = "Open";
    public string closeClip = "Close";
    public GameplayDemo? demo;

    private AnimationPlayer? _player;
    private float _idle;
    private bool _moving;

    public bool IsOpen { get; private set; }

    protected override void Awake() => _player = GetComponent<AnimationPlayer>();

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) Toggle();
        else if (autoToggleSeconds > 0f && !_moving && (_idle += Time.DeltaTime) >= autoToggleSeconds) Toggle();
        if (!_moving || (_player is not null && _player.IsPlaying)) return;
        _moving = false;
        demo?.BakeNavigation();
    }

    public void Toggle()
    {
        IsOpen = !IsOpen;
        _idle = 0f;
        _player?.Play(IsOpen ? openClip : closeClip);
        _moving = true;
    }
}
