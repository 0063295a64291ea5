using System.Globalization;
using System.Numerics;
using Engine;
using ZQBasic.UI;

/// <summary>The lobby: the stored level and a start button that plays it.</summary>
public class UIHall : UIBase
{
    public Button? goGame;
    public Label? curLeveltxt;
    public RectTransform? tween;

    protected override void Start()
    {
        var level = UserData.Instance.playerLocalData.CurLevel;
        if (curLeveltxt is not null) curLeveltxt.Text = "level " + level.ToString(CultureInfo.InvariantCulture);
        goGame?.OnClick.AddListener(() =>
        {
            HushgoGameMgr.Instance.GoGameByLevel(level, GameState.Gameing, false);
            GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UIGameing, true);
            Close();
        });
        tween?.DOScale(1.1f, 0.6f).SetLoops(-1, LoopType.Yoyo);
    }
}
