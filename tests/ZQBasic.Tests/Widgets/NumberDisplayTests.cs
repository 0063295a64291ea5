/*
 * Checks the number widgets from the digit split up to the finished rows. UINumBase.splitNum
 * yields the digits, NumFont maps each digit to a sprite, and two kinds of row show them: UINumber
 * fills a fixed list of slots, while UINumberX makes and reuses images as the number grows. The
 * row helpers set alignment and font before a test writes Value, since that write does the
 * drawing. Results are read back by finding which of the fixture's sprites an image holds.
 */
using System.Numerics;
using Engine;
using Xunit;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

public sealed class NumberDisplayTests
{
    /// <summary>
    /// Zero must give one digit and not an empty array, and the largest long must come through with
    /// all 19 digits.
    /// </summary>
    [Theory]
    [InlineData(0L, new long[] { 0 })]
    [InlineData(7L, new long[] { 7 })]
    [InlineData(120L, new long[] { 1, 2, 0 })]
    [InlineData(9223372036854775807L, new long[] { 9, 2, 2, 3, 3, 7, 2, 0, 3, 6, 8, 5, 4, 7, 7, 5, 8, 0, 7 })]
    public void Numbers_split_into_their_decimal_digits_most_significant_first(long num, long[] digits) =>
        Assert.Equal(digits, UINumBase.splitNum(num));

    [Fact]
    public void Digit_pictures_are_set_by_their_one_character_name_only_and_cleared_on_destroy()
    {
        var f = new WidgetFixture();
        Assert.Null(f.Font.NumSprite(10));
        Assert.Null(f.Font.NumSprite(-1));
        // Neither name is a single character, though " 3" would parse as the number 3. Both calls
        // offer the picture of 0, so a wrongly accepted name would show up as digit 3 losing its
        // own picture.
        f.Font.SetSprite("10", f.Digits[0]);
        f.Font.SetSprite(" 3", f.Digits[0]);
        Assert.Same(f.Digits[3], f.Font.NumSprite(3));
        EngineObject.DestroyImmediate(f.Font);
        Assert.Null(f.Font.NumSprite(3));
    }

    /// <summary>
    /// Builds a row whose slots exist before any value is written; the returned array holds the
    /// same images as num.numbers, in order from left to right.
    /// </summary>
    private static (UINumber num, Image[] slots) FixedRow(WidgetFixture f, int count, UINumber.AlignType align, bool showZero)
    {
        var row = f.Node("Row");
        var num = row.AddComponent<UINumber>();
        num.align = align;
        num.showZreo = showZero;
        num.font = f.Font;
        var slots = new Image[count];
        for (var i = 0; i < count; i++)
        {
            slots[i] = f.Node("s" + i, row.Transform).AddComponent<Image>();
            num.numbers.Add(slots[i]);
        }
        return (num, slots);
    }

    // Each slot as its digit, "-" when hidden.
    private static string Shown(WidgetFixture f, Image[] slots) =>
        string.Concat(slots.Select(s => s.GameObject.ActiveSelf ? f.DigitOf(s).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

    /// <summary>
    /// With four slots, 25 becomes "--25" or "0025" on the right, but zero filling has no effect on
    /// the left. 123456 keeps its leading digits and loses the last two. A negative value is drawn
    /// as 0, while Value still returns -42.
    /// </summary>
    [Theory]
    [InlineData(UINumber.AlignType.rihgt, false, 25L, "--25")]
    [InlineData(UINumber.AlignType.rihgt, true, 25L, "0025")]
    [InlineData(UINumber.AlignType.left, false, 25L, "25--")]
    [InlineData(UINumber.AlignType.left, true, 25L, "25--")]
    [InlineData(UINumber.AlignType.rihgt, false, 123456L, "1234")]
    [InlineData(UINumber.AlignType.left, false, 123456L, "1234")]
    [InlineData(UINumber.AlignType.rihgt, false, -42L, "---0")]
    [InlineData(UINumber.AlignType.left, true, 0L, "0---")]
    public void A_fixed_row_aligns_its_digits_and_hides_or_zero_fills_the_rest(UINumber.AlignType align, bool showZero, long value, string shown)
    {
        var f = new WidgetFixture();
        var (num, slots) = FixedRow(f, 4, align, showZero);
        num.Value = value;
        Assert.Equal(shown, Shown(f, slots));
        Assert.Equal(value, num.Value);
    }

    [Fact]
    public void A_fixed_row_redraws_only_when_the_value_changes_and_shows_again_slots_hidden_before()
    {
        var f = new WidgetFixture();
        var (num, slots) = FixedRow(f, 4, UINumber.AlignType.rihgt, false);
        num.Value = 5;
        // Removing the picture by hand leaves a mark: writing 5 again must not bring it back.
        slots[3].Sprite = null;
        num.Value = 5;
        Assert.Null(slots[3].Sprite);
        // Needs all four slots, three of which were hidden for the value 5.
        num.Value = 1234;
        Assert.Equal("1234", Shown(f, slots));
    }

    private static (UINumberX num, GameObject row) GrowingRow(WidgetFixture f, UINumberX.AlignType align)
    {
        var row = f.Node("Row");
        // Differs from a default layer so that the images the row creates can be seen to take it
        // over.
        row.Layer = 5;
        var num = row.AddComponent<UINumberX>();
        num.align = align;
        num.space = 30;
        num.font = f.Font;
        return (num, row);
    }

    /// <summary>
    /// Three digits 30 apart span 60, so the first one sits at -60 when the last is held at 0, at
    /// -30 when centred, and at 0 when the row grows to the right.
    /// </summary>
    [Theory]
    [InlineData(UINumberX.AlignType.rihgt, new float[] { -60, -30, 0 })]
    [InlineData(UINumberX.AlignType.center, new float[] { -30, 0, 30 })]
    [InlineData(UINumberX.AlignType.left, new float[] { 0, 30, 60 })]
    public void A_growing_row_places_its_digits_space_apart_by_alignment(UINumberX.AlignType align, float[] xs)
    {
        var f = new WidgetFixture();
        var (num, row) = GrowingRow(f, align);
        num.Value = 305;
        Assert.Equal(3, num.numbers.Count);
        for (var i = 0; i < 3; i++)
        {
            var img = num.numbers[i]!;
            Assert.Equal(new Vector3(xs[i], 1, 1), img.Transform.LocalPosition);
            Assert.Same(row.Transform, img.Transform.Parent);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), img.GameObject.Name);
            Assert.Equal(5, img.GameObject.Layer);
            Assert.NotNull(img.GameObject.GetComponent<CanvasRenderer>());
        }
        Assert.Equal([3, 0, 5], num.numbers.Select(i => f.DigitOf(i!)));
        // Digit 3 has a picture 13 wide and 20 high, so the image has taken the size of its
        // sprite.
        Assert.Equal(new Vector2(13, 20), num.numbers[0]!.RectTransform!.SizeDelta);
    }

    [Fact]
    public void A_growing_row_uses_its_children_replaces_missing_images_and_disables_unused_ones()
    {
        var f = new WidgetFixture();
        var (num, row) = GrowingRow(f, UINumberX.AlignType.left);
        var first = f.Node("a", row.Transform).AddComponent<Image>();
        // This child has no Image, so index 1 must be served by a new object named after its
        // index.
        f.Node("no image", row.Transform);
        var third = f.Node("c", row.Transform).AddComponent<Image>();
        var fourth = f.Node("d", row.Transform).AddComponent<Image>();

        num.Value = 305;
        Assert.True(num.inited);
        Assert.Equal(4, num.numbers.Count);
        Assert.Same(first, num.numbers[0]);
        Assert.Equal("1", num.numbers[1]!.GameObject.Name);
        Assert.Same(third, num.numbers[2]);
        // Unused images are switched off through Enabled here; the fixed row hides the whole
        // object instead.
        Assert.False(fourth.Enabled);

        var made = num.numbers[1];
        num.Value = 7;
        Assert.Equal(4, num.numbers.Count);
        Assert.Same(made, num.numbers[1]);
        // Going from three digits to one keeps all four entries and only disables the spare ones,
        // so a longer number can use them again.
        Assert.Equal([true, false, false, false], num.numbers.Select(i => i!.Enabled));
        Assert.Equal(7, f.DigitOf(first));

        // A destroyed image is replaced, and children added later are not collected again.
        EngineObject.DestroyImmediate(first.GameObject);
        f.Node("late", row.Transform).AddComponent<Image>();
        num.Value = 99999;
        // Five digits need one image more than the four entries. The list ends at five with a new
        // "4", not the "late" child, and the destroyed entry is replaced in place by a new "0".
        Assert.Equal(5, num.numbers.Count);
        Assert.Equal("0", num.numbers[0]!.GameObject.Name);
        Assert.Equal("4", num.numbers[4]!.GameObject.Name);
        Assert.All(num.numbers, i => Assert.True(i!.Enabled));
    }

    [Fact]
    public void A_growing_row_shows_zero_for_negative_values_and_draws_the_first_write_whatever_it_is()
    {
        var f = new WidgetFixture();
        var (num, _) = GrowingRow(f, UINumberX.AlignType.rihgt);
        Assert.Empty(num.numbers);
        // Zero is also the starting value of a long, so a mere check for change could skip this
        // write and leave the row empty.
        num.Value = 0;
        Assert.Single(num.numbers);
        num.Value = -12;
        Assert.Single(num.numbers);
        // The single image is reused: -12 is drawn as one 0, not as two digits.
        Assert.Equal(0, f.DigitOf(num.numbers[0]!));
    }
}
