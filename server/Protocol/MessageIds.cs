namespace HushGo.Server.Protocol;

/// <summary>Combined message ids (main × 10000 + sub) the server answers.</summary>
public static class MessageIds
{
    public const uint RankSend = 20005;
    public const uint RankQuest = 20006;
    public const uint RankSendCountryID = 20007;
    public const uint RankSendNickName = 20008;
}
