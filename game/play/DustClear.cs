using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The cleaning robot: it drives its route on a cart until the child touches it during play.
/// Then it stops, hides its route and keeps calling every listed enemy within <see cref="callRadus"/>.
/// </summary>
public class DustClear : UnitBase
{
    [NotSaved] public bool isTringer;
    [NotSaved] public PathCart? dollyCart;
    public LineRenderer? lines;
    public GameObject? voideEffects;
    [NotSaved] public List<GameObject> gos = [];
    public float callRadus = 30f;
    public EnemyBase?[] enemyBases = [];

    public DustClear() => unitType = UnitType.DustClear;

    protected override void Start()
    {
        base.Start();
        dollyCart = GetComponent<PathCart>();
        if (Alive(lines)) DrawRoute();
    }

    /// <summary>The route as a closed line at floor height, and one marker per waypoint.</summary>
    private void DrawRoute()
    {
        var path = dollyCart?.Path;
        if (path is null || lines is null) return;
        var n = path.WaypointCount;
        lines.PositionCount = n + 1;
        for (var i = 0; i < n; i++) lines.SetPosition(i, path.GetWaypoint(i));
        if (n > 0) lines.SetPosition(n, path.GetWaypoint(0));
        var lp = lines.Transform.Position;
        lines.Transform.Position = new Vector3(lp.X, 0.1f, lp.Z);
        var origin = path.Transform.Position;
        var mgr = HushgoGameMgr.Instance;
        for (var j = 0; j < n; j++)
        {
            var marker = mgr.CreateGoByPath(DefineVales.CopyItem, Transform.Parent);
            if (marker is null) break;
            var w = path.GetWaypoint(j);
            marker.Transform.LocalScale = new Vector3(0.5f);
            marker.Name = "Point:" + j.ToString(CultureInfo.InvariantCulture);
            marker.Transform.Position = new Vector3(w.X + origin.X, w.Y, w.Z + origin.Z - 0.5f);
            gos.Add(marker);
        }
    }

    public override void OnTriggerEnterMy(Collider obj)
    {
        if (!IsPlaying() || obj.GameObject.Layer != Layers.Child || isTringer) return;
        isTringer = true;
        GameAudio.Play(GameSounds.RobotCall);
        PostBeacon();
        if (Alive(dollyCart)) dollyCart.Speed = 0f;
        HidPathInfo();
    }

    protected override void Update()
    {
        base.Update();
        if (!isTringer) return;
        var here = Transform.Position;
        foreach (var e in enemyBases)
        {
            if (Alive(e) && Vector3.Distance(e.Transform.Position, here) <= callRadus) PostBeacon();
        }
    }

    /// <summary>Switches the route markers and line off and the calling effect on.</summary>
    public void HidPathInfo()
    {
        foreach (var go in gos)
        {
            if (Alive(go)) go.SetActive(false);
        }
        if (Alive(lines)) lines.Enabled = false;
        if (Alive(voideEffects)) voideEffects.SetActive(true);
    }

    private void PostBeacon()
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("IsFind", true);
        args.AddOrReplaceMessage("Beacon", Transform);
        args.AddOrReplaceMessage("Distance", callRadus);
        args.AddOrReplaceMessage("UnitType", unitType);
        EventManager.PostEvent(DefineVales.Event_SetBeacon_Key, args, true);
    }
}
