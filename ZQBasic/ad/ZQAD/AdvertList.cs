using ZQGame.Base;

namespace ZQBasic.AD.ZQAD;

/// <summary>The promotion server's reply: the promotions for this app, in the server's order.</summary>
public class AdvertList : JsonMessage
{
    public List<GameAdvertInfo?>? list;
}
