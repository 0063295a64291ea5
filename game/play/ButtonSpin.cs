using Engine;

/// <summary>Sets the vertical spin speed of the spinner on a button or below it; a button without one is left alone.</summary>
public static class ButtonSpin
{
    public static void SetSpeedY(Transform? button, float degreesPerSecond)
    {
        if (!EngineObject.Alive(button)) return;
        if (button.GameObject.GetComponentInChildren<SelfRotato>(includeInactive: true) is { } spinner) spinner.speedY = degreesPerSecond;
    }
}
