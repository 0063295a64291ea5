using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The window shown while a level is played: slides the level banner across from one edge to the other,
/// steers the child from the joystick (or the keys and the gamepad through it), shows each catnip, sausage or
/// gold picked up in the item row (one icon per kind, side by side, with a count) and takes it away when it is
/// used, and restarts the level from its button. Esc, the gamepad's Start or B, P, or the window losing the
/// focus pause the game (see <see cref="UIPause"/>). On the first level a hint of the controls shows until the
/// child first moves; the on-screen joystick shows only while the pointer is the device in use. A restart
/// reuses this window; when it finds a rebuilt level it empties the item row, since the new child carries
/// nothing. While the child walks it leaves footprints (and footsteps) every <see cref="T"/> seconds.
/// </summary>
public class UIGameing : UIBase, ICancelHandler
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
    [NotSaved] public Vector3 lookDir;
    public float T = 0.3f;
    [NotSaved] public float time;
    public string[] footPrintName = ["Eff_jiaoyin_L", "Eff_jiaoyin_R"];
    [NotSaved] public bool isRight;
    [NotSaved] public Vector3 dir;
    [NotSaved] public bool isInput;
    [NonSerialized] public Dictionary<UnitType, GameObject> unitDic = [];

    /// <summary>Width of one place in the item row, icon and gap, in canvas units.</summary>
    public const float ItemSpacing = 76f;

    // Every icon made for the current level, landed or still flying, so a rebuilt level can clear them all.
    private readonly List<GameObject> _icons = [];
    // The kinds in the row, in the order they first came, and how many of each the child holds.
    private readonly List<UnitType> _rowKinds = [];
    private readonly Dictionary<UnitType, int> _counts = [];
    private GameScene? _level;
    private bool _hintDismissed;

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

    // ----- pause -----

    /// <summary>Whether the pause menu is up.</summary>
    public static bool IsPaused => GameMain.Ins?.UIMgr?.GetUIByPath(UIResourcePath.UIPause) is not null;

    /// <summary>Play can pause while the level runs and no level change is under way (its curtain runs on game time).</summary>
    private static bool CanPause()
    {
        var ui = GameMain.Ins?.UIMgr;
        return ui is not null && HushgoGameMgr.Instance.CurGame?.curGameState == GameState.Gameing
            && ui.GetUIByPath(UIResourcePath.UICutTo) is null && !IsPaused;
    }

    /// <summary>Opens the pause menu (which stops the game's time), letting go of every steering input first.</summary>
    public void Pause()
    {
        if (!CanPause()) return;
        joysticksPanel?.ReleaseInput();
        EventSystem.Current.CancelPointer();
        isInput = false;
        GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UIPause, true);
    }

    public void OnCancel(NavigationEventData eventData) => Pause();

    private void FollowPauseKeys()
    {
        if (IsPaused) return;
        if (!Input.IsFocused || Input.GetGamepadButtonDown(GamepadButton.Start) || Input.GetKeyDown(KeyCode.P)) Pause();
    }

    /// <summary>The on-screen joystick shows while the pointer steers and hides while the keys or the gamepad do.</summary>
    private void FollowDevice()
    {
        if (joystickLook is null) return;
        var device = Input.LastDevice;
        var alpha = device is InputDevice.Keyboard or InputDevice.Gamepad ? 0f : 1f;
        if (joystickLook.Alpha != alpha) joystickLook.Alpha = alpha;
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
        if (type is UnitType.Catnip or UnitType.Sausage or UnitType.Gold) PickUpSting(type);
    }

    /// <summary>
    /// An icon flies from the child to the kind's place in the row. The first of a kind stays there; a
    /// later one melts into it on arrival and the count on it goes up.
    /// </summary>
    public void PickUpSting(UnitType unitType)
    {
        if (copyItem is null) return;
        var count = _counts.GetValueOrDefault(unitType) + 1;
        _counts[unitType] = count;
        var existing = unitDic.TryGetValue(unitType, out var held) && Alive(held) ? held : null;
        if (existing is null && !_rowKinds.Contains(unitType)) _rowKinds.Add(unitType);
        var icon = Instantiate(copyItem, Transform);
        _icons.Add(icon);
        var sprites = HushgoGameMgr.Instance.propSprite;
        var index = (int)unitType;
        if (icon.Transform.ChildCount > 0 && icon.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } picture)
            picture.Sprite = index < sprites.Length ? sprites[index] : null;
        SetCount(icon, 1);
        var from = player is not null ? player.Transform.Position : HushgoGameMgr.Instance.Player?.Transform.Position;
        if (from is { } world && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(world);
            icon.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
        icon.Transform.LocalScale = Vector3.One;
        icon.SetActive(true);
        if (existing is null) unitDic[unitType] = icon;
        if (groptr is not null)
        {
            var row = groptr;
            var slot = row.TransformPoint(SlotPosition(_rowKinds.IndexOf(unitType)));
            icon.Transform.DOMove(slot, 0.6f).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (existing is not null && Alive(existing)) MergeInto(icon, existing, unitType);
                else Land(icon, row, unitType);
            });
        }
    }

    /// <summary>Where the <paramref name="place"/>-th kind sits in the row, in the row's own space.</summary>
    private static Vector3 SlotPosition(int place) => new(place * ItemSpacing, 0f, 0f);

    private void Land(GameObject icon, Transform row, UnitType type)
    {
        if (!Alive(icon) || !Alive(row)) return;
        icon.Transform.SetParent(row, true);
        // Its place may have moved while it flew (a kind before it was used up).
        var place = _rowKinds.IndexOf(type);
        if (place >= 0) icon.Transform.LocalPosition = SlotPosition(place);
        SetCount(icon, _counts.GetValueOrDefault(type));
        Flash(icon);
    }

    /// <summary>A second item of a kind: its flying icon disappears into the one in the row, which shows the new count.</summary>
    private void MergeInto(GameObject flyer, GameObject held, UnitType type)
    {
        _icons.Remove(flyer);
        if (Alive(flyer)) Destroy(flyer);
        SetCount(held, _counts.GetValueOrDefault(type));
        Flash(held);
    }

    private static void Flash(GameObject icon)
    {
        if (icon.Transform.ChildCount > 1 && icon.Transform.GetChild(1).GameObject.GetComponent<IconFlash>() is { } flash) flash.Play();
    }

    /// <summary>The count on an icon ("×2"), shown only from two up.</summary>
    private static void SetCount(GameObject icon, int count)
    {
        if (icon.Transform.ChildCount <= 2) return;
        var badge = icon.Transform.GetChild(2).GameObject;
        badge.SetActive(count > 1);
        if (badge.GetComponentInChildren<Label>(true) is { } label) label.Text = "×" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How many of a kind the row shows now.</summary>
    public int CountOf(UnitType type) => _counts.GetValueOrDefault(type);

    /// <summary>
    /// One item of the kind is gone: the count goes down, and the last one's icon fades out and is destroyed;
    /// the icons after it close up. An icon of the kind picked up during the fade is a new one and stays.
    /// </summary>
    public void OnUseProp(EventMessageArgs obj)
    {
        if (obj.GetMessage("UnitType") is not UnitType type) return;
        if (!unitDic.TryGetValue(type, out var icon) || !Alive(icon)) return;
        var left = Math.Max(0, _counts.GetValueOrDefault(type) - 1);
        _counts[type] = left;
        if (left > 0)
        {
            SetCount(icon, left);
            return;
        }
        unitDic.Remove(type);
        _rowKinds.Remove(type);
        CloseUpRow();
        void Done()
        {
            _icons.Remove(icon);
            if (Alive(icon)) Destroy(icon);
        }
        if (icon.GetComponent<Image>() is { } image) image.DOFade(0f, 0.3f).SetLink(icon).OnComplete(Done);
        else Done();
    }

    /// <summary>The icons that stay slide to their places.</summary>
    private void CloseUpRow()
    {
        for (var i = 0; i < _rowKinds.Count; i++)
        {
            if (unitDic.TryGetValue(_rowKinds[i], out var icon) && Alive(icon) && groptr is not null && icon.Transform.Parent == groptr)
                icon.Transform.DOLocalMove(SlotPosition(i), 0.2f);
        }
    }

    /// <summary>Removes every icon of the previous attempt.</summary>
    public void ClearItems()
    {
        for (var i = 0; i < _icons.Count; i++)
        {
            if (Alive(_icons[i])) Destroy(_icons[i]);
        }
        _icons.Clear();
        unitDic.Clear();
        _rowKinds.Clear();
        _counts.Clear();
    }

    /// <summary>The controls hint has done its work once the child moved.</summary>
    private void DismissHint()
    {
        if (_hintDismissed) return;
        _hintDismissed = true;
        controlsHint?.Dismiss();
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
