/*
 * Builds one canvas of panels, images and labels on a headless host, then times the same
 * hand-driven UI frame under different changes: nothing, one panel moving, one label's text, the
 * screen width. The local functions share the canvas and the counters k and step, and each change
 * function makes its change and then calls Frame. A full host step is timed last, for comparison.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>A canvas of 200 elements (150 images, 50 labels): layout, hit-testing and draw-list preparation per frame.</summary>
public static class UiBenchmarks
{
    public static void Canvas()
    {
        var host = HeadlessHost.Create();
        var world = host.World;
        world.ScreenWidth = 1920;
        world.ScreenHeight = 1080;
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<GraphicRaycaster>();
        var labels = new List<Label>();
        RectTransform? moving = null;
        for (var p = 0; p < 10; p++)
        {
            // Ten panels of 14 images and 5 labels, plus the panel's own image: 200 graphics.
            var panel = (RectTransform)GameObject.CreateUI("panel" + p, root.Transform).Transform;
            panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
            panel.Pivot = Vector2.Zero;
            panel.SizeDelta = new Vector2(240, 320);
            // Five columns by two rows: panel 7 sits at (20 + 2 * 250, 20 + 1 * 340) = (520, 360).
            // The last column ends at 1260 and the upper row at 680, inside the 1280 x 720
            // reference.
            panel.AnchoredPosition = new Vector2(20 + p % 5 * 250, 20 + p / 5 * 340);
            panel.GameObject.AddComponent<Image>().CornerRadius = 16;
            moving ??= panel;
            for (var i = 0; i < 14; i++)
            {
                var rt = (RectTransform)GameObject.CreateUI("img" + i, panel).Transform;
                rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
                rt.Pivot = Vector2.Zero;
                rt.SizeDelta = new Vector2(50, 30);
                // Four to a row: image 13 is at (10 + 1 * 56, 10 + 3 * 36) = (66, 118).
                rt.AnchoredPosition = new Vector2(10 + i % 4 * 56, 10 + i / 4 * 36);
                var img = rt.GameObject.AddComponent<Image>();
                img.CornerRadius = i % 2 == 0 ? 8 : 0;
                if (i % 3 == 0) { img.ImageType = ImageType.Filled; img.FillAmount = 0.5f; }
            }
            for (var i = 0; i < 5; i++)
            {
                var rt = (RectTransform)GameObject.CreateUI("label" + i, panel).Transform;
                // Anchored across the panel's top edge, so the width is the panel's 240 less 20.
                // Label 4 ends 168 below the top, just clear of the images.
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = Vector2.One;
                rt.Pivot = new Vector2(0.5f, 1);
                rt.SizeDelta = new Vector2(-20, 30);
                rt.AnchoredPosition = new Vector2(0, -10 - i * 32);
                var l = rt.GameObject.AddComponent<Label>();
                l.Text = "Label number " + i + " of panel " + p;
                l.FontSize = 20;
                l.RaycastTarget = false;
                labels.Add(l);
            }
        }
        var canvases = world.GetSystem<CanvasSystem>();
        var events = world.GetSystem<EventSystem>();
        host.Step(5);
        var points = new[] { new Vector2(100, 100), new Vector2(700, 500), new Vector2(1800, 1000), new Vector2(400, 650) };
        var k = 0;

        // Layout comes first so that the raycast tests current rectangles. k has already advanced
        // by then, so the raycast takes the point after the pointer's: (100, 100), then (700,
        // 500). The mask 3 needs exactly four points.
        void Frame()
        {
            world.Input.SetPointer(points[k++ & 3]);
            canvases.UpdateLayout();
            _ = canvases.Raycast(points[k & 3]);
            events.OnInput();
            canvases.PreRender();
        }

        var ns = Measure.MedianNanoseconds(Frame, 2000);
        Measure.Report("ui_200_elements_unchanged", ns / 1000.0, "us/frame");
        Measure.Report("ui_200_elements_unchanged_alloc", Measure.AllocatedBytesPerCall(Frame), "B/frame");

        var step = 0;
        void Moving()
        {
            // The x offset cycles through 20 to 27, so each call differs from the one before and
            // layout has real work.
            moving!.AnchoredPosition = new Vector2(20 + (step++ & 7), 20);
            Frame();
        }
        Measure.Report("ui_200_elements_one_panel_moving", Measure.MedianNanoseconds(Moving, 2000) / 1000.0, "us/frame");
        Measure.Report("ui_200_elements_one_panel_moving_alloc", Measure.AllocatedBytesPerCall(Moving), "B/frame");

        var texts = new[] { "Score 1", "Score 22", "Score 333", "Score 4444" };
        void Text()
        {
            // Five labels a panel make index 7 the third label of panel1; the texts differ in
            // length, so its content changes size too.
            labels[7].Text = texts[step++ & 3];
            Frame();
        }
        Measure.Report("ui_200_elements_one_label_changing", Measure.MedianNanoseconds(Text, 2000) / 1000.0, "us/frame");

        void Resize()
        {
            // Alternates between two widths, so each frame sees a changed screen.
            world.ScreenWidth = (step++ & 1) == 0 ? 1920 : 2400;
            Frame();
        }
        Measure.Report("ui_200_elements_screen_resized", Measure.MedianNanoseconds(Resize, 500) / 1000.0, "us/frame");
        // Back to the starting width, so the last figure is comparable with the unchanged one.
        world.ScreenWidth = 1920;
        Measure.Report("ui_200_elements_whole_headless_frame", Measure.MedianNanoseconds(host.Step, 1000) / 1000.0, "us/frame");
        world.Shutdown();
    }
}
