using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The start of a recorded run: what must be the same for the frames to come out the same (the run
/// seed, the scene, the level override, a fixed frame time, the surface size before the first
/// frame), and when and by what it was made. Stored as a small JSON object (docs/replay.md).
/// </summary>
public sealed class RecordingHeader
{
    public int Seed { get; set; } = World.DefaultSeed;
    /// <summary>The scene resource the run opened (Scenes/NAME).</summary>
    public string Scene { get; set; } = "Main";
    public int? Level { get; set; }
    public float? FrameSeconds { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Informational: when the recording was made (UTC) and by which program.</summary>
    public string Created { get; set; } = "";
    public string MadeBy { get; set; } = "";

    internal byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteString("scene", Scene);
            if (Level is { } level) w.WriteNumber("level", level);
            else w.WriteNull("level");
            if (FrameSeconds is { } fs) w.WriteNumber("frameSeconds", fs);
            else w.WriteNull("frameSeconds");
            w.WriteStartArray("screen");
            w.WriteNumberValue(ScreenWidth);
            w.WriteNumberValue(ScreenHeight);
            w.WriteEndArray();
            w.WriteString("created", Created);
            w.WriteString("madeBy", MadeBy);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the header; a missing or mistyped field is a <see cref="RecordingException"/>.</summary>
    internal static RecordingHeader FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new RecordingException("its header is not a JSON object");
            var h = new RecordingHeader
            {
                Seed = root.GetProperty("seed").GetInt32(),
                Scene = root.GetProperty("scene").GetString() ?? throw new RecordingException("its header names no scene"),
                Level = root.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Number ? l.GetInt32() : null,
                FrameSeconds = root.TryGetProperty("frameSeconds", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : null,
                Created = root.TryGetProperty("created", out var c) ? c.GetString() ?? "" : "",
                MadeBy = root.TryGetProperty("madeBy", out var m) ? m.GetString() ?? "" : "",
            };
            var screen = root.GetProperty("screen");
            h.ScreenWidth = screen[0].GetInt32();
            h.ScreenHeight = screen[1].GetInt32();
            if (h.ScreenWidth is < 1 or > 16384 || h.ScreenHeight is < 1 or > 16384) throw new RecordingException("its header has an impossible screen size");
            if (h.FrameSeconds is { } s && !(s > 0f && s <= 1f)) throw new RecordingException("its header has an impossible frame time");
            if (Resources.Normalize(h.Scene) is null) throw new RecordingException($"its header names an impossible scene '{h.Scene}'");
            return h;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new RecordingException("its header is damaged: " + e.Message);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"seed {Seed}, scene {Scene}{(Level is { } l ? $", level {l}" : "")}{(FrameSeconds is { } s ? $", frame time {s} s" : "")}, {ScreenWidth}×{ScreenHeight}");
}
