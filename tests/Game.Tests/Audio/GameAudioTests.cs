/*
 * Plays short pieces of the game and checks which clips the audio manager sounds, and how loudly.
 * Run starts a game at a stored level with known volumes, WalkTo moves the player onto triggers,
 * and Sounding searches the manager's sources for a clip at an expected volume. The event test
 * picks its action by a text label, the music test follows one game from lobby to win, and the
 * last test loads the clips without a game.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>
/// The game's sounds through the audio manager on the engine's silent device: each event asks for
/// its clip at the player's volume, and the music follows the game.
/// </summary>
public sealed class GameAudioTests
{
    /// <summary>
    /// The products differ, 0.5 * 0.8 = 0.4 for effects and 0.5 * 0.6 = 0.3 for music, so a clip
    /// played at the wrong kind of volume is noticed.
    /// </summary>
    private const float Master = 0.5f, Music = 0.6f, Effects = 0.8f;

    /// <summary>
    /// The caller owns the returned run and must dispose of it.
    /// </summary>
    private static GameRun Run(int level)
    {
        var run = new GameRun(storedLevel: level);
        GameSettings.Current.MasterVolume = Master;
        GameSettings.Current.MusicVolume = Music;
        GameSettings.Current.EffectsVolume = Effects;
        return run;
    }

    /// <summary>Whether a source of the manager sounds <paramref name="clip"/> now, at <paramref name="volume"/>.</summary>
    private static bool Sounding(GameRun run, string clip, float volume) =>
        run.Audio.asDic.TryGetValue(clip, out var list) &&
        list.Any(s => s.IsPlay && MathF.Abs(s.mAS!.Volume - volume) < 1e-3f);

    private static void WalkTo(GameRun run, Vector3 at)
    {
        // Only x and z of the target matter; the player is put at height 0. The steps that follow
        // give the triggers time to notice.
        run.Levels.Player!.m_Rig!.Teleport(at with { Y = 0 });
        run.Host.Step(3);
    }

    private static Vector3 TriggerOf(UnitBase unit) => unit.trigger!.Transform.Position;

    /// <summary>
    /// The text in each row must match a case label in the test exactly, and the level must contain
    /// the unit that the case looks up. With no matching case nothing would happen and the final
    /// check would fail.
    /// </summary>
    public static TheoryData<int, string, string> Events => new()
    {
        { 1, "the child walks", GameSounds.FootstepLeft },
        { 2, "gold is picked up", GameSounds.PickUp },
        { 1, "the key door opens", GameSounds.DoorOpen },
        { 2, "the automatic door opens", GameSounds.DoorOpen },
        { 2, "the television is switched on", GameSounds.TvOn },
        { 3, "the robot is touched", GameSounds.RobotCall },
        { 1, "the child reaches the car", GameSounds.Win },
        { 1, "the child is caught", GameSounds.Alarm },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_game_event_asks_the_audio_manager_for_its_sound_with_the_effects_volume(int level, string happening, string sound)
    {
        using var run = Run(level);
        run.StartPlaying();
        // Without this check a sound that was already playing could pass for the result of the
        // event.
        Assert.False(Sounding(run, sound, Master * Effects), $"{sound} sounds before {happening}");
        switch (happening)
        {
            case "the child walks":
                run.Host.World.Input.SetKey(KeyCode.D, true);
                // Stops at the first step where the footstep sounds, because a short clip may be
                // over by the end of a fixed wait; 40 steps is the limit.
                for (var i = 0; i < 40 && !Sounding(run, sound, Master * Effects); i++) run.Host.Step();
                break;
            case "gold is picked up":
                WalkTo(run, TriggerOf(GameObject.FindObjectsOfType<Unit_PickUpProp>().Single(u => u.unitType == UnitType.Gold)));
                break;
            case "the key door opens":
                // The key has to be fetched before the door's button is touched.
                WalkTo(run, TriggerOf(GameObject.FindObjectsOfType<Unit_PickUpProp>().Single(u => u.unitType == UnitType.Key)));
                run.Host.Advance(0.6f); // the pick-up sound dies away
                WalkTo(run, GameObject.FindObjectOfType<KeyDoor>()!.button!.Transform.Position);
                break;
            case "the automatic door opens":
                WalkTo(run, GameObject.FindObjectOfType<AutoDoor>()!.button!.Transform.Position);
                break;
            case "the television is switched on":
                WalkTo(run, TriggerOf(GameObject.FindObjectOfType<Unit_TV>()!));
                break;
            case "the robot is touched":
                WalkTo(run, TriggerOf(GameObject.FindObjectOfType<DustClear>()!));
                break;
            case "the child reaches the car":
                WalkTo(run, GameObject.FindObjectOfType<CarGoWin>()!.trigger!.Transform.Position);
                break;
            case "the child is caught":
                // The loss is triggered directly on the level manager, with no enemy involved.
                run.Levels.GameOver(false, EnemyType.Father);
                break;
        }
        Assert.True(Sounding(run, sound, Master * Effects), $"no {sound} at {Master * Effects} when {happening}");
        if (happening == "the child is caught")
        {
            // The loss sting follows the alarm.
            Assert.False(Sounding(run, GameSounds.Lose, Master * Effects));
            // The extra 0.1 carries the run safely past the delay.
            run.Host.Advance(GameAudio.LoseAfterAlarm + 0.1f);
            Assert.True(Sounding(run, GameSounds.Lose, Master * Effects));
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_music_follows_the_game_at_the_music_volume_and_changes_with_the_settings()
    {
        using var run = Run(1);
        run.Host.Step(3);
        Assert.True(Sounding(run, GameSounds.MusicLobby, Master * Music));
        run.StartPlaying();
        // After one step the play music is already at its full 0.3, while the lobby music still
        // has its fade to run.
        run.Host.Step();
        Assert.True(Sounding(run, GameSounds.MusicPlay, Master * Music));
        run.Host.Advance(GameAudio.MusicFade + 0.1f);
        Assert.False(Sounding(run, GameSounds.MusicLobby, Master * Music)); // faded out and stopped
        Assert.True(run.Audio.asDic[GameSounds.MusicPlay][0].mAS!.Loop);

        GameSettings.Current.MusicVolume = 0.2f; // a playing loop takes the new volume at once
        Assert.True(Sounding(run, GameSounds.MusicPlay, Master * 0.2f));
        // Muting gives volume 0 but does not stop the loop: the source still has to count as
        // playing.
        GameSettings.Current.MasterVolume = 0f;
        Assert.True(Sounding(run, GameSounds.MusicPlay, 0f));
        GameSettings.Current.MasterVolume = Master;

        // After a win the play music must have stopped altogether, whatever its volume, once the
        // fade time has passed.
        run.Levels.GameOver(true, EnemyType.Father);
        run.Host.Advance(GameAudio.MusicFade + 0.1f);
        Assert.DoesNotContain(run.Audio.asDic[GameSounds.MusicPlay], s => s.IsPlay); // the sting has the stage
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_shipped_sound_loads_and_is_small()
    {
        HeadlessHost.Create();
        long total = 0;
        foreach (var name in GameSounds.All)
        {
            var clip = Resources.Load<AudioClip>(name);
            Assert.NotNull(clip);
            // Both limits are allowed values. The byte counts are added up so that the whole set
            // stays below 1 MiB, 1048576 bytes.
            Assert.InRange(clip!.Length, 0.1f, 10f);
            total += clip.Bytes.Length;
        }
        Assert.True(total < 1024 * 1024, $"the sounds take {total} bytes");
    }
}
