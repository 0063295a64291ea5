using System.Globalization;
using System.Text;
using Engine;
using ZQBasic.UI;

/// <summary>
/// What must hold in the game's flow whatever the player does, checked by a soak after every frame,
/// and the flow's state in a few words for replay checkpoints. Both only look: they find objects,
/// never through the singletons' Instance (which would create one).
/// </summary>
public static class FlowChecks
{
    private static bool s_registered;

    /// <summary>The longest a level may be missing: a transition rebuilds it 0.7 s after it starts.</summary>
    public const float MaxSecondsWithoutLevel = 3f;

    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        SoakChecks.Register(() => new LevelOrTransition());
        SoakChecks.Register(() => new OneSettlementWindow());
        SoakChecks.Register(() => new SettlementOverAnEndedLevel());
        WorldDigest.Describe = Describe;
    }

    /// <summary>"stored level 1; level 1 Gameing; windows UIGameing": the stored level, the loaded level and its state, the open windows.</summary>
    public static string Describe(World world)
    {
        if (GameObject.FindObjectOfType<HushgoGameMgr>() is null) return "";
        var sb = new StringBuilder();
        if (SettingsStore.Current is { } store) sb.Append(CultureInfo.InvariantCulture, $"stored level {store.GetInt(PlayerLevelKey, 1)}; ");
        var level = GameObject.FindObjectOfType<GameScene>();
        sb.Append(level is null ? "no level" : string.Create(CultureInfo.InvariantCulture, $"level {level.curLevel} {level.curGameState}"));
        var windows = GameObject.FindObjectsOfType<UIBase>().Select(w => w.GetType().Name).Order(StringComparer.Ordinal).ToList();
        sb.Append("; windows ").Append(windows.Count == 0 ? "none" : string.Join(",", windows));
        return sb.ToString();
    }

    private const string PlayerLevelKey = DefineVales.PlayerDataKey + "_curLevel";

    private sealed class LevelOrTransition : SoakCheck
    {
        private float _missingSince = -1f;

        public override string Name => "a level is loaded or a transition is running";

        public override string? Check(World world)
        {
            if (GameObject.FindObjectOfType<HushgoGameMgr>() is null) return null;
            if (GameObject.FindObjectOfType<GameScene>() is not null)
            {
                _missingSince = -1f;
                return null;
            }
            var now = world.Clock.GameTime;
            if (_missingSince < 0f) _missingSince = now;
            if (GameObject.FindObjectOfType<UICutTo>() is null)
                return "no level is loaded and no transition window is open";
            if (now - _missingSince > MaxSecondsWithoutLevel)
                return string.Create(CultureInfo.InvariantCulture, $"no level has been loaded for {now - _missingSince:0.0} s while the transition window stays open");
            return null;
        }
    }

    private sealed class SettlementOverAnEndedLevel : SoakCheck
    {
        public override string Name => "the settlement window shows only over an ended level";

        public override string? Check(World world)
        {
            if (GameObject.FindObjectOfType<UISettlement>() is null || GameObject.FindObjectOfType<UICutTo>() is not null) return null;
            var level = GameObject.FindObjectOfType<GameScene>();
            return level is null || level.curGameState == GameState.Defeate ? null : $"it is open over level {level.curLevel} in state {level.curGameState}";
        }
    }

    private sealed class OneSettlementWindow : SoakCheck
    {
        public override string Name => "at most one settlement window";

        public override string? Check(World world)
        {
            var n = 0;
            foreach (var _ in GameObject.FindObjectsOfType<UISettlement>()) n++;
            return n > 1 ? $"{n} settlement windows are open" : null;
        }
    }
}
