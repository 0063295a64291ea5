using Engine;

namespace ZQBasic.UI;

/// <summary>A number drawn in a fixed row of digit images, aligned to the right or the left of the row.</summary>
public class UINumber : UINumBase
{
    public enum AlignType
    {
        rihgt = 0,
        left = 1,
    }

    public AlignType align;
    public NumFont? font;
    public List<Image?> numbers = [];
    public bool showZreo;

    // The smallest value is never shown (negatives draw as 0), so the first write always redraws.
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

    private void SetNum(long num)
    {
        splitNum(Math.Max(0, num), _digits);
        var slots = numbers.Count;
        var n = Math.Min(_digits.Count, slots);
        if (align == AlignType.rihgt)
        {
            var lead = slots - n;
            for (var i = 0; i < lead; i++)
            {
                if (showZreo) Show(numbers[i], 0);
                else Hide(numbers[i]);
            }
            for (var j = 0; j < n; j++) Show(numbers[lead + j], _digits[j]);
        }
        else
        {
            for (var j = 0; j < n; j++) Show(numbers[j], _digits[j]);
            for (var i = n; i < slots; i++) Hide(numbers[i]);
        }
    }

    private void Show(Image? slot, long digit)
    {
        if (!Alive(slot)) return;
        slot.GameObject.SetActive(true);
        slot.Sprite = Alive(font) ? font.NumSprite(digit) : null;
    }

    private static void Hide(Image? slot)
    {
        if (Alive(slot)) slot.GameObject.SetActive(false);
    }
}
