using System.Numerics;
using Engine;

/// <summary>
/// The message in the HUD's top bar: the house's goal in quiet letters, or a hint on a honey plate that pops
/// in. A hint is dismissed by moving on: once it has been up <see cref="minSeconds"/> and the child has
/// walked <see cref="walkAway"/> units since it came, the goal comes back. A child that stands still keeps it.
/// </summary>
public class HintLine : Component
{
    public Label? text;
    public Image? plate;
    public Color goalColor = Color.FromBytes(0xC9, 0xCC, 0xE0);
    public Color hintColor = Color.FromBytes(0x2B, 0x2D, 0x42);
    public float minSeconds = 2.5f;
    public float walkAway = 3f;

    /// <summary>The hint on show, or null while the goal shows.</summary>
    [NotSaved] public string? current;

    [NotSaved] private string _goal = "";
    [NotSaved] private float _shownFor;
    [NotSaved] private float _walked;
    [NotSaved] private Vector3? _last;

    public bool Busy => current is not null;

    /// <summary>What shows while no hint does.</summary>
    public string Goal => _goal;

    public void ShowGoal(string goal)
    {
        _goal = goal;
        if (current is null) Apply();
    }

    /// <summary>Shows <paramref name="line"/> at once, over the goal or an earlier hint.</summary>
    public void Show(string line)
    {
        current = line;
        _shownFor = 0f;
        _walked = 0f;
        _last = null;
        Apply();
        if (plate is not null)
        {
            var t = plate.Transform;
            t.LocalScale = new Vector3(1.12f);
            t.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(plate.GameObject);
        }
    }

    /// <summary>Back to the goal, whatever showed.</summary>
    public void Clear()
    {
        current = null;
        Apply();
    }

    /// <summary>Counts the time up and the way the child walked (<paramref name="child"/>: its feet, null without one).</summary>
    public void Follow(Vector3? child, float seconds)
    {
        if (current is null) return;
        _shownFor += seconds;
        if (child is { } at)
        {
            if (_last is { } before) _walked += Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(before.X, before.Z));
            _last = at;
        }
        if (_shownFor >= minSeconds && _walked >= walkAway) Clear();
    }

    private void Apply()
    {
        var hint = current is not null;
        if (text is not null)
        {
            text.Text = current ?? _goal;
            text.Color = hint ? hintColor : goalColor;
        }
        plate?.GameObject.SetActive(hint);
    }
}
