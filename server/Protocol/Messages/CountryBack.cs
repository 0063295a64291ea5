namespace HushGo.Server.Protocol.Messages;

/// <summary>The reply to 20007: the country as stored.</summary>
/// <remarks>Member names are the game's, exactly: JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class CountryBack
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}
