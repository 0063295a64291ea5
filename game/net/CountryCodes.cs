using System.Globalization;

/// <summary>
/// The leaderboard's country numbers are international calling codes (1 for the United States
/// and Canada, 86 for China); these are the ones the leaderboard window offers, with short names.
/// </summary>
public static class CountryCodes
{
    public static readonly (int code, string name)[] All =
    [
        (1, "USA / Canada"), (7, "Russia"), (20, "Egypt"), (27, "South Africa"), (30, "Greece"),
        (31, "Netherlands"), (32, "Belgium"), (33, "France"), (34, "Spain"), (36, "Hungary"),
        (39, "Italy"), (40, "Romania"), (41, "Switzerland"), (43, "Austria"), (44, "UK"),
        (45, "Denmark"), (46, "Sweden"), (47, "Norway"), (48, "Poland"), (49, "Germany"),
        (52, "Mexico"), (54, "Argentina"), (55, "Brazil"), (56, "Chile"), (57, "Colombia"),
        (60, "Malaysia"), (61, "Australia"), (62, "Indonesia"), (63, "Philippines"), (64, "New Zealand"),
        (65, "Singapore"), (66, "Thailand"), (81, "Japan"), (82, "South Korea"), (84, "Vietnam"),
        (86, "China"), (90, "Turkey"), (91, "India"), (234, "Nigeria"), (351, "Portugal"),
        (353, "Ireland"), (358, "Finland"), (380, "Ukraine"), (420, "Czechia"), (852, "Hong Kong"),
        (886, "Taiwan"), (966, "Saudi Arabia"), (971, "UAE"), (972, "Israel"),
    ];

    /// <summary>The short name, "+code" for a number not in the list, "" for none (0).</summary>
    public static string Name(int code)
    {
        if (code <= 0) return "";
        foreach (var (c, name) in All) if (c == code) return name;
        return "+" + code.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Position of the code in <see cref="All"/>, or 0 (the first) when it is not there.</summary>
    public static int IndexOf(int code)
    {
        for (var i = 0; i < All.Length; i++) if (All[i].code == code) return i;
        return 0;
    }
}
