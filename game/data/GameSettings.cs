using Engine;
using ZQBasic.Common;

/// <summary>
/// The player's settings: master, music and effects volume, borderless fullscreen, and the
/// frame-rate counter. Each change is stored at once (keys "Settings_…") and announced through
/// <see cref="Changed"/>; the bootstrap applies them at start-up and on every change. A stored
/// value out of range (a volume of 3, or not a number) reads as the nearest valid one.
/// </summary>
public class GameSettings : SStruct
{
    private const string RecordKey = "Settings";

    [SDef(0.8f)] public SFloat masterVolume = null!;
    [SDef(0.6f)] public SFloat musicVolume = null!;
    [SDef(0.9f)] public SFloat effectsVolume = null!;
    [SDef(0)] public SInt fullscreen = null!;
    [SDef(0)] public SInt showFps = null!;

    private static readonly PerWorld<GameSettings> s_current = new();

    public GameSettings(StorageBase storage) => Init(storage, RecordKey);

    /// <summary>The settings of the current store, read on first use.</summary>
    public static GameSettings Current => s_current.GetOrCreate(static () => new GameSettings(new ShelfStorage()));

    /// <summary>Called after any setting changed.</summary>
    public event Action? Changed;

    public float MasterVolume { get => Volume(masterVolume); set => SetVolume(masterVolume, value); }

    public float MusicVolume { get => Volume(musicVolume); set => SetVolume(musicVolume, value); }

    public float EffectsVolume { get => Volume(effectsVolume); set => SetVolume(effectsVolume, value); }

    public bool FullScreen
    {
        get => fullscreen.Value != 0;
        set => SetSwitch(fullscreen, value);
    }

    public bool ShowFps
    {
        get => showFps.Value != 0;
        set => SetSwitch(showFps, value);
    }

    /// <summary>Forgets the settings read, so the next use reads the store again (a restart on another store, in tests).</summary>
    internal static void Forget() => s_current.Value = null;

    private static float Volume(SFloat stored) => float.IsFinite(stored.Value) ? Math.Clamp(stored.Value, 0f, 1f) : stored.Def;

    private void SetVolume(SFloat stored, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (v == stored.Value) return;
        stored.Value = v;
        Changed?.Invoke();
    }

    private void SetSwitch(SInt stored, bool value)
    {
        var v = value ? 1 : 0;
        if (v == stored.Value) return;
        stored.Value = v;
        Changed?.Invoke();
    }
}
