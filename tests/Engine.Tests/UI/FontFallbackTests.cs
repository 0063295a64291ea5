/*
 * Checks how a font borrows glyphs and advances from the font set as its Fallback, using Chinese
 * characters that the default font lacks. The tests create a headless host before they touch the
 * default font, then compare widths reported by fonts, labels and GUI with one another. The test
 * that links and unlinks fallbacks does so on fresh Font objects made from the same bytes, so the
 * default font's chain stays untouched. The last test finds the repository root from the test
 * binaries, reads the text files below it and looks up their CJK characters in the fallback.
 */
using System.Text;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

public sealed class FontFallbackTests
{
    /// <summary>
    /// Fails at once if the default font or its fallback did not load, so the measurements that
    /// follow can rely on both being non-null.
    /// </summary>
    private static (Font font, Font fallback) Shipped()
    {
        var font = Font.Default;
        Assert.NotNull(font);
        Assert.NotNull(font.Fallback);
        return (font, font.Fallback);
    }

    [Fact]
    public void Chinese_text_measures_and_wraps_with_the_fallback_font_s_advances()
    {
        _ = HeadlessHost.Create();
        var (font, fallback) = Shipped();
        Assert.True(Resources.Exists("Fonts/CJK-Fallback-LICENSE", typeof(TextAsset)));
        // HasOwnGlyph asks one font alone while HasGlyph also follows the fallback. Together these
        // lines establish that the widths below can only come through the fallback.
        Assert.False(font.HasOwnGlyph('暂'));
        Assert.True(font.HasGlyph('暂') && fallback.HasOwnGlyph('暂'));

        var question = font.Advance('?', 20);
        var advance = font.Advance('暂', 20);
        // The fallback is measured at FallbackSize(20), not at 20, because the two fonts may need
        // different sizes to reach the same em.
        Assert.Equal(fallback.Advance('暂', font.FallbackSize(20)), advance, 4);
        // A character without a glyph measures as '?', so a width well above that of '?' rules out
        // the substitute.
        Assert.True(advance > 1.5f * question, $"'暂' is {advance} wide, '?' {question}");
        // Set at the same em as the Latin text, a square Chinese glyph is about one em wide.
        Assert.Equal(font.EmPerSize * 20, advance, 0);
        Assert.Equal(4 * advance, font.MeasureLine("暂停状态", 20), 3);
        Assert.Equal(font.MeasureLine("ab", 20) + advance, font.MeasureLine("a暂b", 20), 3);

        var root = UiFixture.RootCanvas();
        var label = UiFixture.Node("label", root.Transform, 0, 0, 1000, 200).GameObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "状态机 / state: 启动状态";
        Assert.Equal(font.MeasureLine(label.Text, 20), label.PreferredWidth, 3);
        var glyphs = label.Glyphs;
        Assert.Equal('态', glyphs[1].Codepoint);
        Assert.Equal(font.Advance('状', 20), glyphs[1].X - glyphs[0].X, 3);
        // Line metrics stay the primary font's.
        Assert.Equal(20f, label.PreferredHeight, 3);

        // Without spaces the text breaks between characters, at their real widths.
        var narrow = UiFixture.Node("narrow", root.Transform, 0, 0, 3 * advance + 1, 200).GameObject.AddComponent<Label>();
        narrow.FontSize = 20;
        narrow.Text = "暂停状态暂停状态";
        // A width of three advances plus one spare unit holds three characters. The eight
        // characters therefore split 3 + 3 + 2, and glyph 3 starts the second line at X 0.
        Assert.Equal(3, narrow.LineCount);
        Assert.Equal(0f, narrow.Glyphs[3].X);

        GUI.FontSize = 20;
        Assert.Equal(MathF.Ceiling(4 * advance), GUI.CalcSize("暂停状态").X);
    }

    [Fact]
    public void A_fallback_can_be_set_and_cleared_and_a_chain_that_loops_is_refused()
    {
        _ = HeadlessHost.Create();
        var (shipped, shippedFallback) = Shipped();
        var font = Font.FromBytes(shipped.Data.ToArray(), "latin", out _)!;
        var cjk = Font.FromBytes(shippedFallback.Data.ToArray(), "cjk", out _)!;
        var question = font.Advance('?', 20);
        Assert.Null(font.Fallback);
        // Besides showing the '?' width for a missing glyph, this call gives the font an outdated
        // advance for the same character and size that the check after the assignment would
        // expose.
        Assert.Equal(question, font.Advance('暂', 20));

        // Advances measured before the fallback was set are not kept.
        font.Fallback = cjk;
        Assert.True(font.HasGlyph('暂'));
        Assert.Equal(shipped.Advance('暂', 20), font.Advance('暂', 20), 4);

        using (var log = new LogCapture())
        {
            // The first assignment would close the ring font, cjk, font; the second is a ring of
            // one. A refused assignment logs a message and leaves the previous value, so cjk still
            // has none and font still has cjk.
            cjk.Fallback = font;
            font.Fallback = font;
            Assert.Null(cjk.Fallback);
            Assert.Same(cjk, font.Fallback);
            Assert.Equal(2, log.Count(m => m.Contains("would loop")));
        }
        // A glyph neither has still measures as '?', without running round the chain.
        Assert.False(font.HasGlyph('\uE000'));
        Assert.Equal(question, font.Advance('\uE000', 20));

        // A change further down the chain reaches advances measured through it.
        var middle = Font.FromBytes(shipped.Data.ToArray(), "middle", out _)!;
        // A second Latin copy without a fallback replaces cjk, so the character drops back to the
        // width of '?'. Only middle changes after that, yet font must report the new width.
        font.Fallback = middle;
        Assert.Equal(question, font.Advance('暂', 20));
        middle.Fallback = cjk;
        Assert.Equal(shipped.Advance('暂', 20), font.Advance('暂', 20), 4);

        font.Fallback = null;
        Assert.False(font.HasGlyph('暂'));
        Assert.Equal(question, font.Advance('暂', 20));
    }

    [Fact]
    public void Measuring_chinese_text_allocates_nothing_once_its_characters_were_seen()
    {
        _ = HeadlessHost.Create();
        var (font, _) = Shipped();
        const string text = "状态机 / state machine: 暂停状态";
        // Measured once before the byte count is read, so that anything allocated on first sight
        // of these characters stays out of the result.
        _ = font.MeasureLine(text, 28);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var w = 0f;
        // The widths are summed and checked afterwards, so the calls have a result that is used.
        for (var i = 0; i < 100; i++) w += font.MeasureLine(text, 28) + font.Advance('启', 20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(w > 0);
    }

    [Fact]
    public void Every_chinese_character_in_the_sources_has_a_glyph_in_the_fallback_font()
    {
        _ = HeadlessHost.Create();
        var (_, fallback) = Shipped();
        var root = RepositoryRoot();
        Assert.SkipWhen(root is null, "the repository's sources are not above the test's folder");

        // Keyed by character code, so the failure message is in code order; TryAdd keeps only the
        // first file in which a character was found.
        var missing = new SortedDictionary<int, string>();
        var scanned = 0;
        foreach (var file in SourceFiles(root!))
        {
            scanned++;
            var text = File.ReadAllText(file, Encoding.UTF8);
            // Goes through UTF-16 units. Surrogate halves, D800 to DFFF, lie outside the ranges of
            // IsCjk, so characters above FFFF are not looked up.
            foreach (var c in text)
                if (IsCjk(c) && !fallback.HasOwnGlyph(c)) missing.TryAdd(c, Path.GetRelativePath(root!, file));
        }
        // Without this floor, a walk that found no files would pass with nothing missing.
        Assert.True(scanned > 50, $"only {scanned} source files found under {root}");
        Assert.True(missing.Count == 0,
            "characters without a glyph (run tools/fonts/make-cjk-subset.sh and commit the font): "
            + string.Join(", ", missing.Select(m => $"{(char)m.Key} in {m.Value}")));
    }

    // The ranges tools/fonts/make-cjk-subset.sh collects.
    private static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds both the solution file and an
    /// engine folder. Null at the top of the drive makes the caller skip the test.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "engine"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Walks the tree lazily with its own stack instead of recursion. Build output, git data and
    /// node packages are left out by folder name at any depth, and extensions match
    /// case-sensitively.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string root)
    {
        string[] extensions = [".cs", ".json", ".xml", ".md", ".txt", ".csv"];
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            foreach (var sub in Directory.EnumerateDirectories(dir))
            {
                var name = Path.GetFileName(sub);
                if (name is not ("bin" or "obj" or ".git" or "node_modules")) pending.Push(sub);
            }
            foreach (var file in Directory.EnumerateFiles(dir))
                if (extensions.Contains(Path.GetExtension(file))) yield return file;
        }
    }
}
