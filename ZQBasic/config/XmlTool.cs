using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace ZQBasic.Common;

/// <summary>
/// Objects to XML text and back with the standard XML serializer. Text is read only through a
/// reader that refuses document type definitions and resolves nothing outside the text, so a
/// file cannot expand entities or make the game read other files.
/// </summary>
public static class XmlTool
{
    /// <summary>Cap on the characters of one document (configuration files are a few KiB).</summary>
    public const long MaxDocumentCharacters = 4 * 1024 * 1024;

    // A serializer made with a root override is not cached by the framework and leaks a
    // generated assembly each time, so every (type, root) pair gets one for the whole run.
    private static readonly Dictionary<(Type, string?), XmlSerializer> s_serializers = [];

    /// <summary>The object as XML text (the writer's declaration names UTF-16); null for null or a type the serializer cannot handle.</summary>
    public static string? SaveToXml(object? sourceObj, string? xmlRootName = null)
    {
        if (sourceObj is null) return null;
        try
        {
            var serializer = SerializerFor(sourceObj.GetType(), string.IsNullOrEmpty(xmlRootName) ? null : xmlRootName);
            using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
            serializer.Serialize(writer, sourceObj);
            return writer.ToString();
        }
        catch (InvalidOperationException e)
        {
            ConfigLog.Error($"Cannot write a {sourceObj.GetType().Name} as XML: {Describe(e)}");
            return null;
        }
    }

    /// <summary>The object read from the text as <paramref name="type"/>; null for null or empty text, and for text that cannot be read (with a log line).</summary>
    public static object? LoadFromXml(string? xml, Type type)
    {
        if (string.IsNullOrEmpty(xml)) return null;
        try
        {
            return Deserialize(xml, type);
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            ConfigLog.Error($"Cannot read XML as {type.Name}: {Describe(e)}");
            return null;
        }
    }

    /// <summary>Reads the text as <paramref name="type"/>; a malformed or refused document throws.</summary>
    internal static object? Deserialize(string xml, Type type)
    {
        using var text = new StringReader(xml);
        using var reader = XmlReader.Create(text, ReaderSettings());
        return SerializerFor(type, null).Deserialize(reader);
    }

    internal static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxDocumentCharacters,
        MaxCharactersFromEntities = 0,
        CloseInput = false,
    };

    /// <summary>The innermost message: the serializer wraps the reader's error in a general one.</summary>
    internal static string Describe(Exception e)
    {
        var sb = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException) sb.Append(" (").Append(inner.Message).Append(')');
        return sb.ToString();
    }

    /// <summary>
    /// Makes the serializer of a type ahead of its first use (the framework generates its reader
    /// code, tens of milliseconds): a start-up can do it on a worker thread while the window opens.
    /// </summary>
    public static void Prepare(Type type) => SerializerFor(type, null);

    private static XmlSerializer SerializerFor(Type type, string? root)
    {
        lock (s_serializers)
        {
            if (!s_serializers.TryGetValue((type, root), out var s))
            {
                s = root is null ? new XmlSerializer(type) : new XmlSerializer(type, new XmlRootAttribute(root));
                s_serializers[(type, root)] = s;
            }
            return s;
        }
    }
}
