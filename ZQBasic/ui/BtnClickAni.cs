using System.Numerics;
using Engine;

namespace ZQBasic.UI;

/// <summary>
/// A press-and-release animation for a button. Mode 1 fades a highlight in while pressed and out
/// at the release; mode 2 shrinks the button while pressed, overshoots at the release and settles.
/// </summary>
public class BtnClickAni : Component
{
    public RectTransform? btnbg;
    public Transform? scaleBtn;
    public CanvasGroup? canvasGroup;
    public int state = 1;
    public Vector2 scoleValue = new(1.2f, 0.8f);
    [NonSerialized] public Tweener a;

    private Action? _settle;
    private UIPointerListener? _listener;

    protected override void Start()
    {
        if (state == 1 && Alive(btnbg)) canvasGroup = btnbg.GameObject.GetComponent<CanvasGroup>();
        _listener = UIPointerListener.Get(GameObject);
        _listener.onDown += OnPress;
        _listener.onUp += OnRelease;
        _settle = Settle;
    }

    protected override void OnDestroy()
    {
        a.Kill();
        if (!Alive(_listener)) return;
        _listener.onDown -= OnPress;
        _listener.onUp -= OnRelease;
    }

    private void OnPress(PointerEventData _)
    {
        a.Kill();
        if (state == 2)
        {
            a = ScaleNode().DOScale(scoleValue.Y, 0.4f);
        }
        else if (state == 1)
        {
            if (Alive(btnbg)) btnbg.LocalScale = Vector3.One;
            if (!Alive(canvasGroup)) return;
            canvasGroup.Alpha = 0f;
            a = canvasGroup.DOFade(1f, 0.8f);
        }
    }

    private void OnRelease(PointerEventData _)
    {
        a.Kill();
        if (state == 2)
        {
            a = ScaleNode().DOScale(scoleValue.X, 0.3f).OnComplete(_settle);
        }
        else if (state == 1 && Alive(canvasGroup))
        {
            a = canvasGroup.DOFade(0f, 0.3f);
        }
    }

    // The settling tween is kept too, so a press during it stops it instead of fighting it.
    private void Settle() => a = ScaleNode().DOScale(1f, 0.2f);

    private Transform ScaleNode()
    {
        if (!Alive(scaleBtn)) scaleBtn = Transform;
        return scaleBtn;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        a.Kill();
        if (state == 2) ScaleNode().LocalScale = Vector3.One;
        else if (state == 1 && Alive(canvasGroup)) canvasGroup.Alpha = 0f;
    }
}
