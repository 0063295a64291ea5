/*
 * Requests go out through the message channel, and replies come back as bytes to the private
 * handlers, which decode them and invoke the public callbacks. Both directions share the nickname
 * and country fields: a send sets them at once, and an accepted reply overwrites them. The channel
 * is fixed at construction, so the start-up object must create its NetMgr before this client.
 */
using ZQBasic.Common;
using ZQGame.Base;

/// <summary>
/// The leaderboard client: submits scores, asks for rankings and changes nickname and country
/// through the message channel, and takes the server's answers from it. Nickname and country are
/// not stored; every run starts from the constructor's values.
/// </summary>
public class RankConnect : IDisposable
{
    public string nickName;
    public int countryID;
    public Action<GameRankList?>? afterGetResult;
    /// <summary>
    /// RankProfile.Follow adds its storing handler here and to changeNickName, so subscribe with
    /// +=; a plain assignment would drop it and confirmed values would no longer be stored.
    /// </summary>
    public Action<int>? changeCountry;
    public Action<string>? changeNickName;

    private readonly NetMgr? _net;

    /// <summary>Registers with the start-up object's message channel.</summary>
    public RankConnect(int country, string nick) : this(country, nick, GameMain.Ins?.NetMgr) { }

    public RankConnect(int country, string nick, NetMgr? net)
    {
        countryID = country;
        nickName = nick;
        _net = net;
        // Without a channel the object stays usable: the fields keep their values and the sends do
        // nothing, through the null checks on _net.
        if (_net is null)
        {
            XDebug.LogError("The leaderboard has no message channel.", LogHelper.Net);
            return;
        }
        _net.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest, RankQuestCallBack);
        _net.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID, CountryBack);
        _net.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName, NickNameBack);
    }

    public void SendRequest(float value, RankType type = RankType.Score) => _net?.Send(new GameRank(nickName, type, value));

    public void SendQuest(RankType type) => _net?.Quest(new PlayerRankDataQuest(type));

    public void SendCountryID(int countryID)
    {
        // Set before any answer: sending 86 makes this 86 at once, and a later reply of 1 turns it
        // into 1.
        this.countryID = countryID;
        _net?.Quest(new GameRankCountry(countryID));
    }

    public void SendNickname(string nickName)
    {
        // The next score already carries this name, confirmed or not.
        this.nickName = nickName;
        _net?.Quest(new GameRankNickName(nickName));
    }

    /// <summary>Unregisters the reply ids.</summary>
    public void Dispose()
    {
        // Mirrors the constructor's registrations; an id added there needs a line here too.
        _net?.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest);
        _net?.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID);
        _net?.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A payload that decodes to null still reaches the subscribers, so they must handle null.
    /// </summary>
    private void RankQuestCallBack(byte[]? data) => afterGetResult?.Invoke(JsonMessage.Deserialize<GameRankList>(data));

    private void CountryBack(byte[]? data)
    {
        var back = JsonMessage.Deserialize<global::CountryBack>(data);
        if (back is null)
        {
            XDebug.LogWarning("Country reply without a payload: ignored.", LogHelper.Net);
            return;
        }
        // A reply without the member would otherwise read as country 0.
        if (!JsonMessage.HasMember(data, nameof(global::CountryBack.CountryID)))
        {
            XDebug.LogWarning("Country reply without a CountryID: ignored.", LogHelper.Net);
            return;
        }
        countryID = back.CountryID;
        changeCountry?.Invoke(countryID);
    }

    private void NickNameBack(byte[]? data)
    {
        var back = JsonMessage.Deserialize<global::NickNameBack>(data);
        if (back?.NickName is null)
        {
            XDebug.LogWarning("Nickname reply without a nickname: ignored.", LogHelper.Net);
            return;
        }
        nickName = back.NickName;
        changeNickName?.Invoke(nickName);
    }
}
