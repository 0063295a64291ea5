using ZQBasic.Common;

/// <summary>
/// The player's leaderboard nickname and country, kept in the settings store so they survive a
/// restart (under "RankProfile_nickName" and "RankProfile_countryID"). Until the player sets
/// them they are the leaderboard client's start-up values, "1" and 1.
/// </summary>
public class RankProfile : SStruct
{
    [SDef("1")] public SString nickName = null!;
    [SDef(1)] public SInt countryID = null!;

    public RankProfile(string key)
    {
        PlayerData.shelfStorage ??= new ShelfStorage();
        Init(PlayerData.shelfStorage, key);
    }

    public string NickName
    {
        get => nickName.Value ?? "1";
        set => nickName.Value = value;
    }

    public int CountryID
    {
        get => countryID.Value;
        set => countryID.Value = value;
    }

    /// <summary>Keeps what the server confirms.</summary>
    public void Follow(RankConnect rank)
    {
        rank.changeNickName += n => NickName = n;
        rank.changeCountry += c => CountryID = c;
    }

    /// <summary>The rules the server applies to a nickname: 1 to 16 letters or digits, inner spaces, - _ and . — "" when it passes.</summary>
    public static string CheckNickname(string nick)
    {
        if (nick.Length is 0 or > 16) return "A name has 1 to 16 characters.";
        if (nick[0] == ' ' || nick[^1] == ' ') return "A name cannot start or end with a space.";
        foreach (var c in nick)
        {
            if ((char.IsLetterOrDigit(c) && !char.IsSurrogate(c)) || c is ' ' or '-' or '_' or '.') continue;
            return "Use letters, digits, spaces, - _ or . in a name.";
        }
        return "";
    }
}
