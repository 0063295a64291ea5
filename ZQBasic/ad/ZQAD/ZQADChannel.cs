using Engine;

namespace ZQBasic.AD.ZQAD;

/// <summary>
/// The promotion module's requests: each one runs in the background with its own time-out and
/// size cap and is reported, with the key it was started under, from <see cref="OnUpdate"/> on
/// the main thread in start order.
/// </summary>
public sealed class ZQADChannel
{
    private readonly List<Pending> _pending = [];
    private readonly Action<string, string?, byte[]?> _done;

    public ZQADChannel(Action<string, string?, byte[]?> done) => _done = done;

    public int PendingCount => _pending.Count;

    public void Post(string key, string url, byte[] body, TimeSpan timeout, int maxBytes) =>
        Add(key, HttpRequest.Post(url, body, timeout, maxBytes));

    public void Get(string key, string url, TimeSpan timeout, int maxBytes) =>
        Add(key, HttpRequest.Get(url, timeout, maxBytes));

    private void Add(string key, HttpRequest request)
    {
        _pending.Add(new Pending(key, request));
        request.Start();
    }

    /// <summary>Reports every finished request as (key, error, null) or (key, null, body).</summary>
    public void OnUpdate()
    {
        var i = 0;
        while (i < _pending.Count)
        {
            var p = _pending[i];
            if (!p.Request.IsDone)
            {
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            var error = p.Request.Error;
            var data = error is null ? p.Request.Data : null;
            p.Request.Dispose();
            try
            {
                _done(p.Key, error, data);
            }
            catch (Exception e)
            {
                // One faulty reply must not hold back the others finished this frame.
                Log.Exception(e, "promotion request " + p.Request.Url);
            }
        }
    }

    /// <summary>Abandons every pending request; none is reported.</summary>
    public void Clear()
    {
        for (var i = 0; i < _pending.Count; i++) _pending[i].Request.Dispose();
        _pending.Clear();
    }

    private readonly record struct Pending(string Key, HttpRequest Request);
}
