/*
 * Remembers a fraction and pushes it to the image's fill only when it changes; the caller sets the
 * text separately.
 */
using Engine;

namespace ZQBasic.UI;

/// <summary>A filled image showing a fraction, with an optional text beside it.</summary>
public class ProgressBar : Component
{
    public Image? _value;
    public Label? _num;
    /// <summary>
    /// Starts at -1 so that a first Progress of 0 still counts as a change.
    /// </summary>
    public float _progress = -1f;

    public float Progress
    {
        get => _progress;
        set
        {
            if (value == _progress) return;
            _progress = value;
            if (Alive(_value)) _value.FillAmount = value;
        }
    }

    public void SetText(string v)
    {
        if (Alive(_num)) _num.Text = v;
    }

    protected override void OnDestroy()
    {
        if (Alive(_value)) _value.Sprite = null;
    }
}
