using Engine;

namespace ZQGame.Base;

/// <summary>
/// A small HTTP request queue polled once per frame on the main thread. Completions are
/// reported only from <see cref="OnUpdate"/>, in the order the requests were started, whatever
/// order they finished in. Bytes go out and come back as they are.
/// </summary>
public class WebChannel
{
    /// <summary>Largest reply body accepted for a posted request.</summary>
    public const int MaxReplyBytes = 1 << 20;

    /// <summary>Largest body accepted for a download (pictures).</summary>
    public const int MaxDownloadBytes = 8 << 20;

    public readonly List<SendStruct> ssPool = [];

    /// <summary>Time-out of a tracked post.</summary>
    public TimeSpan QuestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Time-out of a fire-and-forget post.</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Time-out of a download.</summary>
    public TimeSpan GetTimeout { get; set; } = TimeSpan.FromSeconds(600);

    /// <summary>
    /// Posts <paramref name="data"/> as the raw body. With a callback the request is tracked and
    /// reported from <see cref="OnUpdate"/>; without one it runs on, untracked, and its outcome is not reported.
    /// </summary>
    public void Send(string url, byte[]? data, Action<string?, byte[]?>? callback)
    {
        if (callback is null)
        {
            HttpRequest.Post(url, data, SendTimeout, MaxReplyBytes).Start();
            return;
        }
        var request = HttpRequest.Post(url, data, QuestTimeout, MaxReplyBytes);
        ssPool.Add(new SendStruct(request, callback));
        request.Start();
    }

    public void Get(string url, Action<string?, byte[]?> callback)
    {
        var request = HttpRequest.Get(url, GetTimeout, MaxDownloadBytes);
        ssPool.Add(new SendStruct(request, callback));
        request.Start();
    }

    /// <summary>Reports every finished request, front to back: (error, null) on failure, (null, body) on success.</summary>
    public void OnUpdate()
    {
        var i = 0;
        while (i < ssPool.Count)
        {
            var s = ssPool[i];
            if (!s.request.IsDone)
            {
                i++;
                continue;
            }
            ssPool.RemoveAt(i);
            var error = s.request.Error;
            var data = error is null ? s.request.Data : null;
            var callback = s.callback;
            try
            {
                callback?.Invoke(error, data);
            }
            catch (Exception e)
            {
                // One faulty listener must not hold back the other completions of this frame.
                Log.Exception(e, "request callback for " + s.request.Url);
            }
            s.Dispose();
        }
    }

    /// <summary>Abandons every tracked request; no callback runs.</summary>
    public void Clear()
    {
        for (var i = 0; i < ssPool.Count; i++) ssPool[i].Dispose();
        ssPool.Clear();
    }
}
