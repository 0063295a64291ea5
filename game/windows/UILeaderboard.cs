/*
 * Wires the window's controls, then lets the answers to its requests drive what it shows. Start
 * subscribes to the rank connection's events and sends the first ranking request; each ranking
 * that arrives rebuilds the rows from nothing. A changed nickname or country is sent out, and its
 * confirmation asks for the ranking again, so the board catches up with the change. OnDestroy
 * takes the subscriptions back.
 */
using System.Globalization;
using Engine;
using ZQBasic.Common;
using ZQBasic.UI;
using ZQGame.Base;

/// <summary>
/// The leaderboard, opened from the lobby when a server is set: the best escape times, the
/// player's own rank, and the nickname and country the board shows for this player. It asks
/// the server when it opens and after every change; what the server confirms is kept in the store.
/// </summary>
public class UILeaderboard : UIBase, ICancelHandler
{
    /// <summary>Rows the window shows.</summary>
    public const int ShownRows = 10;

    private const float RowPitch = 40f;

    private const string StartupNickName = "1";

    public Button? closeBtn;
    public RectTransform? rowParent;
    public GameObject? rowTemplate;
    public Label? ownLine;
    public Label? statusLine;
    public InputField? nickField;
    public Button? saveNickBtn;
    public Button? prevCountryBtn;
    public Button? nextCountryBtn;
    public Label? countryLabel;
    public Color rowColor = new(0.29f, 0.66f, 1f);
    public Color ownRowColor = new(0.3f, 0.76f, 0.42f);

    /// <summary>
    /// Rows on screen now. Its count also places the next row, so destroying the rows and clearing
    /// this list must go together.
    /// </summary>
    private readonly List<GameObject> _rows = [];
    private RankConnect? _rank;
    private NetMgr? _net;
    private int _countryIndex;
    /// <summary>
    /// True from the first request until a readable ranking arrives. It lets that ranking wipe the
    /// loading line, while later refreshes leave a message such as "Name saved." standing.
    /// </summary>
    private bool _loading;

    protected override void Start()
    {
        _rank = GameMain.Ins?.RankConnect;
        _net = GameMain.Ins?.NetMgr;
        closeBtn?.OnClick.AddListener(Close);
        saveNickBtn?.OnClick.AddListener(SaveNickname);
        prevCountryBtn?.OnClick.AddListener(() => StepCountry(-1));
        nextCountryBtn?.OnClick.AddListener(() => StepCountry(1));
        if (nickField is not null)
        {
            nickField.CharacterLimit = 16;
            nickField.OnEndEdit.AddListener(SaveNickname);
        }
        // The template stays hidden as a pattern; AddRow switches on each copy it makes.
        rowTemplate?.SetActive(false);
        if (closeBtn is not null) GameObject.GetOrAddComponent<FocusScope>().DefaultSelected = closeBtn;
        if (_rank is null || _net is not { HasServer: true })
        {
            Status("The leaderboard is not available: no server is set.");
            return;
        }
        // Subscribed before the request below goes out, so its answer finds the handlers in place.
        _rank.afterGetResult += OnRanking;
        _rank.changeNickName += OnNickname;
        _rank.changeCountry += OnCountry;
        _net.ResisterErrorListener(OnError);
        // The client's start-up name "1" is no name the player chose: the field shows its hint instead.
        if (nickField is not null) nickField.Text = _rank.nickName == StartupNickName ? "" : _rank.nickName;
        _countryIndex = CountryCodes.IndexOf(_rank.countryID);
        ShowCountry(_rank.countryID);
        Status("Loading the leaderboard…");
        _loading = true;
        _rank.SendQuest(RankType.Score);
    }

    /// <summary>Esc goes back to the lobby, unless it is ending the name's editing.</summary>
    public void OnCancel(NavigationEventData eventData)
    {
        if (nickField is { IsEditing: true }) return;
        Close();
    }

    /// <summary>
    /// The connections come from GameMain and are not this window's own, so handlers left on them
    /// could still be called after the window is gone.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_rank is not null)
        {
            _rank.afterGetResult -= OnRanking;
            _rank.changeNickName -= OnNickname;
            _rank.changeCountry -= OnCountry;
        }
        _net?.UnResisterErrorListener(OnError);
    }

    /// <summary>
    /// Old rows go first, so an unreadable answer leaves the board empty. That case also keeps
    /// _loading set, and the next readable ranking then clears the error line.
    /// </summary>
    private void OnRanking(GameRankList? list)
    {
        foreach (var row in _rows) Destroy(row);
        _rows.Clear();
        if (list is null)
        {
            Status("The server's answer could not be read.");
            return;
        }
        var me = CommonTool.GetMachineID();
        for (var i = 0; i < list.list.Length && i < ShownRows; i++) AddRow(list.list[i], list.list[i].Machine == me);
        if (ownLine is not null)
        {
            // A rank of zero or less counts as not being on the board.
            ownLine.Text = list.UserRank > 0
                ? $"You are #{list.UserRank.ToString(CultureInfo.InvariantCulture)} with {Seconds(list.UserNum)}."
                : "Escape a level to get on the board.";
        }
        if (list.list.Length == 0) Status("No escapes yet: be the first!");
        else if (_loading) Status("");
        _loading = false;
    }

    private void AddRow(GameRankListInfo info, bool own)
    {
        if (rowTemplate is null || rowParent is null) return;
        var row = Instantiate(rowTemplate, rowParent);
        row.SetActive(true);
        // The row is added to the list only at the end, so the count here is its own index: the
        // first sits at 0, the third at -80.
        if (row.Transform is RectTransform rt) rt.AnchoredPosition = new System.Numerics.Vector2(0, -_rows.Count * RowPitch);
        if (row.GetComponent<Image>() is { } face) face.Color = own ? ownRowColor : rowColor;
        SetText(row, "Rank", "#" + info.Rank.ToString(CultureInfo.InvariantCulture));
        SetText(row, "Name", string.IsNullOrEmpty(info.NickName) ? "?" : info.NickName);
        SetText(row, "Country", CountryCodes.Name(info.CountryID));
        SetText(row, "Time", Seconds(info.Num));
        _rows.Add(row);
    }

    /// <summary>
    /// A child or label missing from the template is skipped without an error.
    /// </summary>
    private static void SetText(GameObject row, string child, string text)
    {
        if (row.Transform.Find(child)?.GameObject.GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>
    /// One decimal with a point in any locale: 42.37 gives "42.4 s".
    /// </summary>
    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private void SaveNickname()
    {
        if (_rank is null || nickField is null) return;
        var nick = nickField.Text.Trim();
        // Both the save button and the end of editing lead here, so an unchanged name stops before
        // anything is sent.
        if (nick == _rank.nickName) return;
        var problem = RankProfile.CheckNickname(nick);
        if (problem.Length != 0)
        {
            Status(problem);
            return;
        }
        _rank.SendNickname(nick);
        if (GameMain.Ins?.RankProfile is { } profile) profile.NickName = nick;
        Status("Saving your name…");
    }

    private void StepCountry(int step)
    {
        if (_rank is null) return;
        var n = CountryCodes.All.Length;
        // Wraps at both ends. C#'s remainder keeps the sign, hence the added n: with 5 countries,
        // stepping back from 0 gives (-1 + 5) % 5 = 4.
        _countryIndex = ((_countryIndex + step) % n + n) % n;
        var code = CountryCodes.All[_countryIndex].code;
        ShowCountry(code);
        _rank.SendCountryID(code);
        if (GameMain.Ins?.RankProfile is { } profile) profile.CountryID = code;
    }

    private void ShowCountry(int code)
    {
        if (countryLabel is not null) countryLabel.Text = CountryCodes.Name(code);
    }

    private void OnNickname(string nick)
    {
        // A name still being typed is not overwritten by the confirmation.
        if (nickField is not null && !nickField.IsEditing) nickField.Text = nick;
        Status("Name saved.");
        _rank?.SendQuest(RankType.Score);
    }

    private void OnCountry(int code)
    {
        // Realigns the index with the confirmed code, so the next step starts from the country
        // shown.
        _countryIndex = CountryCodes.IndexOf(code);
        ShowCountry(code);
        _rank?.SendQuest(RankType.Score);
    }

    private void OnError(string error) => Status("The leaderboard server could not be reached. Try again later.");

    private void Status(string text)
    {
        if (statusLine is not null) statusLine.Text = text;
    }
}
