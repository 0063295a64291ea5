using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Keyboard focus across three windows of ten buttons each (two side by side, one on top): the
/// event system's frame while the focus rests, and while an arrow moves it every other frame.
/// </summary>
public static class FocusBenchmarks
{
    public static void Run()
    {
        var host = HeadlessHost.Create();
        var world = host.World;
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        foreach (var (name, order) in new[] { ("lobby", 100), ("hud", 100), ("dialog", 400) })
        {
            var window = (RectTransform)GameObject.CreateUI(name, root.Transform).Transform;
            window.AnchorMin = Vector2.Zero;
            window.AnchorMax = Vector2.One;
            window.SizeDelta = Vector2.Zero;
            var canvas = window.GameObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            window.GameObject.AddComponent<FocusScope>();
            for (var i = 0; i < 10; i++)
            {
                var rt = (RectTransform)GameObject.CreateUI("button" + i, window).Transform;
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
                rt.SizeDelta = new Vector2(200, 60);
                rt.AnchoredPosition = new Vector2(100 + i % 2 * 250, 600 - i / 2 * 80);
                rt.GameObject.AddComponent<Image>().CornerRadius = 20;
                rt.GameObject.AddComponent<Button>();
            }
        }
        var events = world.GetSystem<EventSystem>();
        host.Step(5);
        world.Input.SetKey(KeyCode.DownArrow, true); // shows the ring
        host.Step();
        world.Input.SetKey(KeyCode.DownArrow, false);
        host.Step();

        void Resting() => events.OnInput();
        Measure.Report("ui_focus_3_windows_resting", Measure.MedianNanoseconds(Resting, 2000) / 1000.0, "us/frame");
        Measure.Report("ui_focus_3_windows_resting_alloc", Measure.AllocatedBytesPerCall(Resting), "B/frame");

        var k = 0;
        void Moving()
        {
            // Down, up, down…: a press every other frame moves the focus and the ring.
            world.Input.SetKey((k >> 1 & 1) == 0 ? KeyCode.DownArrow : KeyCode.UpArrow, (k & 1) == 0);
            k++;
            world.Input.BeginFrame();
            events.OnInput();
        }
        Measure.Report("ui_focus_arrow_every_other_frame", Measure.MedianNanoseconds(Moving, 2000) / 1000.0, "us/frame");
        world.Shutdown();
    }
}
