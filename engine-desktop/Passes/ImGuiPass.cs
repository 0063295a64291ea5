/*
 * Replays the frame's GUI commands in list order, so later ones cover earlier ones. DrawOverlay
 * picks the shapes for a command's kind and hands its text to DrawText, which places it by two
 * flags, centred and top. Without a default font there is no atlas, and the text falls back to
 * Raylib's built-in font.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the immediate-mode GUI commands of the frame over everything: boxes as dark rounded
/// panels with a title, buttons as rounded keys that light up under the pointer and darken when
/// pressed, labels as text from the top-left of their rectangle, all in the shipped font.
/// </summary>
public sealed class ImGuiPass : IDrawPass
{
    /// <summary>
    /// Above UiPass's 100, so the GUI lands on top of the canvases.
    /// </summary>
    public int Order => 200;

    public void DrawOverlay(World world)
    {
        var commands = world.Gui.Commands;
        if (commands.Count == 0) return;
        var font = Engine.Font.Default;
        var atlas = font is null ? null : FontAtlas.For(font);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRounded(r, Roundness(r, 10f), 6, new RColor(20, 24, 40, 190));
                    DrawText(font, atlas, c.Text, c, r, centred: true, top: true);
                    break;
                case GuiCommandKind.Button:
                    // Pressed wins over hot. A pressed face and its text move down 2 pixels,
                    // leaving 1 of the 3 pixels of the darker base showing.
                    var face = c.Pressed ? new RColor(52, 120, 196, 240) : c.Hot ? new RColor(96, 170, 245, 240) : new RColor(72, 148, 230, 235);
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 3, r.Width, r.Height), Roundness(r, 10f), 6, new RColor(30, 70, 130, 220));
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + (c.Pressed ? 2 : 0), r.Width, r.Height), Roundness(r, 10f), 6, face);
                    DrawText(font, atlas, c.Text, c, new Rectangle(r.X, r.Y + (c.Pressed ? 2 : 0), r.Width, r.Height), centred: true, top: false);
                    break;
                default:
                    DrawText(font, atlas, c.Text, c, r, centred: false, top: true);
                    break;
            }
        }
        // Render may read the screen for a screenshot before EndDrawing, so the queued shapes are
        // drawn now.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Raylib wants a fraction of half the shorter side: 10 pixels on a 40 pixel high button is 20
    /// / 40 = 0.5. Sides under 20 clamp to 1, and the floor of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static void DrawText(Engine.Font? font, FontAtlas? atlas, string text, GuiCommand c, Rectangle r, bool centred, bool top)
    {
        if (string.IsNullOrEmpty(text)) return;
        var color = RaylibRenderer.ToRaylib(c.Color);
        if (font is null || atlas is null)
        {
            Raylib.DrawText(text, (int)r.X, (int)r.Y, c.FontSize, color);
            return;
        }
        var width = font.MeasureLine(text, c.FontSize);
        // Text wider than its rectangle overhangs equally on both sides when centred.
        var x = centred ? r.X + (r.Width - width) * 0.5f : r.X;
        var y = top ? r.Y + (centred ? 4f : 0f) : r.Y + (r.Height - c.FontSize) * 0.5f;
        // Whole pixels keep the glyphs from being smeared between neighbouring ones.
        atlas.DrawString(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), c.FontSize, color);
    }
}
