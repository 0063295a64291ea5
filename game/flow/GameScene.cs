using Engine;

/// <summary>
/// The registry of one level, on the root of each level resource: its enemies by id, its units
/// by kind, its game state, its number, its one-line goal and the time since it was built.
/// </summary>
public class GameScene : Component
{
    public EnemyBase[] enemies = [];
    [NotSaved] public Dictionary<int, EnemyBase> enemyDIc = [];
    public UnitBase[] units = [];
    [NotSaved] public Dictionary<UnitType, List<UnitBase>> unitDic = [];
    public GameState curGameState = GameState.None;
    public int curLevel;
    public float curLevelTime;

    /// <summary>What this house asks of the player, in one line ("Find the key and open the garage"); empty for none.</summary>
    public string goal = "";

    /// <summary>The goal of level <paramref name="level"/> as its resource says, without building it (empty when there is none).</summary>
    public static string GoalOf(int level)
    {
        var path = DefineVales.LevelPathOf(level);
        return Resources.Exists(path, typeof(GameObject)) && Resources.Load<GameObject>(path)?.GetComponent<GameScene>() is { } scene ? scene.goal : "";
    }

    protected override void Awake() => SetCurGameInfo();

    protected override void Update() => curLevelTime += Time.DeltaTime;

    protected override void OnDestroy() => ClearGameInfo();

    /// <summary>Collects the active enemies and units of the scene; of two enemies with one id the first stays.</summary>
    public void SetCurGameInfo()
    {
        enemies = GameObject.FindObjectsOfType<EnemyBase>();
        foreach (var e in enemies)
        {
            if (!enemyDIc.TryAdd(e.enemyID, e)) Log.Error("敌人角色ID重复！！");
        }
        units = GameObject.FindObjectsOfType<UnitBase>();
        foreach (var u in units)
        {
            if (!unitDic.TryGetValue(u.unitType, out var list)) unitDic[u.unitType] = list = [];
            list.Add(u);
        }
    }

    public EnemyBase? GetEnemyByID(int id)
    {
        if (enemyDIc.TryGetValue(id, out var e)) return e;
        Log.Error("不存在敌人ID:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>Leaving a played or ended level sends every enemy back to <see cref="EnemyState.Ready"/>.</summary>
    public void ChangeGameState(GameState gameState)
    {
        if (gameState == curGameState) return;
        if (curGameState is GameState.Gameing or GameState.Defeate)
        {
            foreach (var e in enemies)
            {
                if (EngineObject.Alive(e)) e.GoState(EnemyState.Ready, false);
            }
        }
        curGameState = gameState;
    }

    public void ClearGameInfo()
    {
        enemies = [];
        units = [];
        enemyDIc.Clear();
        unitDic.Clear();
        curGameState = GameState.None;
    }
}
