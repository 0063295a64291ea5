using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Replay;

/// <summary>Input that walks the game into a fault the soak found, short enough to keep as a recording.</summary>
public static class FaultScripts
{
    /// <summary>
    /// Level 1: once the father walks west along the hall, steps into the hall and walks at him,
    /// presses the HUD's restart when he is <paramref name="restartAt"/> away, and walks on into his
    /// cone while the curtain comes down; then waits for the level built behind it. Returns whether
    /// a settlement window opened under the curtain.
    /// </summary>
    public static bool CaughtUnderTheRestartCurtain(HeadlessHost host, float restartAt)
    {
        ScriptedPlay.StartPlaying(host);
        var father = GameObject.FindObjectOfType<Role_Father>()!;
        ScriptedPlay.WaitUntil(host, () => father.Transform.Forward.X < -0.7f && father.Transform.Position.X < 0f);
        ScriptedPlay.Via(host, (-10.5f, -1f));
        var input = host.World.Input;
        var restarted = false;
        var settlementUnderCurtain = false;
        for (var i = 0; i < 60 * 20 && !(restarted && GameObject.FindObjectOfType<UICutTo>() is null); i++)
        {
            var child = GameObject.FindObjectOfType<Player>();
            if (child is not null && Alive(father))
            {
                var d = father.Transform.Position - child.Transform.Position;
                if (!restarted && new Vector2(d.X, d.Z).Length() < restartAt)
                {
                    restarted = true;
                    ScriptedPlay.Click(host, GameObject.FindObjectOfType<UIGameing>()?.retryBtn);
                }
                input.SetKey(KeyCode.RightArrow, d.X > 0.2f);
                input.SetKey(KeyCode.LeftArrow, d.X < -0.2f);
                input.SetKey(KeyCode.UpArrow, d.Z > 0.2f);
                input.SetKey(KeyCode.DownArrow, d.Z < -0.2f);
            }
            host.Step();
            settlementUnderCurtain |= GameObject.FindObjectOfType<UICutTo>() is not null && GameObject.FindObjectOfType<UISettlement>() is not null;
        }
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow }) input.SetKey(k, false);
        host.Step(60);
        return settlementUnderCurtain;

        static bool Alive(EngineObject? o) => EngineObject.Alive(o);
    }

    /// <summary>
    /// Level 1: walks a little, presses the HUD's restart and waits until the curtain has gone up
    /// again over the rebuilt level.
    /// </summary>
    public static void RestartLevel1(HeadlessHost host)
    {
        ScriptedPlay.StartPlaying(host);
        var input = host.World.Input;
        input.SetKey(KeyCode.UpArrow, true);
        host.Advance(0.5f);
        input.SetKey(KeyCode.UpArrow, false);
        ScriptedPlay.Click(host, GameObject.FindObjectOfType<UIGameing>()?.retryBtn);
        ScriptedPlay.WaitUntil(host, () => GameObject.FindObjectOfType<UICutTo>() is null, maxSeconds: 5f);
        host.Advance(1f);
    }
}
