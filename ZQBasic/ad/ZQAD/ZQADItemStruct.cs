using Engine;

namespace ZQBasic.AD.ZQAD;

/// <summary>One promotion held by <see cref="ZQAD"/>, with its picture once downloaded.</summary>
public class ZQADItemStruct
{
    public GameAdvertInfo m_info;

    /// <summary>The decoded picture, or null until it has arrived (and after it is released).</summary>
    public Texture2D? texture;

    public ZQADItemStruct(GameAdvertInfo info) => m_info = info;

    public int Pos => m_info.ClientType;

    public string ImgUrl => m_info.ImgUrl ?? "";

    public string LinkUrl => m_info.LinkUrl ?? "";

    public bool HasPicture => EngineObject.Alive(texture);
}
