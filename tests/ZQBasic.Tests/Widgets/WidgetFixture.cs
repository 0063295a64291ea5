using System.Numerics;
using Engine;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

/// <summary>A fresh world with a root canvas at one pixel per unit and a digit font whose pictures differ in width (digit d is 10 + d wide).</summary>
public sealed class WidgetFixture
{
    public WidgetFixture()
    {
        Host = HeadlessHost.Create();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = ScaleMode.ConstantPixelSize;
        canvas.AddComponent<GraphicRaycaster>();
        Canvas = canvas.RectTransform!;
        Font = canvas.AddComponent<NumFont>();
        for (var d = 0; d < 10; d++)
        {
            Digits[d] = new Sprite(new Texture2D(10 + d, 20)) { Name = "d" + d };
            Font.SetSprite(d.ToString(System.Globalization.CultureInfo.InvariantCulture), Digits[d]);
        }
    }

    public HeadlessHost Host { get; }

    public RectTransform Canvas { get; }

    public NumFont Font { get; }

    public Sprite[] Digits { get; } = new Sprite[10];

    public GameObject Node(string name, Transform? parent = null, Vector2? size = null)
    {
        var go = GameObject.CreateUI(name, parent ?? Canvas);
        if (size is { } s) go.RectTransform!.SizeDelta = s;
        return go;
    }

    /// <summary>The digit a slot shows, or −1 for no picture.</summary>
    public int DigitOf(Image img) => Array.IndexOf(Digits, img.Sprite);
}
