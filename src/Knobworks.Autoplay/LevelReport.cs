/*
 * Serializes one level's results into a JSON object in memory; the writer's default unindented
 * output, with line breaks in strings escaped, keeps it on one line.
 */
using System.Text.Json;

namespace Knobworks.Autoplay;

/// <summary>What the bot reports of one level, as one JSON line.</summary>
internal sealed record LevelReport(int Level, string Scene, int Controls, int Frames, int Gestures, bool Won)
{
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its pending bytes into the buffer, so this block must close
        // before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteString("scene", Scene);
            json.WriteNumber("controls", Controls);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("gestures", Gestures);
            json.WriteBoolean("won", Won);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
