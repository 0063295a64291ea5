/*
 * Drives an InputField through a headless host, as a player would with clicks, typed text and
 * keys. Both tests start from the same small canvas, which has the field, its two labels and a box
 * outside it. Input is set on the world first and takes effect in the next step, and the field
 * takes text only after a click has started editing.
 */
using Xunit;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    private sealed record Setup(HeadlessHost Host, InputField Field, Label Text, Label Hint, Image Elsewhere);

    private static Setup Make()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var face = UiFixture.Box("Field", canvas.Transform, 100, 100, 300, 60);
        var field = face.GameObject.AddComponent<InputField>();
        var text = UiFixture.Stretch("Text", face.Transform).GameObject.AddComponent<Label>();
        var hint = UiFixture.Stretch("Hint", face.Transform).GameObject.AddComponent<Label>();
        hint.Text = "Type a name";
        // The labels are children stretched over the face and would be hit before it, so they are
        // taken out of raycasting.
        text.RaycastTarget = hint.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        var elsewhere = UiFixture.Box("Elsewhere", canvas.Transform, 600, 100, 100, 60);
        host.Step();
        return new Setup(host, field, text, hint, elsewhere);
    }

    /// <summary>
    /// The text is cleared after the step, since otherwise the next step would type it again.
    /// </summary>
    private static void Type(HeadlessHost host, string text)
    {
        host.World.Input.TypedText = text;
        host.Step();
        host.World.Input.TypedText = "";
    }

    /// <summary>
    /// The second step lets the release be seen, so a later press of the same key counts as new.
    /// </summary>
    private static void Press(HeadlessHost host, KeyCode key)
    {
        host.World.Input.SetKey(key, true);
        host.Step();
        host.World.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void A_click_starts_editing_and_typing_backspace_and_Enter_edit_the_text()
    {
        var s = Make();
        var ended = new List<string>();
        s.Field.OnEndEdit.AddListener(() => ended.Add(s.Field.Text));
        Assert.True(s.Hint.Enabled);

        Type(s.Host, "ignored");
        Assert.Equal("", s.Field.Text); // not editing yet
        s.Host.Click(s.Field.GameObject);
        Assert.True(s.Field.IsEditing);
        Assert.False(s.Hint.Enabled);
        // The escape takes exactly four hex digits, so the last "a" is ordinary text after the
        // control character.
        Type(s.Host, "Ann\u0007a");
        Assert.Equal("Anna", s.Field.Text); // control characters are not text
        // Only the start is compared, because the label also shows a caret during editing.
        Assert.StartsWith("Anna", s.Text.Text);
        Press(s.Host, KeyCode.Backspace);
        Assert.Equal("Ann", s.Field.Text);
        Press(s.Host, KeyCode.Enter);
        Assert.False(s.Field.IsEditing);
        Assert.Equal("Ann", s.Text.Text); // no caret once editing ends
        Assert.Equal(["Ann"], ended);
    }

    [Fact]
    public void The_limit_and_the_filter_bound_what_is_typed_and_a_press_elsewhere_ends_editing()
    {
        var s = Make();
        s.Field.CharacterLimit = 5;
        s.Field.CharacterFilter = char.IsLetter;
        s.Host.Click(s.Field.GameObject);
        // The filter drops "1" without using up the limit, so five letters still fit and "f" and
        // "g" are cut off.
        Type(s.Host, "ab1cdefg");
        Assert.Equal("abcde", s.Field.Text);

        s.Host.Click(s.Elsewhere.GameObject);
        Assert.False(s.Field.IsEditing);
        Press(s.Host, KeyCode.Backspace);
        Assert.Equal("abcde", s.Field.Text);
    }
}
