/*
 * Loads the automatic door prefab and checks that ButtonSpin can stop and restart its knob.
 */
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class ButtonSpinTests
{
    [Theory]
    [InlineData("Prefabs/Units/AutoDoor")]
    public void The_automatic_door_button_knob_carries_a_spinner_that_the_button_stops_and_starts(string prefab)
    {
        HeadlessHost.Create();
        var unit = EngineObject.Instantiate(Resources.Load<GameObject>(prefab)!);
        var spinner = unit.GetComponentInChildren<SelfRotato>(includeInactive: true);
        Assert.NotNull(spinner);
        Assert.Equal("Knob", spinner!.GameObject.Name);
        // SetSpeedY gets the knob's parent, not the knob, so it has to find the spinner below the
        // transform it is given.
        var button = spinner.Transform.Parent!;
        ButtonSpin.SetSpeedY(button, 0f);
        Assert.Equal(0f, spinner.speedY);
        ButtonSpin.SetSpeedY(button, 150f);
        Assert.Equal(150f, spinner.speedY);
        ButtonSpin.SetSpeedY(null, 10f); // a unit without a button is left alone
    }
}
