namespace HushGo.Server.Protocol.Messages;

/// <summary>20008: sets the nickname; answered with <see cref="NickNameBack"/>.</summary>
/// <remarks>Member names are the game's, exactly: JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class GameRankNickName
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}
