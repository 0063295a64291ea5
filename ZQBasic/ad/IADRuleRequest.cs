namespace ZQBasic.AD;

/// <summary>One download. Disposing it abandons it.</summary>
public interface IADRuleRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>Transport error or HTTP error status; null on success.</summary>
    string? Error { get; }

    /// <summary>The response body on success.</summary>
    byte[]? Body { get; }
}
