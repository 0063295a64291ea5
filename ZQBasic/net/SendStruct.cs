using Engine;

namespace ZQGame.Base;

/// <summary>A request the channel tracks until its completion has been reported.</summary>
public sealed class SendStruct : IDisposable
{
    public HttpRequest request;
    public Action<string?, byte[]?>? callback;

    public SendStruct(HttpRequest request, Action<string?, byte[]?>? callback)
    {
        this.request = request;
        this.callback = callback;
    }

    public void Dispose()
    {
        request.Dispose();
        callback = null;
    }
}
