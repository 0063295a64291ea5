using System.Collections;
using System.Numerics;
using Engine;
using InformationCollection;
using ZQBasic.AD;
using ZQBasic.Common;
using ZQBasic.UI;
using ZQGame.Base;

/// <summary>
/// The bootstrap: creates every long-lived service when the application starts, in the order
/// each one's dependencies need, loads the stored level behind the lobby, and pumps the services
/// that need a frame step.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The services it owns are released in OnDestroy, which the engine runs when the main object goes.")]
public class GameMain : Component
{
    public static GameMain? Ins;

    [NonSerialized] public AssetLoader? Assets;
    [NonSerialized] public UIMgr? UIMgr;
    [NonSerialized] public NetMgr? NetMgr;
    [NonSerialized] public ConfigMgr? ConfigMgr;
    [NonSerialized] public RankConnect? RankConnect;
    [NonSerialized] public RankProfile? RankProfile;
    [NonSerialized] public ICMgr? ICMgr;
    [NonSerialized] public ADCenter? ADCenter;
    [NonSerialized] public GameAudio? Audio;
    [NonSerialized] private GameObject? _frameRate;
    [NonSerialized] private GameSettings? _settings;

    /// <summary>The frame-rate counter's object, active while the setting shows it.</summary>
    public GameObject? FrameRateCounter => _frameRate;

    protected override void Awake()
    {
        Ins = this;
        // The services live as long as this world: a later world (a new run, the next test)
        // must not reach them. The log collector is released only then, after every destroyed
        // step, so the run's last lines (the level manager's play time) are collected too.
        World.Current.Ended += () =>
        {
            if (Ins == this) Ins = null;
            LogHelper.OnGameOver();
        };
        LogHelper.RouteEngineDiagnostics();
        Assets = new AssetLoader("");
        Assets.Holder.DontDestroyOnLoad = true;
        try
        {
            UIMgr = new UIMgr(Assets);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("The window manager could not start: " + e.Message);
        }
        NetMgr = new NetMgr(GameConst.GameDataUrl);
        ConfigMgr = new ConfigMgr(Assets, []);
        RankProfile = new RankProfile("RankProfile");
        RankConnect = new RankConnect(RankProfile.CountryID, RankProfile.NickName);
        RankProfile.Follow(RankConnect);
        if (NetMgr.HasServer) NetMgr.ResisterErrorListener(e => Log.Warning("The leaderboard server did not answer: " + e));
        ICMgr = ICMgr.Creat();
        var ic = ICMgr;
        ADCenter = new ADCenter(GameConst.ADRuleUrls(), (name, mask) => ic.SendEvent(name, (IcSdkEnum)mask));
        GameConfigMgr.Instance.InitConfig(ConfigMgr);
        Application.TargetFrameRate = 100;
        Audio = new GameAudio(AudioMgr.Create(Assets));
        _frameRate = MakeFrameRateCounter(UIMgr?.GetUIParent(UIType.TopUI));
        _settings = GameSettings.Current;
        _settings.Changed += ApplySettings;
        ApplySettings();
        // The curtain window opens first, below the lobby and the start screen, as it did when the
        // level was built at once: its full-screen curtain must not lie over their buttons.
        UIMgr?.CreateUIByPath(UIResourcePath.UICutTo, true);
        UIMgr?.CreateUIByPath(UIResourcePath.UIHall, true);
        StartCoroutine(BuildStoredLevel());
    }

    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    /// <summary>
    /// The stored level goes behind the lobby once the first frame is on screen: the start screen
    /// covers it anyway, and players see the game that much sooner.
    /// </summary>
    private static IEnumerator BuildStoredLevel()
    {
        yield return s_endOfFrame;
        HushgoGameMgr.Instance.GoGameByLevel(StoredLevel(), GameState.Hall, false);
        // The curtain builds it on a later frame; a level that cannot be built is logged there.
        for (var i = 0; i < 30 && HushgoGameMgr.Instance.CurGame is null; i++) yield return null;
        if (HushgoGameMgr.Instance.CurGame is not { } level) yield break;
        yield return s_endOfFrame;
        Log.Info(FormattableString.Invariant($"Level {level.curLevel} shown {ProcessClock.MillisecondsSinceStart:0} ms after the program started."));
    }

    /// <summary>
    /// The frame-rate counter (<see cref="GameFps"/> draws its black digits at the top right) on a
    /// cream plate, so it reads over the dark scene.
    /// </summary>
    private static GameObject MakeFrameRateCounter(Transform? layer)
    {
        var go = GameObject.CreateUI("FrameRate", layer);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(76, 50);
        rt.AnchoredPosition = Vector2.Zero;
        var plate = go.AddComponent<Image>();
        plate.Color = new Color(1f, 0.965f, 0.898f, 0.85f);
        plate.CornerRadius = 12;
        plate.RaycastTarget = false;
        go.AddComponent<GameFps>();
        return go;
    }

    /// <summary>The stored level; one below 1 (a damaged or hand-edited store) is stored as 1.</summary>
    private static int StoredLevel()
    {
        var data = UserData.Instance.playerLocalData;
        if (data.CurLevel < 1)
        {
            Log.Warning($"The stored level {data.CurLevel} is below 1; level 1 is stored instead.");
            data.CurLevel = 1;
        }
        return data.CurLevel;
    }

    /// <summary>Puts the player's settings into effect: volumes, fullscreen, the frame-rate counter.</summary>
    public void ApplySettings()
    {
        var s = _settings ?? GameSettings.Current;
        Screen.FullScreen = s.FullScreen;
        Audio?.SetVolumes(s.MasterVolume, s.MusicVolume, s.EffectsVolume);
        if (Alive(_frameRate)) _frameRate.SetActive(s.ShowFps);
    }

    protected override void Update()
    {
        NetMgr?.OnUpdate();
        ADCenter?.OnUpdate();
        // F11 and Alt+Enter switch the window without the settings window: remember that too.
        if (_settings is { } settings && Screen.FullScreen != settings.FullScreen) settings.FullScreen = Screen.FullScreen;
        Audio?.Update(HushgoGameMgr.Instance.CurGame?.curGameState);
    }

    /// <summary>At the end of the run: the settings are no longer followed and the sounds are released.</summary>
    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= ApplySettings;
        Audio?.Dispose();
        Audio = null;
    }
}
