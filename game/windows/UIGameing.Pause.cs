using Engine;

/// <summary>
/// The HUD's part in pausing and in showing the controls: what pauses play, the on-screen joystick
/// that follows the device in use, and the controls hint that goes once the child moves.
/// </summary>
public partial class UIGameing
{
    private bool _hintDismissed;

    /// <summary>Whether the pause menu is up.</summary>
    public static bool IsPaused => GameMain.Ins?.UIMgr?.GetUIByPath(UIResourcePath.UIPause) is not null;

    /// <summary>Play can pause while the level runs and no level change is under way (its curtain runs on game time).</summary>
    private static bool CanPause()
    {
        var ui = GameMain.Ins?.UIMgr;
        return ui is not null && HushgoGameMgr.Instance.CurGame?.curGameState == GameState.Gameing
            && ui.GetUIByPath(UIResourcePath.UICutTo) is null && !IsPaused;
    }

    /// <summary>Opens the pause menu (which stops the game's time), letting go of every steering input first.</summary>
    public void Pause()
    {
        if (!CanPause()) return;
        joysticksPanel?.ReleaseInput();
        EventSystem.Current.CancelPointer();
        isInput = false;
        GameMain.Ins?.UIMgr?.CreateUIByPath(UIResourcePath.UIPause, true);
    }

    public void OnCancel(NavigationEventData eventData) => Pause();

    private void FollowPauseKeys()
    {
        if (IsPaused) return;
        if (!Input.IsFocused || Input.GetGamepadButtonDown(GamepadButton.Start) || Input.GetKeyDown(KeyCode.P)) Pause();
    }

    /// <summary>The on-screen joystick shows while the pointer steers and hides while the keys or the gamepad do.</summary>
    private void FollowDevice()
    {
        if (joystickLook is null) return;
        var device = Input.LastDevice;
        var alpha = device is InputDevice.Keyboard or InputDevice.Gamepad ? 0f : 1f;
        if (joystickLook.Alpha != alpha) joystickLook.Alpha = alpha;
    }

    /// <summary>The controls hint has done its work once the child moved.</summary>
    private void DismissHint()
    {
        if (_hintDismissed) return;
        _hintDismissed = true;
        controlsHint?.Dismiss();
    }
}
