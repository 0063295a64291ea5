using Engine;
using ZQBasic.UI;

/// <summary>
/// The pause menu over a level: while it is open the game's time stands still (patrols, tweens and
/// the level clock stop; the menus run on real time). Resume (also Esc, B, Start or P) closes it;
/// Restart plays the level again; Settings opens the settings window above it; Lobby leaves the level
/// for the lobby. It lists every control. Closing it, however it goes, lets time run again.
/// </summary>
public class UIPause : UIBase, ICancelHandler
{
    public Button? resumeBtn;
    public Button? restartBtn;
    public Button? settingsBtn;
    public Button? lobbyBtn;
    public Label? controlsDevices;
    public Label? controlsText;

    [NotSaved] private bool _leaving;

    protected override void OnEnable() => Time.TimeScale = 0f;

    protected override void OnDisable() => Time.TimeScale = 1f;

    protected override void Start()
    {
        if (controlsDevices is not null) controlsDevices.Text = ControlsText.TableDevices;
        if (controlsText is not null) controlsText.Text = ControlsText.TableKeys;
        if (resumeBtn is not null) GameObject.GetOrAddComponent<FocusScope>().DefaultSelected = resumeBtn;
        resumeBtn?.OnClick.AddListener(Resume);
        restartBtn?.OnClick.AddListener(Restart);
        settingsBtn?.OnClick.AddListener(() => GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UISetting, true));
        lobbyBtn?.OnClick.AddListener(ToLobby);
    }

    protected override void Update()
    {
        // The settings window above has the keys while it is open.
        if (GameMain.Ins?.UIMgr?.GetUIByPath(UIResourcePath.UISetting) is not null) return;
        if (Input.GetGamepadButtonDown(GamepadButton.Start) || Input.GetKeyDown(KeyCode.P)) Resume();
    }

    public void OnCancel(NavigationEventData eventData) => Resume();

    public void Resume() => Leave();

    /// <summary>The level is built again behind the curtain; the HUD stays.</summary>
    public void Restart()
    {
        if (!Leave()) return;
        if (HushgoGameMgr.Instance.CurGame is { } game) HushgoGameMgr.Instance.GoGameByLevel(game.curLevel, GameState.Gameing, true);
    }

    /// <summary>
    /// The HUD closes and the stored level is built again behind the curtain, with the lobby in front.
    /// The level stops being played at once, so nothing can catch the child while the curtain comes down.
    /// </summary>
    public void ToLobby()
    {
        if (!Leave()) return;
        if (GameMain.Ins?.UIMgr?.GetUIByPath(UIResourcePath.UIGameing) is { } hud) hud.Close();
        HushgoGameMgr.Instance.CurGame?.ChangeGameState(GameState.Hall);
        HushgoGameMgr.Instance.GoGameByLevel(UserData.Instance.playerLocalData.CurLevel, GameState.Hall, true);
    }

    /// <summary>Closes the menu once (a second press in the same frame does nothing) and lets time run.</summary>
    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        Time.TimeScale = 1f;
        Close();
        return true;
    }
}
