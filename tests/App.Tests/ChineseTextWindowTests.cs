using Xunit;

namespace App.Tests;

/// <summary>Chinese text on screen: the state machine demo's immediate-mode label, drawn from the CJK fallback font.</summary>
public sealed class ChineseTextWindowTests
{
    [Fact]
    public void The_state_machine_demo_draws_its_chinese_state_names()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (w, h, rgba) = WindowTests.Screenshot("Demo/FSM", frames: 30);
        Assert.Equal((1280, 720), (w, h));

        int Light(int x0, int y0, int x1, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * w + x) * 4;
                    if (rgba[i] > 180 && rgba[i + 1] > 180 && rgba[i + 2] > 180) n++;
                }
            return n;
        }

        // The 28 px line "状态机 / state machine: 启动状态" starts at (40, 40). Drawn as "???" the first
        // word lights about 230 pixels; the three characters light about 400.
        var word = Light(40, 38, 110, 72);
        Assert.True(word > 320, $"'状态机': {word} light pixels");
        // Real Chinese glyphs are about twice as wide as '?', so the state name reaches past x = 360,
        // where a line of question marks has already ended.
        var tail = Light(362, 38, 420, 72);
        Assert.True(tail > 150, $"the state name's last characters: {tail} light pixels");
    }
}
