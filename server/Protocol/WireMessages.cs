namespace HushGo.Server.Protocol;

// The game's leaderboard messages as the server reads and writes them. Member names are the
// game's, exactly (note rankType in the quest against RankType elsewhere); JSON matching is
// case-sensitive, so a misspelt member reads as missing.

/// <summary>20005: a score submit; no reply.</summary>
public sealed class GameRank
{
    public int KindID;
    public string? Machine;
    public string? NickName;
    public int RankType;
    public float Num;
}

/// <summary>20006: asks for a ranking; answered with <see cref="GameRankList"/>.</summary>
public sealed class PlayerRankDataQuest
{
    public int KindID;
    public string? Machine;
    public int rankType;
}

/// <summary>20007: sets the country; answered with <see cref="CountryBack"/>.</summary>
public sealed class GameRankCountry
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}

/// <summary>20008: sets the nickname; answered with <see cref="NickNameBack"/>.</summary>
public sealed class GameRankNickName
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}

public sealed class GameRankList
{
    public List<GameRankListInfo> list = [];
    public int UserRank;
    public string? UserNickName;
    public float UserNum;
    public int UserCountryID;
    public int RankType;
}

public sealed class GameRankListInfo
{
    public int Rank;
    public string? NickName;
    public float Num;
    public int CountryID;
    public string? Machine;
}

public sealed class CountryBack
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}

public sealed class NickNameBack
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}
