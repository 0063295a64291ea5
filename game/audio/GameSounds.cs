/// <summary>
/// Resource paths of the game's sounds (WAV files under Assets/Resources/Audio, made by
/// tools/sounds/make_sounds.py).
/// </summary>
public static class GameSounds
{
    public const string FootstepLeft = "Audio/FootstepLeft";
    public const string FootstepRight = "Audio/FootstepRight";
    public const string PickUp = "Audio/PickUp";
    public const string DoorOpen = "Audio/DoorOpen";
    public const string TvOn = "Audio/TvOn";
    public const string RobotCall = "Audio/RobotCall";
    public const string Alarm = "Audio/Alarm";
    public const string Win = "Audio/Win";
    public const string Lose = "Audio/Lose";
    public const string MusicPlay = "Audio/MusicPlay";
    public const string MusicLobby = "Audio/MusicLobby";

    /// <summary>Every sound, for checks that they all load.</summary>
    public static readonly string[] All = [FootstepLeft, FootstepRight, PickUp, DoorOpen, TvOn, RobotCall, Alarm, Win, Lose, MusicPlay, MusicLobby];
}
