using System.Globalization;
using System.Numerics;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The end-of-level window: win or fail picture, the played level, continue and back-to-lobby.
/// Continue has the keyboard focus; Esc (or the gamepad's B) goes back to the lobby.
/// </summary>
public class UISettlement : UIBase, ICancelHandler
{
    public Button? goOnBtn;
    public Button? retryBtn;
    public GameObject? iswinImg;
    public GameObject? isfailImg;
    public Label? level;
    public RectTransform? doTweenWin;
    public CanvasGroup? doTweenfalie;
    public RectTransform? failFace;

    /// <summary>Called by the level manager right after opening, before the first frame.</summary>
    public void SetData(bool isWin, EnemyType roleType)
    {
        iswinImg?.SetActive(isWin);
        isfailImg?.SetActive(!isWin);
        var data = UserData.Instance.playerLocalData;
        if (data.CurLevel > HushgoGameMgr.Instance.curMaxLevel) data.CurLevel = 1;
    }

    protected override void Start()
    {
        var played = HushgoGameMgr.Instance.CurGame?.curLevel ?? 0;
        if (level is not null) level.Text = "Level " + played.ToString(CultureInfo.InvariantCulture);
        var target = UserData.Instance.playerLocalData.CurLevel;
        if (goOnBtn is not null) GameObject.GetOrAddComponent<FocusScope>().DefaultSelected = goOnBtn;
        goOnBtn?.OnClick.AddListener(() =>
        {
            HushgoGameMgr.Instance.GoGameByLevel(target, GameState.Gameing, true);
            Close();
        });
        retryBtn?.OnClick.AddListener(() =>
        {
            HushgoGameMgr.Instance.GoGameByLevel(target, GameState.Hall, true);
            Close();
        });
        if (doTweenWin is not null)
        {
            doTweenWin.LocalScale = Vector3.Zero;
            doTweenWin.DOScale(1.2f, 0.4f).OnComplete(() => doTweenWin.DOScale(1f, 0.2f));
        }
        if (doTweenfalie is not null)
        {
            doTweenfalie.Alpha = 0f;
            doTweenfalie.DOFade(1f, 0.5f);
        }
        failFace?.DOScale(1.1f, 0.6f).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnCancel(NavigationEventData eventData) => retryBtn?.Press();
}
