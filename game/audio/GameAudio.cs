using Engine;
using ZQBasic.Common;

/// <summary>
/// The game's sound: effects for what happens in a level and a quiet music loop for the lobby
/// and one for play, all through the audio manager (<see cref="AudioMgr"/>) with the player's
/// volumes (master × music for the music, master × effects for the effects). Music follows the
/// state of the loaded level each frame; the loss sting waits for the alarm of a catch. Without
/// a sound device everything runs the same and nothing is heard.
/// </summary>
public sealed class GameAudio : IDisposable
{
    /// <summary>How long the music fades when it changes or stops.</summary>
    public const float MusicFade = 0.8f;

    /// <summary>The loss sting comes this long (real seconds) after the alarm.</summary>
    public const float LoseAfterAlarm = 1.1f;

    private string? _music;
    private string? _later;
    private float _laterAt;

    public GameAudio(AudioMgr manager) => Manager = manager;

    public AudioMgr Manager { get; }

    /// <summary>The music loop playing now (null: none).</summary>
    public string? Music => _music;

    /// <summary>Plays an effect of the running game; nothing happens before start-up made the game's audio.</summary>
    public static void Play(string sound) => GameMain.Ins?.Audio?.PlayEffect(sound);

    public void PlayEffect(string sound)
    {
        if (EngineObject.Alive(Manager)) Manager.Play(sound, false, AudioMgr.PlayType.NoLimit, AudioMgr.AudioType.effect);
    }

    /// <summary>The alarm of a catch, then the loss sting.</summary>
    public void PlayCaught()
    {
        PlayEffect(GameSounds.Alarm);
        _later = GameSounds.Lose;
        _laterAt = Time.RealtimeSinceStartup + LoseAfterAlarm;
    }

    public void PlayWon() => PlayEffect(GameSounds.Win);

    public void SetVolumes(float master, float music, float effects)
    {
        if (!EngineObject.Alive(Manager)) return;
        Manager.SetVoice(AudioMgr.AudioType.back, master * music);
        Manager.SetVoice(AudioMgr.AudioType.effect, master * effects);
    }

    /// <summary>Each frame: the music that fits the level's state, and a sting that was waiting.</summary>
    public void Update(GameState? state)
    {
        if (!EngineObject.Alive(Manager)) return;
        if (_later is not null && Time.RealtimeSinceStartup >= _laterAt)
        {
            PlayEffect(_later);
            _later = null;
        }
        var wanted = state switch
        {
            GameState.Gameing => GameSounds.MusicPlay,
            GameState.Defeate => null, // the sting has the stage
            _ => GameSounds.MusicLobby,
        };
        if (wanted == _music) return;
        if (_music is not null) Manager.Stop(_music, MusicFade);
        _music = wanted;
        if (wanted is not null) Manager.Play(wanted, true, AudioMgr.PlayType.OnlyOne, AudioMgr.AudioType.back);
    }

    public void Dispose()
    {
        if (EngineObject.Alive(Manager)) Manager.DestroyAll();
    }
}
