using System.Collections;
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
public class GameMain : Component
{
    public static GameMain? Ins;

    [NonSerialized] public AssetLoader? Assets;
    [NonSerialized] public UIMgr? UIMgr;
    [NonSerialized] public NetMgr? NetMgr;
    [NonSerialized] public ConfigMgr? ConfigMgr;
    [NonSerialized] public RankConnect? RankConnect;
    [NonSerialized] public ICMgr? ICMgr;
    [NonSerialized] public ADCenter? ADCenter;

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
        RankConnect = new RankConnect(1, "1");
        ICMgr = ICMgr.Creat();
        var ic = ICMgr;
        ADCenter = new ADCenter(null, (name, mask) => ic.SendEvent(name, (IcSdkEnum)mask));
        GameConfigMgr.Instance.InitConfig(ConfigMgr);
        Application.TargetFrameRate = 100;
        StartCoroutine(BuildStoredLevel());
        UIMgr?.CreateUIByPath(UIResourcePath.UIHall, true);
    }

    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    /// <summary>
    /// The stored level goes behind the lobby once the first frame is on screen: the start screen
    /// covers it anyway, and players see the game that much sooner.
    /// </summary>
    private IEnumerator BuildStoredLevel()
    {
        yield return s_endOfFrame;
        HushgoGameMgr.Instance.GoGameByLevel(UserData.Instance.playerLocalData.CurLevel, GameState.Hall, false);
        // The curtain builds it on a later frame; a level that cannot be built is logged there.
        for (var i = 0; i < 30 && HushgoGameMgr.Instance.CurGame is null; i++) yield return null;
        if (HushgoGameMgr.Instance.CurGame is not { } level) yield break;
        yield return s_endOfFrame;
        Log.Info(FormattableString.Invariant($"Level {level.curLevel} shown {ProcessClock.MillisecondsSinceStart:0} ms after the program started."));
    }

    protected override void Update()
    {
        NetMgr?.OnUpdate();
        ADCenter?.OnUpdate();
    }
}
