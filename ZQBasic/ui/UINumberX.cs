using System.Numerics;
using Engine;

namespace ZQBasic.UI;

/// <summary>
/// A number drawn in a row of digit images that grows as needed, <see cref="space"/> apart,
/// aligned to the right (the last digit at x 0), the centre or the left (the first digit at x 0).
/// The images are the node's children at first, new ones are made when the value needs more.
/// </summary>
public class UINumberX : UINumBase
{
    public enum AlignType
    {
        rihgt = 0,
        center = 1,
        left = 2,
    }

    public AlignType align;
    public NumFont? font;
    public float space;
    public List<Image?> numbers = [];
    public bool inited;

    [SerializeField] private long _value = long.MinValue;

    private readonly List<long> _digits = [];

    public override long Value
    {
        get => _value;
        set
        {
            if (value == _value) return;
            _value = value;
            SetNum(value);
        }
    }

    private void Init()
    {
        if (inited) return;
        inited = true;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) numbers.Add(t.GetChild(i).GameObject.GetComponent<Image>());
    }

    private void SetNum(long num)
    {
        Init();
        splitNum(Math.Max(0, num), _digits);
        var n = _digits.Count;
        for (var i = 0; i < n; i++)
        {
            Image img;
            if (i < numbers.Count)
            {
                var have = numbers[i];
                if (Alive(have)) img = have;
                else numbers[i] = img = CreatImgae(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                img = CreatImgae(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                numbers.Add(img);
            }
            var x = align switch
            {
                AlignType.rihgt => space * (i + 1 - n),
                AlignType.center => space * (i - (0.5f * n - 0.5f)),
                _ => space * i,
            };
            img.Enabled = true;
            img.Transform.LocalPosition = new Vector3(x, 1f, 1f);
            img.Sprite = Alive(font) ? font.NumSprite(_digits[i]) : null;
            img.SetNativeSize();
        }
        for (var i = n; i < numbers.Count; i++)
        {
            var extra = numbers[i];
            if (Alive(extra)) extra.Enabled = false;
        }
    }

    private Image CreatImgae(string name)
    {
        var go = GameObject.CreateUI(name, Transform);
        go.Layer = GameObject.Layer;
        go.Transform.LocalScale = Vector3.One;
        go.AddComponent<CanvasRenderer>();
        return go.AddComponent<Image>();
    }
}
