namespace HushGo.Server.Protocol.Messages;

/// <summary>20007: sets the country; answered with <see cref="CountryBack"/>.</summary>
/// <remarks>Member names are the game's, exactly: JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class GameRankCountry
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}
