using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The window shown while a level is played: slides in the level banner, steers the child from the joystick
/// (or the keyboard through it), shows a flying icon for each catnip, sausage or gold picked up and removes it
/// when the item is used, and restarts the level from its button. A restart reuses this window; when it finds
/// a rebuilt level it empties the item row, since the new child carries nothing. While the child walks it
/// leaves footprints every <see cref="T"/> seconds from the effect pool.
/// </summary>
public class UIGameing : UIBase
{
    public JoysticksPanel? joysticksPanel;
    [NonSerialized] public Player? player;
    public Transform? levelAni;
    public Label? curLeveltxt;
    public Transform? groptr;
    public GameObject? copyItem;
    public Button? retryBtn;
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

    protected override void Start()
    {
        StartCoroutine(BannerRoutine());
        var levelText = "level " + UserData.Instance.playerLocalData.CurLevel.ToString(CultureInfo.InvariantCulture);
        if (curLeveltxt is not null) curLeveltxt.Text = levelText;
        if (levelAni is not null && levelAni.GameObject.GetComponentInChildren<Label>(true) is { } bannerText) bannerText.Text = levelText;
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

    private IEnumerator BannerRoutine()
    {
        if (levelAni is null) yield break;
        levelAni.LocalPosition = new Vector3(-700f, 500f, 0f);
        yield return new WaitForSeconds(0.5f);
        levelAni.DOLocalMoveX(0f, 0.2f);
        yield return new WaitForSeconds(1.5f);
        levelAni.DOLocalMoveX(700f, 0.3f);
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
        }
        if (game.curGameState != GameState.Gameing) return;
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

    public void PickUpSting(UnitType unitType)
    {
        if (copyItem is null) return;
        var icon = Instantiate(copyItem, Transform);
        _icons.Add(icon);
        var sprites = HushgoGameMgr.Instance.propSprite;
        var index = (int)unitType;
        if (icon.Transform.ChildCount > 0 && icon.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } picture)
            picture.Sprite = index < sprites.Length ? sprites[index] : null;
        var from = player is not null ? player.Transform.Position : HushgoGameMgr.Instance.Player?.Transform.Position;
        if (from is { } world && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(world);
            icon.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
        icon.Transform.LocalScale = Vector3.One;
        icon.SetActive(true);
        if (groptr is not null)
        {
            var row = groptr;
            icon.Transform.DOMove(row.Position, 0.6f).SetEase(Ease.Linear).OnComplete(() => Land(icon, row));
        }
        unitDic[unitType] = icon;
    }

    private static void Land(GameObject icon, Transform row)
    {
        if (!Alive(icon) || !Alive(row)) return;
        icon.Transform.SetParent(row, true);
        if (icon.Transform.ChildCount > 1 && icon.Transform.GetChild(1).GameObject.GetComponent<IconFlash>() is { } flash) flash.Play();
    }

    /// <summary>
    /// Fades out the icon tracked when the use arrives and destroys that one; the map forgets it only if
    /// no newer icon of the type has taken its place during the fade.
    /// </summary>
    public void OnUseProp(EventMessageArgs obj)
    {
        if (obj.GetMessage("UnitType") is not UnitType type) return;
        if (!unitDic.TryGetValue(type, out var icon) || !Alive(icon)) return;
        void Done()
        {
            if (unitDic.TryGetValue(type, out var now) && ReferenceEquals(now, icon)) unitDic.Remove(type);
            _icons.Remove(icon);
            if (Alive(icon)) Destroy(icon);
        }
        if (icon.GetComponent<Image>() is { } image) image.DOFade(0f, 0.3f).SetLink(icon).OnComplete(Done);
        else Done();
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
