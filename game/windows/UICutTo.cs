using System.Collections;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The transition window: every level change goes through it. It optionally fades its curtain in,
/// posts the level-change event, then fades the curtain out (or closes at once).
/// </summary>
public class UICutTo : UIBase
{
    public Image? curtain;

    public override UIType UIType => UIType.LoadingUI;

    /// <summary>The entry point of every level change.</summary>
    public static void UICutToNext(EventMessageArgs eventMessageArgs, bool showCutTo)
    {
        var window = GameMain.Ins?.UIMgr?.CreateUIByPath<UICutTo>(UIResourcePath.UICutTo, true);
        if (window is null)
        {
            Log.Error("The transition window could not be opened; the level does not change.");
            return;
        }
        window.StartCoroutine(window.DoAni(eventMessageArgs, showCutTo));
    }

    public void DoA(EventMessageArgs eventMessageArgs, bool showCutTo) => StartCoroutine(DoAni(eventMessageArgs, showCutTo));

    public IEnumerator DoAni(EventMessageArgs eventMessageArgs, bool showCutTo)
    {
        if (showCutTo)
        {
            ClosePurdah();
            yield return new WaitForSeconds(0.7f);
        }
        else
        {
            yield return new WaitForSeconds(0f);
        }
        try
        {
            EventManager.PostEvent(DefineVales.Event_OpenPurdah_Key, eventMessageArgs, false);
        }
        catch (Exception e)
        {
            // The curtain must never stay up: a failed level change still opens it and closes the window.
            Log.Exception(e, "The level change failed");
        }
        if (showCutTo) OpenPurdah();
        else Close();
    }

    /// <summary>Fades the curtain to opaque over 0.5 s.</summary>
    public void ClosePurdah()
    {
        if (curtain is null) return;
        curtain.GameObject.SetActive(true);
        curtain.DOFade(1f, 0.5f);
    }

    /// <summary>Fades the curtain to transparent over 0.8 s, then closes the window.</summary>
    public void OpenPurdah()
    {
        if (curtain is null)
        {
            Close();
            return;
        }
        curtain.GameObject.SetActive(true);
        curtain.DOFade(0f, 0.8f).OnComplete(Close);
    }
}
