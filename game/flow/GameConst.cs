using System.Globalization;
using Engine;

/// <summary>
/// Server addresses and identifiers. The base address of the configuration and statistics
/// server is a setting (<see cref="ServerBaseSetting"/>), empty by default, which means the game
/// sends nothing over the network. https is required except for loopback addresses.
/// </summary>
public static class GameConst
{
    /// <summary>Environment variable that names the server base address.</summary>
    public const string ServerBaseSetting = "HUSHGO_SERVER_BASE";

    /// <summary>File in the data folder that may hold the server base address instead.</summary>
    public const string ServerBaseFile = "server-base.txt";

    /// <summary>Environment variable with the ad rule file addresses (separated by spaces, commas or semicolons).</summary>
    public const string AdRulesSetting = "HUSHGO_AD_RULES";

    public const string GameDataPath = "GameStatic.asmx/GameStaticData";
    public const int GameKind = 1;
    public const int Platfrom = 1;

    private static readonly List<string> s_adCfgUrl = ["Config/{0}/{1}/ADRuleCfg_{2}.json"];
    private static bool s_adCfgFormatted;
    private static string? s_serverBase;

    /// <summary>The server base address with a trailing slash, or "" when none is set or it is not allowed.</summary>
    public static string ServerBase => s_serverBase ??= ReadServerBase();

    /// <summary>The statistics endpoint, or "" when no server is set.</summary>
    public static string GameDataUrl => ServerBase.Length == 0 ? "" : ServerBase + GameDataPath;

    /// <summary>The ad rule file addresses, formatted on first read with 1, 1 and "Android".</summary>
    public static List<string> ADCfgUrl
    {
        get
        {
            if (!s_adCfgFormatted)
            {
                for (var i = 0; i < s_adCfgUrl.Count; i++)
                    s_adCfgUrl[i] = ServerBase + string.Format(CultureInfo.InvariantCulture, s_adCfgUrl[i], 1, 1, "Android");
                s_adCfgFormatted = true;
            }
            return s_adCfgUrl;
        }
    }

    /// <summary>
    /// Where the ad hub downloads its rule file from: the addresses in <see cref="AdRulesSetting"/>,
    /// else the server's rule file when a server is set, else none (the hub reads its local file).
    /// Addresses follow the server address's rule: https, or http on this machine.
    /// </summary>
    public static List<string>? ADRuleUrls()
    {
        var setting = Environment.GetEnvironmentVariable(AdRulesSetting);
        if (string.IsNullOrWhiteSpace(setting)) return ServerBase.Length == 0 ? null : [.. ADCfgUrl];
        var urls = new List<string>();
        foreach (var part in setting.Split([' ', ',', ';', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Uri.TryCreate(part, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            {
                Log.Warning($"The ad rule address '{part}' is not used: it must be https (or http on this machine).");
                continue;
            }
            urls.Add(uri.AbsoluteUri);
        }
        return urls.Count == 0 ? null : urls;
    }

    /// <summary>Checks a base address: https anywhere, http only on loopback. Returns "" for anything else.</summary>
    public static string ValidateServerBase(string? text)
    {
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            Log.Warning($"The server base address '{text}' is not used: it must be https (or http on this machine).");
            return "";
        }
        var s = uri.AbsoluteUri;
        return s.EndsWith('/') ? s : s + "/";
    }

    private static string ReadServerBase()
    {
        var fromEnv = Environment.GetEnvironmentVariable(ServerBaseSetting);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return ValidateServerBase(fromEnv);
        try
        {
            var file = Path.Combine(DataFolder.Path, ServerBaseFile);
            return File.Exists(file) ? ValidateServerBase(File.ReadAllText(file)) : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Forgets the cached address (tests).</summary>
    internal static void ResetForTests()
    {
        s_serverBase = null;
        s_adCfgFormatted = false;
        s_adCfgUrl.Clear();
        s_adCfgUrl.Add("Config/{0}/{1}/ADRuleCfg_{2}.json");
    }
}
