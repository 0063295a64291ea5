namespace ZQGame.Base;

/// <summary>The main and sub id of a message type; the channel posts it under main × 10000 + sub.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MessageIDAttribute : Attribute
{
    public uint main;
    public uint sub;

    public MessageIDAttribute(uint main, uint sub)
    {
        this.main = main;
        this.sub = sub;
    }
}
