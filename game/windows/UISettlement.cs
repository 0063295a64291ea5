using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The end-of-level window: win or fail picture, the played level, continue and back-to-lobby.
/// Continue has the keyboard focus; Esc (or the gamepad's B) goes back to the lobby. After a loss it
/// names who saw the child and stays hidden for <see cref="lossPause"/> seconds, so the moment of the
/// catch can be seen first, and under that line why (<see cref="catchReason"/>, set by the catcher);
/// after the last house it says that every house was escaped. A win whose next house is the same one
/// again (a level forced by the program's --level) does not promise the next house.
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

    /// <summary>The fail picture's line that names the catcher.</summary>
    public Label? catcherTxt;

    /// <summary>The line under the win picture ("On to the next house!") and the one under the catcher's name.</summary>
    public Label? winCaption;
    public Label? failCaption;

    /// <summary>Shown over the win picture after the last house.</summary>
    public GameObject? allEscapedImg;

    /// <summary>The whole window's group, held see-through and unclickable during the pause after a loss.</summary>
    public CanvasGroup? reveal;

    public float lossPause = 1f;

    [NotSaved] public bool isWin;
    [NotSaved] public EnemyType catcher;

    /// <summary>True when this window closes the last house.</summary>
    [NotSaved] public bool allEscaped;

    /// <summary>Why the catcher saw the child (see <see cref="EnemyBase.CatchReason"/>); empty keeps the window's own line.</summary>
    [NotSaved] public string catchReason = "";

    /// <summary>How long the won level took, in seconds of play (set by the level manager); negative: not shown.</summary>
    [NotSaved] public float escapeSeconds = -1f;

    /// <summary>The escape time as the win caption starts it: "Out in 42 s." or "Out in 1:05.".</summary>
    public static string EscapeTime(float seconds)
    {
        var whole = (int)MathF.Round(seconds);
        return whole < 60
            ? string.Create(CultureInfo.InvariantCulture, $"Out in {whole} s.")
            : string.Create(CultureInfo.InvariantCulture, $"Out in {whole / 60}:{whole % 60:00}.");
    }

    /// <summary>The parts of the win picture, beside the finale, that the finale replaces.</summary>
    private static readonly string[] FinaleCovers = ["Ribbon", "TailLeft", "TailRight", "Caption"];

    public const string SameHouseAgain = "Once more, in the same house!";

    /// <summary>Called by the level manager right after opening, before the first frame.</summary>
    public void SetData(bool isWin, EnemyType roleType)
    {
        this.isWin = isWin;
        catcher = roleType;
        iswinImg?.SetActive(isWin);
        isfailImg?.SetActive(!isWin);
        var data = UserData.Instance.playerLocalData;
        // The last house won: the level manager has already stored the first one as next.
        allEscaped = isWin && HushgoGameMgr.Instance.CurGame is { } played && played.curLevel >= HushgoGameMgr.Instance.curMaxLevel;
        if (data.CurLevel > HushgoGameMgr.Instance.curMaxLevel) data.CurLevel = 1;
    }

    /// <summary>The line of the loss window for the enemy kind that caught the child.</summary>
    public static string WhoSawYou(EnemyType who) => who switch
    {
        EnemyType.Father => "The father saw you!",
        EnemyType.Bother => "The brother saw you!",
        EnemyType.Mom => "Mom saw you!",
        EnemyType.Cat => "The cat saw you!",
        EnemyType.Dog => "The dog saw you!",
        _ => "Someone saw you!",
    };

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
        if (!isWin && catcherTxt is not null) catcherTxt.Text = WhoSawYou(catcher);
        if (!isWin && failCaption is not null && catchReason.Length > 0) failCaption.Text = catchReason;
        if (isWin && !allEscaped && winCaption is not null)
        {
            if (HushgoGameMgr.Instance.LevelToPlay(target) == played) winCaption.Text = SameHouseAgain;
            if (escapeSeconds >= 0f) winCaption.Text = EscapeTime(escapeSeconds) + " " + winCaption.Text;
        }
        if (allEscaped)
        {
            allEscapedImg?.SetActive(true);
            // The finale takes the place of the win's ribbon and caption. Hidden, not only covered: while the
            // window fades in, a see-through cover let them show through it.
            if (allEscapedImg?.Transform.Parent is { } picture)
            {
                foreach (var covered in FinaleCovers) picture.Find(covered)?.GameObject.SetActive(false);
            }
            if (goOnBtn?.GameObject.GetComponentInChildren<Label>() is { } label) label.Text = "Play again";
        }
        if (!isWin && reveal is not null && lossPause > 0f) StartCoroutine(RevealAfterCatch(reveal));
    }

    private IEnumerator RevealAfterCatch(CanvasGroup group)
    {
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        yield return new WaitForSeconds(lossPause);
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.DOFade(1f, 0.3f);
    }

    public void OnCancel(NavigationEventData eventData) => retryBtn?.Press();
}
