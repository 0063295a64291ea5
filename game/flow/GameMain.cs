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
        HushgoGameMgr.Instance.GoGameByLevel(UserData.Instance.playerLocalData.CurLevel, GameState.Hall, false);
        UIMgr?.CreateUIByPath(UIResourcePath.UIHall, true);
    }

    protected override void Update()
    {
        NetMgr?.OnUpdate();
        ADCenter?.OnUpdate();
    }
}
