using ZQGame.Base;

/// <summary>The nickname the server confirmed.</summary>
public class NickNameBack : JsonMessage
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}
