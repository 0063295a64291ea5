using System.Numerics;
using Engine;

namespace ZQBasic.UI;

/// <summary>
/// The toast: one line of text that drifts up and fades (2.5 s) or pops in and vanishes (1.25 s).
/// Closing hides it for reuse.
/// </summary>
public class UISimpleMsg : UIBase
{
    public Label? TextMsgShow;
    public RectTransform? MainPanel;
    public Image? TextBg;
    public bool moveUp = true;
    public string msg = "";
    public float animTime = 2f;

    public override UIType UIType => UIType.WarningUI;

    public override int CloseType => 1;

    public void Init(string msg, bool isMoveUp)
    {
        moveUp = isMoveUp;
        this.msg = msg;
        if (TextMsgShow is not null) TextMsgShow.Text = msg;
        PlayShow();
    }

    private void PlayShow()
    {
        if (MainPanel is null) return;
        if (moveUp)
        {
            MainPanel.DOLocalMoveY(200f, 1f).OnComplete(() =>
            {
                TextBg?.DOFade(0f, 1f).SetDelay(1f);
                if (TextMsgShow is not null) TextMsgShow.DOFade(0f, 1f).SetDelay(0.5f).OnComplete(Close);
                else Close();
            });
        }
        else
        {
            if (TextBg?.RectTransform is { } bg) bg.AnchoredPosition = Vector2.Zero;
            MainPanel.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
            MainPanel.DOScale(1f, 0.25f).SetEase(Ease.OutBack).OnComplete(() =>
                MainPanel.DOScale(1f, 1f).OnComplete(Close));
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        OnRelease();
    }

    public void OnRelease()
    {
        // The background's fade outlasts the text's by half a second; it must not go on into the next show.
        if (TextBg is not null) Tween.Kill(TextBg);
        if (TextMsgShow is not null)
        {
            Tween.Kill(TextMsgShow);
            TextMsgShow.Text = "";
            if (TextMsgShow.RectTransform is { } rt) rt.SizeDelta = new Vector2(0, rt.SizeDelta.Y);
            TextMsgShow.Color = TextMsgShow.Color with { A = 1f };
        }
        if (MainPanel is not null)
        {
            Tween.Kill(MainPanel);
            MainPanel.LocalPosition = Vector3.Zero;
        }
        moveUp = true;
        msg = "";
        animTime = 2f;
        if (TextBg is not null) TextBg.Color = TextBg.Color with { A = 1f };
    }
}
