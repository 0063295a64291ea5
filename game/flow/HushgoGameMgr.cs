using System.Globalization;
using System.Numerics;
using Engine;
using InformationCollection;
using ZQBasic.Common;

/// <summary>
/// The level manager: loads a level behind the transition window, puts it into the lobby or the
/// playing state, ends it with a win or a loss, stores progress and reports level and play-time
/// statistics.
/// </summary>
public class HushgoGameMgr : MonoSingletion<HushgoGameMgr>
{
    [NonSerialized] public Player? player;
    [NonSerialized] public GameScene? curGameInfo;
    public Transform? evnironment;
    public Canvas? mainCanvas;
    public int curMaxLevel = 3;
    public Sprite?[] propSprite = [];
    public float allGametime;
    public int GoLevel = -1;
    public bool isFirstLogin;
    public float[] eventPoint = [1, 60, 300, 600, 1200, 1800, 9999999];
    public string[] pointName = ["Duration_1_Min", "Duration_1_5_Min", "Duration_5_10_Min", "Duration_10_20_Min", "Duration_20_30_Min", "Duration_30_Min", "Duration_30_Min", "Duration_30_Min"];

    public Player? Player
    {
        get
        {
            if (!Alive(player)) player = GameObject.FindObjectOfType<Player>();
            return player;
        }
        set => player = value;
    }

    public GameScene? CurGame
    {
        get
        {
            if (!Alive(curGameInfo)) curGameInfo = GameObject.FindObjectOfType<GameScene>();
            return curGameInfo;
        }
        set => curGameInfo = value;
    }

    protected override void Awake()
    {
        // The program's --level flag is the development override of the editor value.
        if (LaunchSettings.Level is { } forced) GoLevel = forced;
    }

    protected override void Start()
    {
        EventManager.RegisterEvent(DefineVales.Event_OpenPurdah_Key, OnCutToLevel);
        GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UIStartWindow, true);
    }

    protected override void Update() => allGametime += Time.DeltaTime;

    /// <summary>The level a start with <paramref name="stored"/> plays: the program's --level override, else the stored level (at least 1).</summary>
    public int LevelToPlay(int stored) => Math.Max(1, GoLevel != -1 ? GoLevel : stored);

    /// <summary>Asks for a level change behind the transition window.</summary>
    public void GoGameByLevel(int level, GameState gameState, bool showCutTo)
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("level", level);
        args.AddOrReplaceMessage("gameState", gameState);
        args.AddOrReplaceMessage("showCutTo", showCutTo);
        UICutTo.UICutToNext(args, showCutTo);
        // The level left behind the curtain is no longer played: nothing may catch the child, or the
        // child win, while the curtain comes down, or that attempt's settlement window would open
        // over the level built behind it.
        if (showCutTo && GameMain.Ins?.UIMgr?.GetUIByPath(UIResourcePath.UICutTo) is not null && CurGame is { curGameState: GameState.Gameing } left)
            left.ChangeGameState(GameState.Defeate);
        if (isFirstLogin) GameMain.Ins?.ICMgr?.SendEvent("Level_Start", level.ToString(CultureInfo.InvariantCulture), IcSdkEnum.All);
        else isFirstLogin = true;
    }

    /// <summary>The curtain event: builds the level if needed, sets its state and opens the lobby or the HUD.</summary>
    public void OnCutToLevel(EventMessageArgs obj)
    {
        if (obj.GetMessage("level") is not int requested || obj.GetMessage("gameState") is not GameState gameState || obj.GetMessage("showCutTo") is not bool showCutTo)
        {
            Log.Error("The level-change event lacks its level, gameState or showCutTo argument; it is ignored.");
            return;
        }
        var level = LevelToPlay(requested);
        if (showCutTo)
        {
            if (CurGame is { } old) DestroyImmediate(old.GameObject);
            curGameInfo = null;
            BuildLevel(level);
        }
        else if (CurGame is null)
        {
            BuildLevel(level);
        }
        if (CurGame is null)
        {
            Log.Error($"No level could be built for level {level}.");
            ShowLobbyWithoutLevel();
            return;
        }
        CurGame.ChangeGameState(gameState);
        GameMain.Ins?.UIMgr?.CreateUIByPath(gameState == GameState.Hall ? UIResourcePath.UIHall : UIResourcePath.UIGameing, true);
    }

    /// <summary>
    /// After a level change that built nothing: the HUD would have no level to play and its restart
    /// none to restart, so the lobby takes its place; the lobby's start builds the level again.
    /// </summary>
    private static void ShowLobbyWithoutLevel()
    {
        var ui = GameMain.Ins?.UIMgr;
        if (ui?.GetUIByPath(UIResourcePath.UIGameing) is { } hud) hud.Close();
        ui?.CreateUIByPath(UIResourcePath.UIHall, true);
    }

    /// <summary>Creates the level resource; a level that does not exist falls back to level 1, which is then stored.</summary>
    private void BuildLevel(int level)
    {
        var path = DefineVales.LevelPathOf(level);
        var go = Resources.Exists(path, typeof(GameObject)) ? CreateGoByPath(path, evnironment) : null;
        if (go is null && level != 1)
        {
            Log.Error($"Level {level} has no level resource ({path}); level 1 is loaded instead.");
            StoreLevel(1);
            go = CreateGoByPath(DefineVales.LevelPathOf(1), evnironment);
        }
        curGameInfo = go?.GetComponent<GameScene>();
    }

    /// <summary>Ends the level with a win or a loss.</summary>
    public void GameOver(bool iswin, EnemyType roleType)
    {
        var ui = GameMain.Ins?.UIMgr;
        if (ui?.GetUIByPath(UIResourcePath.UIGameing) is { } hud) hud.Close();
        var game = CurGame;
        if (game is null) return;
        var levelText = game.curLevel.ToString(CultureInfo.InvariantCulture);
        var timeText = game.curLevelTime.ToString(CultureInfo.InvariantCulture);
        if (iswin)
        {
            RecourLevelData("Level_Success", levelText, timeText);
            SubmitEscapeTime(game.curLevelTime);
            GameMain.Ins?.Audio?.PlayWon();
            var window = ui?.CreateUIByPath<UISettlement>(UIResourcePath.UISettlement, true);
            // After the last level the next is the first again, stored in one write: a stop between
            // two writes must not leave a level that does not exist.
            StoreLevel(game.curLevel >= curMaxLevel ? 1 : game.curLevel + 1);
            window?.SetData(true, roleType);
            if (window is not null) window.escapeSeconds = game.curLevelTime;
            game.ChangeGameState(GameState.Defeate);
            if (Player is { } p) p.curState = PlayerState.Victory;
        }
        else
        {
            RecourLevelData("Level_Failed", levelText, timeText);
            GameMain.Ins?.Audio?.PlayCaught();
            var window = ui?.CreateUIByPath<UISettlement>(UIResourcePath.UISettlement, true);
            window?.SetData(false, roleType);
            game.ChangeGameState(GameState.Defeate);
            if (Player is { } p) p.curState = PlayerState.Defeate;
        }
    }

    /// <summary>With a leaderboard server, the escape time of a won level goes on the board (lower is better).</summary>
    private static void SubmitEscapeTime(float seconds)
    {
        if (GameMain.Ins is { NetMgr.HasServer: true, RankConnect: { } rank }) rank.SendRequest(seconds, RankType.Score);
    }

    /// <summary>Stores the current level, unless a development override (--level) chose the levels: it never changes progress.</summary>
    private void StoreLevel(int level)
    {
        if (GoLevel != -1)
        {
            var stored = UserData.Instance.playerLocalData.CurLevel;
            Log.Info(stored == level
                ? $"Level {GoLevel} is forced (development override); the stored level stays {stored}."
                : $"Level {GoLevel} is forced (development override); the stored level stays {stored} instead of becoming {level}.");
            return;
        }
        UserData.Instance.playerLocalData.CurLevel = level;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the level manager's surface, called on HushgoGameMgr.Instance.")]
    public void RecourLevelData(string name, string level, string time) =>
        GameMain.Ins?.ICMgr?.SendEvent(name, new Dictionary<string, string> { ["level"] = level, ["time"] = time }, IcSdkEnum.All);

    /// <summary>Instantiates the resource at <paramref name="path"/> under <paramref name="parent"/>, at its origin and unit scale.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the level manager's surface, called on HushgoGameMgr.Instance.")]
    public GameObject? CreateGoByPath(string path, Transform? parent)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null) return null;
        var go = Instantiate(template);
        go.Transform.SetParent(parent, true);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }

    protected override void OnDestroy()
    {
        EventManager.UnregisterEvent(DefineVales.Event_OpenPurdah_Key, OnCutToLevel);
        Log.Info("当前游戏时常：" + allGametime.ToString(CultureInfo.InvariantCulture));
        for (var i = eventPoint.Length - 1; i >= 0; i--)
        {
            if (allGametime > eventPoint[i])
            {
                if (i < pointName.Length) GameMain.Ins?.ICMgr?.SendEvent(pointName[i], IcSdkEnum.All);
                break;
            }
        }
    }
}
