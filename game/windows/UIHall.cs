using System.Globalization;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The lobby: the level the start button plays (the stored one, or the one the program's
/// --level flag forces) with that house's goal, the start button, which has the keyboard focus, and the settings.
/// </summary>
public class UIHall : UIBase
{
    public Button? goGame;
    public Label? curLeveltxt;

    /// <summary>The house's one-line goal; the window's own line stays for a house without one.</summary>
    public Label? goalTxt;
    public RectTransform? tween;
    public Button? settingsBtn;

    /// <summary>The leaderboard button, added only when a leaderboard server is set.</summary>
    [NonSerialized] public Button? leaderboardBtn;

    protected override void Start()
    {
        var level = UserData.Instance.playerLocalData.CurLevel;
        var shown = HushgoGameMgr.Instance.LevelToPlay(level);
        if (curLeveltxt is not null) curLeveltxt.Text = "level " + shown.ToString(CultureInfo.InvariantCulture);
        if (goalTxt is not null && GameScene.GoalOf(shown) is { Length: > 0 } goal) goalTxt.Text = goal;
        if (goGame is not null) GameObject.GetOrAddComponent<FocusScope>().DefaultSelected = goGame;
        settingsBtn?.OnClick.AddListener(() => GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UISetting, true));
        goGame?.OnClick.AddListener(() =>
        {
            HushgoGameMgr.Instance.GoGameByLevel(level, GameState.Gameing, false);
            GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UIGameing, true);
            Close();
        });
        tween?.DOScale(1.1f, 0.6f).SetLoops(-1, LoopType.Yoyo);
        if (GameMain.Ins?.NetMgr?.HasServer == true) AddLeaderboardButton();
    }

    private void AddLeaderboardButton()
    {
        if (Resources.Load<GameObject>(UIResourcePath.LeaderboardButton) is not { } template) return;
        leaderboardBtn = Instantiate(template, Transform).GetComponent<Button>();
        leaderboardBtn?.OnClick.AddListener(() => GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UILeaderboard, true));
    }
}
