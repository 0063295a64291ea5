using ZQGame.Base;

namespace ZQBasic.AD.ZQAD;

/// <summary>The list request: which app asks.</summary>
public class RequestAdvertParams : JsonMessage
{
    public string? PackageName;
}
