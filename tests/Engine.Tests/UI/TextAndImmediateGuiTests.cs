/*
 * Checks text from font metrics through label layout to the draw list, and then the immediate mode
 * GUI. Label layout is read directly from the component, with glyph positions counted from the top
 * left of its rectangle. Draw commands and GUI commands exist only after the host has stepped. The
 * nested components issue their GUI calls from OnGUI, and the tests inspect the commands recorded
 * in World.Current.Gui.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextAndImmediateGuiTests
{
    [Fact]
    public void The_shipped_font_loads_with_its_licence_and_measures_glyphs()
    {
        _ = HeadlessHost.Create();
        var font = Font.Default;
        Assert.NotNull(font);
        Assert.True(Resources.Exists("Fonts/Comfortaa-LICENSE", typeof(TextAsset)));
        Assert.True(font.HasGlyph('A') && font.HasGlyph('é'));
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20));
        // Advances grow in proportion to the font size, and a line is the plain sum of its
        // advances, with no kerning between 'a' and 'b'.
        Assert.Equal(2 * font.Advance('m', 10), font.Advance('m', 20), 4);
        // A code point neither the font nor its fallback has measures as the '?' that is drawn for it.
        Assert.False(font.HasGlyph('\uE000'));
        Assert.Equal(font.Advance('?', 20), font.Advance('\uE000', 20));
        Assert.Equal(font.MeasureLine("ab", 20), font.Advance('a', 20) + font.Advance('b', 20), 4);
    }

    [Fact]
    public void Labels_wrap_at_spaces_and_align_their_lines()
    {
        _ = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var label = UiFixture.Node("label", root.Transform, 0, 0, 200, 200).GameObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "one two three four five six seven";
        var font = label.Font!;
        var lines = label.LineCount;
        Assert.True(lines >= 2, $"{lines} lines");
        // The wrap width is the label's own 200 units; the extra 0.01 absorbs float rounding.
        foreach (var g in label.Glyphs) Assert.True(g.X + font.Advance(g.Codepoint, 20) <= 200.01f, $"glyph at {g.X} overflows");
        Assert.Equal(0f, label.Glyphs[0].X);
        // The last line counts only the font size of 20, without the gap that follows a line, so a
        // single line is exactly 20 high.
        Assert.Equal((lines - 1) * font.LineHeight(20) + 20, label.PreferredHeight, 3);

        label.Text = "hi";
        label.Alignment = TextAnchor.MiddleCenter;
        var width = font.MeasureLine("hi", 20);
        Assert.Equal((200 - width) / 2, label.Glyphs[0].X, 3);
        // Glyph y grows downwards: the middle is (200 - 20) / 2 = 90, and the lower alignment
        // below gives 200 - 20 = 180.
        Assert.Equal((200 - 20) / 2f, label.Glyphs[0].Y, 3);
        Assert.Equal(width, label.PreferredWidth, 3);

        label.Alignment = TextAnchor.LowerRight;
        Assert.Equal(200 - width, label.Glyphs[0].X, 3);
        Assert.Equal(180f, label.Glyphs[0].Y, 3);

        // With overflow on, only a line feed breaks a line, so thirty words stay on one.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Text = "a\nb";
        Assert.Equal(2, label.LineCount);
        label.Text = string.Concat(Enumerable.Repeat("word ", 30));
        Assert.Equal(1, label.LineCount);
    }

    [Fact]
    public void Label_text_reaches_the_draw_list_in_screen_pixels()
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas(1920, 1080);
        var label = UiFixture.Node("label", root.Transform, 100, 100, 300, 50).GameObject.AddComponent<Label>();
        label.Text = "Level 3";
        label.Color = Color.Black;
        host.Step();
        var list = World.Current.GetSystem<CanvasSystem>().DrawList;
        var cmd = list.Commands[0];
        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        // "Level 3" has seven characters, but the space produces no glyph.
        Assert.Equal(6, cmd.GlyphCount);
        // The origin is the label's top left: (100, 100 + 50) units times the scale of 1.5 is
        // (150, 225). The axes carry the same scale, and y points down because text runs downwards
        // on a screen whose y grows upwards.
        Assert.Equal(new Vector2(150, 225), cmd.Origin);
        Assert.Equal(new Vector2(1.5f, 0), cmd.AxisX);
        Assert.Equal(new Vector2(0, -1.5f), cmd.AxisY);
    }

    private sealed class ImButton : Component
    {
        public int Clicks;
        public int Frames;

        protected internal override void OnGUI()
        {
            Frames++;
            GUILayout.BeginArea(new Rect(10, 10, 200, 300));
            GUILayout.Label("title");
            GUILayout.Space(30);
            // Button returns true in the pass that reports the click, so the counter shows both
            // missed and repeated clicks.
            if (GUILayout.Button("press")) Clicks++;
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void Immediate_mode_button_reports_one_click_per_press_released_over_it()
    {
        var host = HeadlessHost.Create();
        var probe = new GameObject("gui").AddComponent<ImButton>();
        host.Step();
        var commands = World.Current.Gui.Commands;
        Assert.Equal(GuiCommandKind.Label, commands[0].Kind);
        // The area and the space leave no command of their own, so the button comes right after
        // the label. Its top is the label's bottom plus one spacing plus the 30 of the space.
        var button = commands[1];
        Assert.Equal(GuiCommandKind.Button, button.Kind);
        Assert.Equal(commands[0].Rect.YMax + GUILayout.Spacing + 30, button.Rect.Y);
        // GUI rectangles are from the top left; the pointer is from the bottom left.
        var p = new Vector2(button.Rect.Center.X, World.Current.ScreenHeight - button.Rect.Center.Y);

        // Holding the button for three frames must not count, and the frames after the release
        // must not count it again.
        host.PointerDown(p);
        host.Step(3);
        Assert.Equal(0, probe.Clicks);
        host.PointerUp(p);
        host.Step(3);
        Assert.Equal(1, probe.Clicks);

        // A click needs both ends over the button: pressing elsewhere and releasing on it, or the
        // reverse, must leave the count at 1.
        host.PointerDown(new Vector2(900, 100));
        host.PointerUp(p);
        Assert.Equal(1, probe.Clicks);
        host.PointerDown(p);
        host.PointerUp(new Vector2(900, 100));
        Assert.Equal(1, probe.Clicks);
    }

    private sealed class Fps : Component
    {
        protected internal override void OnGUI()
        {
            // Colour and size are shared GUI state, so they are saved and put back; the second
            // label shows whether the restored values apply.
            var c = GUI.Color;
            var s = GUI.FontSize;
            GUI.Color = Color.Black;
            GUI.FontSize = 40;
            GUI.Label(new Rect(Screen.Width - 60, 0, 200, 200), "60");
            GUI.Color = c;
            GUI.FontSize = s;
            GUI.Label(new Rect(0, 0, 10, 10), "after");
        }
    }

    [Fact]
    public void Labels_keep_their_colour_and_size_and_text_can_be_measured()
    {
        var host = HeadlessHost.Create();
        new GameObject("fps").AddComponent<Fps>();
        host.Step();
        var cmds = World.Current.Gui.Commands;
        // A command keeps the values in force when it was issued, so the later restore does not
        // alter the first label. Its x is 1280 - 60 = 1220.
        Assert.Equal((Color.Black, 40, 1220f), (cmds[0].Color, cmds[0].FontSize, cmds[0].Rect.X));
        Assert.Equal((Color.White, GUI.DefaultFontSize), (cmds[1].Color, cmds[1].FontSize));

        var one = GUI.CalcSize("Play: 3");
        var two = GUI.CalcSize("Play: 3\nLoad: 4");
        Assert.True(one.X > 0 && one.Y >= GUI.FontSize);
        Assert.True(two.Y > one.Y * 1.5f);
    }
}
