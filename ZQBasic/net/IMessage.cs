namespace ZQGame.Base;

/// <summary>A message the channel can put on the wire and read back.</summary>
public interface IMessage
{
    void ToData(ref byte[]? d);

    void FromData(byte[]? d);
}
