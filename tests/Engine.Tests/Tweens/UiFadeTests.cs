/*
 * Runs alpha fades on an image, a label and a canvas group side by side, and destroys the label
 * while its fade is still running.
 */
using Xunit;

namespace Engine.Tests.Tweens;

public sealed class UiFadeTests
{
    [Fact]
    public void Images_labels_and_groups_fade_and_a_destroyed_graphic_ends_its_fade_quietly()
    {
        var host = HeadlessHost.Create(0.1f);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var image = GameObject.CreateUI("img", canvas.Transform).AddComponent<Image>();
        var label = GameObject.CreateUI("txt", canvas.Transform).AddComponent<Label>();
        var group = canvas.AddComponent<CanvasGroup>();
        image.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        label.DOFade(0f, 1f).SetEase(Ease.Linear);
        group.Alpha = 0f;
        group.DOFade(1f, 0.5f).SetEase(Ease.Linear);
        // Three steps make 0.3 s of the image's 0.5 s fade, so an opaque start gives about 1 - 0.6
        // = 0.4. Six steps pass its end.
        host.Step(3);
        Assert.InRange(image.Color.A, 0.35f, 0.65f);
        host.Step(3);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(1f, group.Alpha);
        EngineObject.DestroyImmediate(label.GameObject);
        host.Step(10); // the label's fade must end without touching the destroyed label
        Assert.True(label.IsDestroyed);
    }
}
