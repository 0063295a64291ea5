using System.Text.Json;
using ZQBasic.Common;

namespace ZQGame.Base;

/// <summary>
/// A message whose body is the compact UTF-8 JSON of its public fields, in declaration order and
/// under their field names. Reading matches members by exact name; missing ones keep their defaults.
/// </summary>
public abstract class JsonMessage : IMessage
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        MaxDepth = 32,
    };

    public void ToData(ref byte[]? d) => d = Serialize(this);

    public void FromData(byte[]? d) { }

    public byte[] GetBytes() => Serialize(this);

    /// <summary>The JSON of the object's actual type; "null" for null, and no bytes when it cannot be written (logged).</summary>
    public static byte[] Serialize<T>(T obj)
    {
        if (obj is null) return "null"u8.ToArray();
        try
        {
            return JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), s_options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            XDebug.LogError("Cannot write " + obj.GetType().Name + " as JSON: " + e.Message, LogHelper.Net);
            return [];
        }
    }

    /// <summary>
    /// Whether the UTF-8 JSON is an object with a member of exactly that name at its top level.
    /// Reading leaves a missing member at its default, which for a number is indistinguishable
    /// from a real 0; a reply handler asks this to tell the two apart.
    /// </summary>
    public static bool HasMember(byte[]? data, string name)
    {
        if (data is null) return false;
        try
        {
            var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = s_options.MaxDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals(name)) return true;
                reader.Read();
                reader.Skip();
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }

    /// <summary>A new T read from UTF-8 JSON; default for null data and for data that is not such JSON (logged).</summary>
    public static T? Deserialize<T>(byte[]? data)
    {
        if (data is null) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(data, s_options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            XDebug.LogError("Not a valid " + typeof(T).Name + " reply: " + e.Message, LogHelper.Net);
            return default;
        }
    }
}
