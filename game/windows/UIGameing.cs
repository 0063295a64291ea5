using Engine;
using ZQBasic.UI;

/// <summary>The in-game window. For now it offers the restart button, which rebuilds the current level behind the curtain.</summary>
public class UIGameing : UIBase
{
    public Button? retryBtn;
    public Label? curLeveltxt;

    protected override void OnEnable()
    {
        if (curLeveltxt is not null && HushgoGameMgr.Instance.CurGame is { } game)
            curLeveltxt.Text = "Level " + game.curLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        retryBtn?.OnClick.AddListener(() =>
        {
            if (HushgoGameMgr.Instance.CurGame is { } game) HushgoGameMgr.Instance.GoGameByLevel(game.curLevel, GameState.Gameing, true);
        });
    }
}
