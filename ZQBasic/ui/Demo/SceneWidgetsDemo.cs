using System.Numerics;
using Engine;
using ZQBasic.Common;

namespace ZQBasic.UI;

/// <summary>
/// Drives the "Demo/SceneWidgets" scene: puts the items into their grid slots, gives each item
/// and the wandering robot a name tag through <see cref="HUDMgr"/>, shows which way each scroll
/// view may drag (as <see cref="SizeToDragMode"/> set it), grows the short list on its button,
/// and counts taps on the invisible area.
/// </summary>
public class SceneWidgetsDemo : Component
{
    public static readonly Color DragsColor = new(0x4C / 255f, 0xC2 / 255f, 0x6B / 255f);
    public static readonly Color FixedColor = new(0xB8 / 255f, 0xB2 / 255f, 0xA6 / 255f);

    public Camera? sceneCamera;
    public Camera? tagCamera;

    public List<GoodsGrid?> slots = [];
    public List<DemoGridItem?> items = [];
    /// <summary>The slot each item starts in, by index into <see cref="slots"/>.</summary>
    public List<int> startSlots = [];
    public List<RectTransform?> itemTags = [];

    public Transform? robot;
    public Transform? robotAnchor;
    public RectTransform? robotTag;
    public Vector3 robotCentre;
    public Vector2 robotRadii = new(4.8f, 3.2f);
    public float robotSeconds = 12f;
    /// <summary>Where on its round the robot starts, in degrees (−90: in front of the table).</summary>
    public float robotStartAngle = -90f;

    public ScrollRect? longList;
    public ScrollRect? shortList;
    public Image? longChip;
    public Image? shortChip;
    public Label? longState;
    public Label? shortState;
    public Button? addRow;
    public RectTransform? rowTemplate;
    public float rowPitch = 40f;

    public Button? tapArea;
    public Label? tapCount;

    [NotSaved] private int _taps;
    [NotSaved] private int _rows;

    public int Taps => _taps;

    protected override void Start()
    {
        for (var i = 0; i < items.Count && i < startSlots.Count; i++)
        {
            var slot = startSlots[i] >= 0 && startSlots[i] < slots.Count ? slots[startSlots[i]] : null;
            if (Alive(slot) && Alive(items[i])) slot.Goods = items[i];
        }
        if (Alive(sceneCamera) && Alive(tagCamera))
        {
            var hud = HUDMgr.Instance;
            for (var i = 0; i < items.Count && i < itemTags.Count; i++)
            {
                if (items[i] is { } item && Alive(item) && item.tagAnchor is { } anchor && itemTags[i] is { } tag)
                    hud.Add("item" + i, sceneCamera, anchor, tagCamera, tag);
            }
            if (robotAnchor is not null && robotTag is not null) hud.Add("robot", sceneCamera, robotAnchor, tagCamera, robotTag);
        }
        _rows = rowTemplate?.Parent?.ChildCount ?? 0;
        addRow?.OnClick.AddListener(AddRow);
        tapArea?.OnClick.AddListener(Tapped);
        if (tapCount is not null) tapCount.Text = "Taps: 0";
    }

    protected override void Update()
    {
        if (Alive(robot) && robotSeconds > 0f)
        {
            var a = (Time.TimeSinceStart / robotSeconds * 360f + robotStartAngle) * MathUtil.Deg2Rad;
            robot.Position = robotCentre + new Vector3(MathF.Cos(a) * robotRadii.X, 0, MathF.Sin(a) * robotRadii.Y);
        }
        Show(longList, longChip, longState);
        Show(shortList, shortChip, shortState);
    }

    private static void Show(ScrollRect? list, Image? chip, Label? state)
    {
        if (!Alive(list)) return;
        var text = (list.Horizontal, list.Vertical) switch
        {
            (true, true) => "drags both ways",
            (true, false) => "drags sideways",
            (false, true) => "drags up and down",
            _ => "does not drag",
        };
        if (state is not null && state.Text != text) state.Text = text;
        if (chip is not null) chip.Color = list.Horizontal || list.Vertical ? DragsColor : FixedColor;
    }

    /// <summary>One more row in the short list: its content grows, which the drag switch checks again.</summary>
    private void AddRow()
    {
        if (rowTemplate?.Parent is not RectTransform content || content.ChildCount == 0) return;
        var lastRow = (RectTransform)content.GetChild(content.ChildCount - 1);
        var row = Instantiate(rowTemplate.GameObject, content);
        _rows++;
        row.Name = "Row" + _rows;
        row.RectTransform!.AnchoredPosition = lastRow.AnchoredPosition - new Vector2(0, rowPitch);
        if (row.GetComponentInChildren<Label>() is { } label) label.Text = "Row " + _rows;
        content.SizeDelta = new Vector2(content.SizeDelta.X, content.SizeDelta.Y + rowPitch);
    }

    private void Tapped()
    {
        _taps++;
        if (tapCount is not null) tapCount.Text = "Taps: " + _taps;
    }
}
