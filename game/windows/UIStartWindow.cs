using Engine;
using ZQBasic.UI;

/// <summary>The start screen above the lobby: its play button shrinks it away and uncovers the lobby.</summary>
public class UIStartWindow : UIBase
{
    public Button? play;
    public RectTransform? tween;

    public override UIType UIType => UIType.LoadingUI;

    protected override void Start()
    {
        play?.OnClick.AddListener(() =>
        {
            // Return pressed twice while it shrinks must not start a second close.
            play.Interactable = false;
            Transform.DOScale(0f, 0.3f).OnComplete(Close);
        });
        tween?.DOScale(1.1f, 0.6f).SetLoops(-1, LoopType.Yoyo);
    }
}
