namespace HushGo.Server.Protocol.Messages;

/// <summary>The reply to 20008: the nickname as stored.</summary>
/// <remarks>Member names are the game's, exactly: JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class NickNameBack
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}
