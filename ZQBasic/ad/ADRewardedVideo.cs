namespace ZQBasic.AD;

/// <summary>A rewarded video: succeeds only when the adapter reported the reward before the close.</summary>
public abstract class ADRewardedVideo : ADBase
{
    /// <summary>The reward was earned during this play.</summary>
    public bool _complete;

    protected void PlayResult(bool complete) => _complete = complete;

    protected override void OnClose()
    {
        if (!IsPlaying) return;
        base.OnClose();
        __SendResult(_complete ? null : "no play complete");
        _complete = false;
    }
}
