using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The window shown while a level is played: slides the level banner across from one edge to the other,
/// steers the child from the joystick (or the keys and the gamepad through it), and keeps a bar across the
/// top of the screen with the level, the item row (each key, catnip, sausage or gold picked up: one icon per
/// kind, side by side, with a count; taken away when it is used), the house's goal or a hint
/// (<see cref="PlayHints"/>), and the restart button. The camera frames the play below that bar, so the bar
/// never covers the house. Esc, the gamepad's Start or B, P, or the window losing the focus pause the game
/// (see <see cref="UIPause"/>). On the first level a hint of the controls shows in the bar until the child
/// first moves; the on-screen joystick shows only while the pointer is the device in use. A restart reuses
/// this window; when it finds a rebuilt level it empties the item row, since the new child carries nothing.
/// While the child walks it leaves footprints (and footsteps) every <see cref="T"/> seconds.
/// </summary>
public partial class UIGameing : UIBase, ICancelHandler
{
    public JoysticksPanel? joysticksPanel;
    [NonSerialized] public Player? player;
    public Transform? levelAni;
    public Label? curLeveltxt;
    public Transform? groptr;
    public GameObject? copyItem;
    public Button? retryBtn;
    public ControlsHint? controlsHint;
    public CanvasGroup? joystickLook;

    /// <summary>The bar across the top; the camera and the hints leave the screen above its lower edge to it.</summary>
    public RectTransform? topBar;
    [NotSaved] public Vector3 lookDir;
    public float T = 0.3f;
    [NotSaved] public float time;
    public string[] footPrintName = ["Eff_jiaoyin_L", "Eff_jiaoyin_R"];
    [NotSaved] public bool isRight;
    [NotSaved] public Vector3 dir;
    [NotSaved] public bool isInput;
    [NonSerialized] public Dictionary<UnitType, GameObject> unitDic = [];

    // Every icon made for the current level, landed or still flying, so a rebuilt level can clear them all.
    private readonly List<GameObject> _icons = [];
    private GameScene? _level;
    private CameraFollow? _camera;
    private PlayHints? _hints;

    protected override void Start()
    {
        StartCoroutine(BannerRoutine());
        ShowLevel();
        controlsHint?.GameObject.SetActive(PlayedLevel() == 1);
        if (joysticksPanel is not null)
        {
            joysticksPanel.UpdateDir = OnUpdateDir;
            joysticksPanel.BeginJoysticks = OnBeginJoysticks;
        }
        EventManager.RegisterEvent(DefineVales.Event_PickUPProp_Key, OnPickUPSthing);
        EventManager.RegisterEvent(DefineVales.Event_OnUseProp_Key, OnUseProp);
        retryBtn?.OnClick.AddListener(OnRetry);
        _level = HushgoGameMgr.Instance.CurGame;
        _hints = GetComponent<PlayHints>();
    }

    /// <summary>How many pixels at the top of the screen the bar takes (0 without one).</summary>
    public float TopBarPixels()
    {
        if (topBar is null || !topBar.GameObject.ActiveInHierarchy) return 0f;
        Span<Vector3> corners = stackalloc Vector3[4];
        topBar.GetWorldCorners(corners);
        var bottom = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        return MathF.Max(0f, Screen.Height - bottom);
    }

    /// <summary>The camera centres the child in the play below the bar; the hints look for things there.</summary>
    private void LeaveTheBarToTheHud()
    {
        var inset = TopBarPixels();
        if (!Alive(_camera)) _camera = Camera.Main?.GetComponent<CameraFollow>();
        if (_camera is not null) _camera.topInset = inset;
        if (_hints is not null) _hints.topInset = inset;
    }

    protected override void OnDisable()
    {
        // Without the bar the camera frames the whole screen again (the moment of a catch, the lobby).
        if (Alive(_camera)) _camera.topInset = 0f;
    }

    private void OnRetry()
    {
        if (HushgoGameMgr.Instance.CurGame is { } game) HushgoGameMgr.Instance.GoGameByLevel(game.curLevel, GameState.Gameing, true);
    }

    /// <summary>The level being played (the --level override included), or the one about to be.</summary>
    private static int PlayedLevel()
    {
        var mgr = HushgoGameMgr.Instance;
        return mgr.CurGame?.curLevel is > 0 and var n ? n : mgr.LevelToPlay(UserData.Instance.playerLocalData.CurLevel);
    }

    private void ShowLevel()
    {
        var levelText = "level " + PlayedLevel().ToString(CultureInfo.InvariantCulture);
        if (curLeveltxt is not null) curLeveltxt.Text = levelText;
        if (levelAni is not null && levelAni.GameObject.GetComponentInChildren<Label>(true) is { } bannerText) bannerText.Text = levelText;
    }

    /// <summary>The banner comes in from beyond the left edge, rests in the middle and leaves beyond the right edge.</summary>
    private IEnumerator BannerRoutine()
    {
        if (levelAni is null) yield break;
        levelAni.LocalPosition = new Vector3(-BannerOffX(), 500f, 0f);
        yield return new WaitForSeconds(0.5f);
        levelAni.DOLocalMoveX(0f, 0.2f);
        yield return new WaitForSeconds(1.5f);
        levelAni.DOLocalMoveX(BannerOffX(), 0.3f);
    }

    /// <summary>How far from the middle the banner is wholly off the canvas, its shadow included (the canvas widens on wide screens).</summary>
    public float BannerOffX()
    {
        if (levelAni is not RectTransform banner) return 700f;
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas.RectTransform;
        var halfCanvas = canvas is not null ? canvas.Rect.Width / 2f : 640f;
        return halfCanvas + banner.Rect.Width * MathF.Abs(banner.LocalScale.X) / 2f + 16f;
    }

    protected override void Update()
    {
        var mgr = HushgoGameMgr.Instance;
        var game = mgr.CurGame;
        if (game is null) return;
        if (!ReferenceEquals(game, _level))
        {
            _level = game;
            ClearItems();
            ShowLevel();
        }
        FollowDevice();
        LeaveTheBarToTheHud();
        if (game.curGameState != GameState.Gameing) return;
        FollowPauseKeys();
        if (IsPaused) return;
        if (!Alive(player)) player = mgr.Player;
        if (player is null) return;
        if (isInput)
        {
            var body = player.m_Rig;
            if (Alive(body)) body.Velocity = Vector3.Zero;
            var at = Alive(body) ? body.Position : player.Transform.Position;
            var target = at + dir * player.speed * Time.DeltaTime;
            lookDir = target - at;
            lookDir.Y = 0f;
            if (Vector3.Distance(target, at) >= 0.00001f)
            {
                if (lookDir.Length() >= 0.00001f)
                {
                    var rotation = MathUtil.LookRotation(lookDir, Vector3.UnitY);
                    if (Alive(body)) body.Rotation = rotation;
                    else player.Transform.Rotation = rotation;
                }
                if (Alive(body)) body.Position = target;
                else player.Transform.Position = target;
                FootUpdate();
                DismissHint();
            }
            player.PlayAni(1);
            if (player.isHide) player.GoState(PlayerState.Walk);
        }
        else
        {
            player.PlayAni(0);
            if (player.isHide) player.GoState(PlayerState.Hide);
        }
    }

    /// <summary>The joystick's direction; the vertical part is 0 so a child standing above the floor never rises.</summary>
    public void OnUpdateDir(Vector2 obj)
    {
        if (player is not null) dir = new Vector3(obj.X, 0f, obj.Y);
    }

    public void OnBeginJoysticks(bool obj) => isInput = obj;

    public void OnPickUPSthing(EventMessageArgs obj)
    {
        if (obj.GetMessage("UnitType") is not UnitType type) return;
        // A key stays in hand once taken (the door keeps it too): one icon, however often it is touched.
        if (type is UnitType.Key && CountOf(UnitType.Key) > 0) return;
        if (type is UnitType.Catnip or UnitType.Sausage or UnitType.Gold or UnitType.Key) PickUpSting(type);
    }

    public void FootUpdate()
    {
        time -= Time.DeltaTime;
        if (time > 0f) return;
        CreateFootPrint();
        time = T;
    }

    public void CreateFootPrint()
    {
        if (player is null) return;
        isRight = !isRight;
        GameAudio.Play(isRight ? GameSounds.FootstepLeft : GameSounds.FootstepRight);
        var effect = EffectPool.Instance.CreateEffectByName(T + 0.2f, isRight ? footPrintName[0] : footPrintName[1]);
        if (effect is null) return;
        var foot = player.footPos is not null ? player.footPos.Position : player.Transform.Position;
        effect.Transform.Position = foot + Vector3.UnitY * 0.2f + player.Transform.Right * (isRight ? 0.5f : -0.5f);
        if (lookDir != Vector3.Zero) effect.Transform.Rotation = MathUtil.LookRotation(lookDir, Vector3.UnitY);
    }

    protected override void OnDestroy()
    {
        if (joysticksPanel is not null)
        {
            joysticksPanel.UpdateDir = null;
            joysticksPanel.BeginJoysticks = null;
        }
        EventManager.UnregisterEvent(DefineVales.Event_PickUPProp_Key, OnPickUPSthing);
        EventManager.UnregisterEvent(DefineVales.Event_OnUseProp_Key, OnUseProp);
    }
}
