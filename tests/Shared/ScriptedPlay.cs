using System.Numerics;
using Engine;

/// <summary>
/// Plays the real game through input only (keys and clicks, as a player would), so a recording
/// of it holds everything a replay needs: nothing is teleported or called directly. The script
/// looks at the world to decide which key to hold next, as a player looks at the screen.
/// </summary>
public static class ScriptedPlay
{
    /// <summary>Presses and releases the left button over a button's centre, one frame each.</summary>
    public static void Click(HeadlessHost host, Button? button)
    {
        if (button?.Transform is not RectTransform rect) throw new InvalidOperationException("no button to click");
        var at = PointerInjector.ScreenCenter(rect);
        host.World.Input.SetPointer(at);
        host.World.Input.SetMouseButton(0, true);
        host.Step();
        host.World.Input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>From the start screen to playing the stored level: "Play", then the lobby's start button.</summary>
    public static void StartPlaying(HeadlessHost host)
    {
        host.Step(2);
        Click(host, GameObject.FindObjectOfType<UIStartWindow>()?.play);
        host.Advance(0.5f);
        Click(host, GameObject.FindObjectOfType<UIHall>()?.goGame);
        host.Step(3);
    }

    /// <summary>Holds the arrow keys that steer the child towards <paramref name="target"/> until it stands there; false if it never gets there.</summary>
    public static bool WalkTo(HeadlessHost host, Vector3 target, float maxSeconds = 15f, float near = 0.3f)
    {
        var input = host.World.Input;
        var frames = (int)(maxSeconds / host.FrameSeconds);
        try
        {
            for (var i = 0; i < frames; i++)
            {
                if (GameObject.FindObjectOfType<Player>() is not { } child) return false;
                var d = target - child.Transform.Position;
                if (new Vector2(d.X, d.Z).Length() < near) return true;
                input.SetKey(KeyCode.RightArrow, d.X > near / 2);
                input.SetKey(KeyCode.LeftArrow, d.X < -near / 2);
                input.SetKey(KeyCode.UpArrow, d.Z > near / 2);
                input.SetKey(KeyCode.DownArrow, d.Z < -near / 2);
                host.Step();
            }
            return false;
        }
        finally
        {
            foreach (var k in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow }) input.SetKey(k, false);
        }
    }

    /// <summary>
    /// Wins level 1 from the start screen: the key, the door's button, through the doorway, along
    /// the east side beyond the father's sight, into the car. Returns the frame on which the level
    /// was won (the settlement window opened with its win picture), or -1.
    /// </summary>
    public static int WinLevel1(HeadlessHost host)
    {
        StartPlaying(host);
        var key = GameObject.FindObjectsOfType<Unit_PickUpProp>().Single(u => u.unitType == UnitType.Key);
        var door = GameObject.FindObjectOfType<KeyDoor>()!;
        var car = GameObject.FindObjectOfType<CarGoWin>()!;
        if (!WalkTo(host, key.trigger!.Transform.Position)) return -1;
        if (!WalkTo(host, door.button!.Transform.Position)) return -1;
        host.Advance(1.5f);
        if (!WalkTo(host, door.Transform.Position + new Vector3(0, 0, 1.5f))) return -1;
        // Into the car: the child rides away and the settlement window opens a few seconds later.
        var input = host.World.Input;
        for (var i = 0; i < 20 * 60; i++)
        {
            if (WonOn() is { } frame)
            {
                input.SetKey(KeyCode.RightArrow, false);
                input.SetKey(KeyCode.UpArrow, false);
                return frame;
            }
            var child = GameObject.FindObjectOfType<Player>();
            var d = child is null ? Vector3.Zero : car.trigger!.Transform.Position - child.Transform.Position;
            input.SetKey(KeyCode.RightArrow, d.X > 0.1f);
            input.SetKey(KeyCode.UpArrow, d.Z > 0.1f);
            host.Step();
        }
        return -1;

        int? WonOn() => GameObject.FindObjectOfType<UISettlement>() is { iswinImg.ActiveSelf: true } ? host.World.Clock.FrameCount : null;
    }
}
