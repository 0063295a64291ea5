using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using Engine;
using ZQBasic.Common;

namespace ZQGame.Base;

/// <summary>
/// The message channel to the statistics server. A message is posted to the base address
/// followed by its combined id (main × 10000 + sub), its JSON body passed byte by byte through
/// the send table. A reply is passed through the receive table; its first four bytes
/// (little-endian) name the reply's id and the rest is the reply's JSON, handed to the listener
/// registered for that id. Transport errors go to the error listeners.
/// An empty base address (or one that is neither https nor loopback http) sends nothing.
/// </summary>
public class NetMgr
{
    public const uint MAINNUM = 10000;

    /// <summary>Reported to the error listeners for a reply too short to carry an id.</summary>
    public const string ShortReplyError = "short reply";

    /// <summary>
    /// The substitution tables for outgoing and incoming bodies, read once for all instances from
    /// the data file the statistics server reads too (<see cref="ByteTables.ResourcePath"/>).
    /// Null until first needed, and when the file could not be read (then nothing is sent).
    /// </summary>
    private static ByteTables? s_tables;
    private static bool s_tablesRead;

    private static readonly Dictionary<Type, MessageIDAttribute?> s_ids = [];

    private readonly Dictionary<uint, Action<byte[]?>> callBackLiseners = [];
    private readonly Action<string?, byte[]?> _onDataCallBack;
    private Action<string>? ErrorCall;

    public readonly WebChannel webchannel = new();
    public readonly string url;

    public NetMgr(string url)
    {
        this.url = AllowedUrl(url);
        if (this.url.Length != 0 && Tables() is null) this.url = "";
        _onDataCallBack = OnDataCallBack;
        if (this.url.Length == 0) XDebug.Log("No statistics server address: messages are not sent.", LogHelper.Net);
    }

    /// <summary>The send table (for tools and test servers that speak the wire format); empty when the file is unreadable.</summary>
    public static ReadOnlySpan<byte> SendByteMap => Tables()?.Send ?? [];

    /// <summary>The receive table; empty when the file is unreadable.</summary>
    public static ReadOnlySpan<byte> RecvByteMap => Tables()?.Recv ?? [];

    /// <summary>Reads the table file once; an unreadable one is logged and leaves the channel silent.</summary>
    private static ByteTables? Tables()
    {
        lock (s_ids)
        {
            if (s_tablesRead) return s_tables;
            s_tablesRead = true;
            var text = Resources.Exists(ByteTables.ResourcePath, typeof(TextAsset)) ? Resources.Load<TextAsset>(ByteTables.ResourcePath) : null;
            var error = "the resource is missing";
            s_tables = text is null ? null : ByteTables.Parse(text.Text, out error);
            if (s_tables is null) Log.Error($"The message tables ({ByteTables.ResourcePath}) cannot be read, so no message is sent: {error}");
            return s_tables;
        }
    }

    /// <summary>True when messages go anywhere.</summary>
    public bool HasServer => url.Length != 0;

    /// <summary>The combined id of a message type, or null when it carries no <see cref="MessageIDAttribute"/>.</summary>
    public static uint? CombinedId(Type type)
    {
        var id = IdOf(type);
        return id is null ? null : unchecked(id.main * MAINNUM + id.sub);
    }

    /// <summary>Posts the message and expects no reply; a failure is not reported.</summary>
    public void Send(IMessage data)
    {
        if (!TryPrepare(data, out var main, out var sub, out var bytes)) return;
        Send(main, sub, bytes);
    }

    /// <summary>Posts the message; the reply goes to the listener of the reply's id, a failure to the error listeners.</summary>
    public void Quest(IMessage data)
    {
        if (!TryPrepare(data, out var main, out var sub, out var bytes)) return;
        Quest(main, sub, bytes);
    }

    public void RegisterListener(uint main, uint sub, Action<byte[]?> call)
    {
        var id = unchecked(main * MAINNUM + sub);
        if (callBackLiseners.TryAdd(id, call)) return;
        if (XDebug.Active(LogHelper.Net))
            XDebug.LogError("Registered Listener:" + main + "_" + sub + "_" + call, LogHelper.Net);
    }

    public void UnRegisterListener(uint main, uint sub) => callBackLiseners.Remove(unchecked(main * MAINNUM + sub));

    public void ResisterErrorListener(Action<string> call) => ErrorCall += call;

    public void UnResisterErrorListener(Action<string> call) => ErrorCall -= call;

    public void OnUpdate() => webchannel.OnUpdate();

    /// <summary>Abandons the pending requests and removes the id listeners; error listeners stay.</summary>
    public void Clear()
    {
        webchannel.Clear();
        callBackLiseners.Clear();
    }

    private bool TryPrepare(IMessage? data, out uint main, out uint sub, out byte[]? bytes)
    {
        main = sub = 0;
        bytes = null;
        if (data is null || url.Length == 0) return false;
        var id = IdOf(data.GetType());
        if (id is null)
        {
            XDebug.LogError(data.GetType().Name + " has no message id; not sent.", LogHelper.Net);
            return false;
        }
        data.ToData(ref bytes);
        main = id.main;
        sub = id.sub;
        return true;
    }

    private void Send(uint main, uint sub, byte[]? data) =>
        webchannel.Send(UrlFor(main, sub), HandleSendData(data), null);

    private void Quest(uint main, uint sub, byte[]? data) =>
        webchannel.Send(UrlFor(main, sub), HandleSendData(data), _onDataCallBack);

    private string UrlFor(uint main, uint sub) =>
        url + unchecked(main * MAINNUM + sub).ToString(CultureInfo.InvariantCulture);

    private static byte[] HandleSendData(byte[]? data)
    {
        data ??= [];
        MapperBuffer(data);
        return data;
    }

    private void OnDataCallBack(string? erro, byte[]? data)
    {
        if (!string.IsNullOrEmpty(erro))
        {
            ErrorCall?.Invoke(erro);
            return;
        }
        // A reply without a whole id cannot be routed; it is a transport fault of its own.
        if (data is null || data.Length < 4)
        {
            ErrorCall?.Invoke(ShortReplyError);
            return;
        }
        UnmapperBuffer(data);
        var id = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (!callBackLiseners.TryGetValue(id, out var call))
        {
            Log.Warning($"A reply with message id {id / MAINNUM}_{id % MAINNUM} ({data.Length - 4} bytes) has no listener; it is dropped.");
            return;
        }
        call(data.Length > 4 ? data[4..] : null);
    }

    private static void MapperBuffer(byte[] buffer) => ByteTables.Apply(s_tables!.Send, buffer);

    private static void UnmapperBuffer(byte[] buffer) => ByteTables.Apply(s_tables!.Recv, buffer);

    private static MessageIDAttribute? IdOf(Type type)
    {
        lock (s_ids)
        {
            if (!s_ids.TryGetValue(type, out var id))
                s_ids[type] = id = type.GetCustomAttribute<MessageIDAttribute>(false);
            return id;
        }
    }

    /// <summary>https anywhere, http only to this machine; anything else is refused (logged) and means no traffic.</summary>
    private static string AllowedUrl(string? url)
    {
        url = url?.Trim() ?? "";
        if (url.Length == 0) return "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return url;
        Log.Warning($"The statistics server address '{url}' is not used: it must be https (or http on this machine).");
        return "";
    }
}
