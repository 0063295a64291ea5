using System.Numerics;
using Engine;

namespace TestSupport;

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

    /// <summary>Stands still until <paramref name="ready"/> holds; false after <paramref name="maxSeconds"/>.</summary>
    public static bool WaitUntil(HeadlessHost host, Func<bool> ready, float maxSeconds = 30f)
    {
        for (var t = 0f; t < maxSeconds; t += host.FrameSeconds)
        {
            if (ready()) return true;
            host.Step();
        }
        return false;
    }

    /// <summary>Walks through the points (x, z) in turn; false as soon as one is not reached.</summary>
    public static bool Via(HeadlessHost host, params (float x, float z)[] points) =>
        points.All(p => WalkTo(host, new Vector3(p.x, 0, p.z), near: 0.2f));

    private static bool Facing(EnemyBase e, float x, float z) =>
        Vector2.Dot(Vector2.Normalize(new Vector2(e.Transform.Forward.X, e.Transform.Forward.Z)), new Vector2(x, z)) > 0.7f;

    /// <summary>
    /// Wins level 1 from the start screen, round through the kitchen behind the father's back (the
    /// plan of the level's own test): across the hall for the key once he walks away east, along
    /// the south rooms, out into the hall by the key door (beyond the end of his walk), through it to the car.
    /// Returns the frame on which the level was won (the settlement window opened with its win
    /// picture), or -1.
    /// </summary>
    public static int WinLevel1(HeadlessHost host)
    {
        StartPlaying(host);
        var father = GameObject.FindObjectOfType<Role_Father>()!;
        if (!WaitUntil(host, () => Facing(father, 1, 0) && father.Transform.Position.X > -9f)) return -1;
        if (!Via(host, (-10.5f, -1f), (-6.5f, -1f), (-6.5f, -5.5f), (-6.5f, -8.5f), (-8.5f, -8.5f), (7.5f, -8.5f), (7.5f, -4.5f))) return -1;
        if (!Via(host, (10.5f, -4.5f), (9.5f, -2f), (5.5f, 0.2f))) return -1;
        host.Advance(0.8f);
        if (!Via(host, (5.5f, 3f))) return -1;
        // The child rides away and the settlement window opens a moment later.
        for (var i = 0; i < 10 * 60; i++)
        {
            if (GameObject.FindObjectOfType<UISettlement>() is { iswinImg.ActiveSelf: true }) return host.World.Clock.FrameCount;
            host.Step();
        }
        return -1;
    }
}
