using System.Numerics;

namespace Engine.Demos;

/// <summary>
/// The root of the "Demo/Gameplay" scene: bakes the walkable grid from the walls once the scene's
/// colliders are in place (and again whenever a door has moved), and draws the help line and the
/// trigger pad's state with the immediate-mode GUI.
/// </summary>
public sealed class GameplayDemo : Component
{
    public const string HelpText = "Arrows/WASD move · click to send the agent · E door · Space burst";

    /// <summary>Lowest corner of the navigated box; its Y sits just above the floor slab so the floor is no obstacle.</summary>
    [DataRange(-100, 100)] public Vector3 navigationMin = new(-10f, 0.05f, -7f);
    [DataRange(-100, 100)] public Vector3 navigationMax = new(10f, 2f, 7f);
    [DataRange(0.2, 5)] public float cellSize = 0.25f;
    public int obstacleLayer = 8;
    public float agentRadius = 0.35f;

    /// <summary>Its state is written beside the help line (not by colour alone).</summary>
    public DemoTriggerPad? pad;

    private Vector2 _helpSize;

    public int Bakes { get; private set; }

    protected override void Start() => BakeNavigation();

    /// <summary>Bakes the grid from the static colliders on the obstacle layer as they stand now.</summary>
    public void BakeNavigation()
    {
        if (GameObject.IsTemplate) return;
        World.Current.GetSystem<NavigationWorld>().Bake(new Bounds(navigationMin, navigationMax), cellSize, 1 << Math.Clamp(obstacleLayer, 0, 31), agentRadius);
        Bakes++;
    }

    protected override void OnGUI()
    {
        var color = GUI.Color;
        var size = GUI.FontSize;
        GUI.FontSize = 20;
        if (_helpSize == Vector2.Zero) _helpSize = GUI.CalcSize(HelpText);
        var w = _helpSize.X + 48f;
        GUI.Color = new Color(1f, 0.914f, 0.659f);
        GUI.Box(new Rect((Screen.Width - w) * 0.5f, Screen.Height - 56f, w, 36f), HelpText);
        if (pad is not null)
        {
            GUI.Color = Color.White;
            GUI.Label(new Rect(20f, 16f, 420f, 28f), pad.Occupied ? "Trigger pad: someone is on it" : "Trigger pad: empty");
        }
        GUI.Color = color;
        GUI.FontSize = size;
    }
}
