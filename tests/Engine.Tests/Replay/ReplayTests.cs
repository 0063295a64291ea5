using System.Globalization;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Replay;

/// <summary>A recorded run replayed into a fresh world: every kind of input arrives on the same frame, the clocks and the random stream follow.</summary>
public sealed class ReplayTests
{
    /// <summary>Writes down, every frame, what the game would see of the input, the clocks and the random stream.</summary>
    private sealed class Witness : Component
    {
        public static readonly List<string> Lines = [];

        protected internal override void Update() => Lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{Time.FrameCount} {Time.RealtimeSinceStartup:R} {Engine.Input.GetKeyDown(KeyCode.Space)} {Engine.Input.GetMouseButtonDown(0)} {Engine.Input.MousePosition} " +
            $"{Engine.Input.GetGamepadButtonDown(GamepadButton.A)} {Engine.Input.LeftStick} {Engine.Input.IsFocused} {Screen.Width}x{Screen.Height} fullscreen={Screen.FullScreen} {RunRandom.Next(1000)}"));

        protected internal override void OnApplicationFocus(bool focus) => Lines.Add($"focus {focus} at {Time.FrameCount}");

        protected internal override void OnApplicationPause(bool pause) => Lines.Add($"pause {pause} at {Time.FrameCount}");
    }

    /// <summary>What a host might write on frame <paramref name="i"/>: keys, pointer, pad, focus, a resize, an uneven frame time.</summary>
    private static float Drive(InputState input, int i)
    {
        input.SetKey(KeyCode.Space, i % 7 < 2);
        input.SetKey(KeyCode.F11, i is 30 or 31);
        input.SetPointer(new Vector2(i * 3, 100 - i));
        input.SetMouseButton(0, i % 11 == 3);
        input.SetGamepadConnected(i > 5);
        input.SetGamepadButton(GamepadButton.A, i % 13 == 8);
        input.SetGamepadAxis(GamepadAxis.LeftX, MathF.Sin(i * 0.2f));
        input.SetWindow(i < 40 ? 1280 : 1600, i < 40 ? 720 : 900, focused: i is < 20 or > 25, minimised: i is > 50 and < 55);
        return 0.01f + i % 5 * 0.004f;
    }

    [Fact]
    public void A_replayed_run_sees_every_key_button_pad_focus_size_clock_and_random_number_on_the_frame_the_recording_did()
    {
        var file = Path.Combine(Path.GetTempPath(), "replay-" + Guid.NewGuid().ToString("N") + ".hgrec");
        Witness.Lines.Clear();
        var host = HeadlessHost.Create();
        var recorder = InputRecorder.Start(host.World, file, new RecordingHeader { Seed = 77 });
        recorder.CheckpointEvery = 1;
        new GameObject("witness").AddComponent<Witness>();
        for (var i = 0; i < 80; i++) host.World.Tick(Drive(host.World.Input, i));
        host.World.Shutdown();
        var recorded = Witness.Lines.ToList();
        Assert.Contains("focus False at 21", recorded);
        Assert.Contains("pause True at 52", recorded);
        Assert.Contains("fullscreen=True", recorded[^1]); // F11 on frame 31 left the window in fullscreen
        Assert.Contains("fullscreen=False", recorded[0]);

        Witness.Lines.Clear();
        var again = HeadlessHost.Create();
        using var replayer = InputReplayer.Start(again.World, RecordingReader.Open(file));
        new GameObject("witness").AddComponent<Witness>();
        // The host goes on writing input of its own and measuring its own frame time: the recording wins.
        while (!again.World.QuitRequested)
        {
            again.World.Input.SetKey(KeyCode.Space, true);
            again.World.Input.SetWindow(640, 360, false);
            again.World.Tick(0.05f);
        }
        again.World.Shutdown();
        Assert.Null(replayer.Failure);
        Assert.Equal(81, replayer.CheckpointsMatched);
        Assert.Equal(recorded, Witness.Lines);
        File.Delete(file);
    }
}
