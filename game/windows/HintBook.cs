using Engine;

/// <summary>
/// The hints of one run: which first-time hints were shown (a later attempt, or a later house, does not
/// show them again; a new run starts afresh), and the reply the game said last to what the child did
/// ("This door needs a key."), which the HUD shows at once, as often as it is said.
/// </summary>
public sealed class HintBook : WorldSystem
{
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);
    private string? _said;

    /// <summary>The book of the running world.</summary>
    public static HintBook Current => World.Current.GetSystem<HintBook>();

    public bool WasShown(string id) => _shown.Contains(id);

    public void MarkShown(string id) => _shown.Add(id);

    /// <summary>A reply to what the child just did, for the HUD to show now.</summary>
    public static void Say(string text) => Current._said = text;

    /// <summary>The reply said since the last call, or null.</summary>
    public string? TakeSaid()
    {
        var said = _said;
        _said = null;
        return said;
    }
}
