using HushGo.Server.Settings;

namespace HushGo.Server.Protocol;

/// <summary>
/// What the server accepts in a message. The protocol has no login: a message names its machine
/// id and may change only that machine's rows, so the id is checked for its shape (32 lower-case
/// hex digits, the game's MD5 text) and nothing else can be.
/// </summary>
public sealed class MessageRules(ServerSettings settings)
{
    private readonly HashSet<int> _kinds = [.. settings.Protocol.Kinds];
    private readonly HashSet<int> _rankTypes = [.. settings.Leaderboard.RankTypes];
    private readonly LimitSettings _limits = settings.Limits;

    /// <summary>"" when the kind and machine id are acceptable, else the reason.</summary>
    public string CheckSender(int kind, string? machine)
    {
        if (!_kinds.Contains(kind)) return $"unknown game kind {kind}";
        if (machine is null || machine.Length != 32) return "the machine id is not 32 characters";
        foreach (var c in machine)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return "the machine id is not lower-case hex";
        }
        return "";
    }

    /// <summary>Letters and digits of any script, spaces inside, and - _ . ; no control, format or surrogate characters.</summary>
    public string CheckNickname(string? nick)
    {
        if (string.IsNullOrEmpty(nick)) return "the nickname is empty";
        if (nick.Length > _limits.NicknameMaxLength) return $"the nickname is longer than {_limits.NicknameMaxLength} characters";
        if (nick[0] == ' ' || nick[^1] == ' ') return "the nickname starts or ends with a space";
        foreach (var c in nick)
        {
            if (char.IsLetterOrDigit(c) && !char.IsSurrogate(c)) continue;
            if (c is ' ' or '-' or '_' or '.') continue;
            return $"the nickname has a character that is not allowed (U+{(int)c:X4})";
        }
        return "";
    }

    public string CheckCountry(int country) =>
        country >= _limits.CountryMin && country <= _limits.CountryMax ? "" : $"country {country} is outside {_limits.CountryMin}..{_limits.CountryMax}";

    public string CheckRankType(int type) => _rankTypes.Contains(type) ? "" : $"unknown rank type {type}";

    public string CheckValue(float value) =>
        float.IsFinite(value) && value >= 0 && value <= _limits.MaxValue ? "" : $"the value {value} is outside 0..{_limits.MaxValue}";

    /// <summary>The first reason that is not "", or "".</summary>
    public static string First(params string[] reasons)
    {
        foreach (var r in reasons) if (r.Length != 0) return r;
        return "";
    }
}
