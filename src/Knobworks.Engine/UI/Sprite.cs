using System.Text.Json;
using System.Text.Json.Serialization;

namespace Knobworks.Engine;

/// <summary>A picture for UI images: a texture, or a region of one, under a name.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    /// <param name="region">The part of the texture shown, in texture pixels from its top-left corner.</param>
    public Sprite(string name, Texture2D texture, Rect region)
    {
        Name = name;
        Texture = texture;
        Region = region;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Region { get; }

    /// <summary>Width over height of the region.</summary>
    public float Aspect => Region.Height > 0 ? Region.Width / Region.Height : 1f;

    public override string ToString() => $"Sprite '{Name}' ({Region.Width}x{Region.Height})";
}

/// <summary>The sprites of one run by name; locked, as art may be drawn and registered off the main thread.</summary>
internal sealed class SpriteRegistry
{
    private readonly object gate = new();
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public int Count
    {
        get { lock (gate) return byName.Count; }
    }

    public Sprite Register(Sprite sprite)
    {
        lock (gate)
        {
            byName[sprite.Name] = sprite;
            reportedMissing.Remove(sprite.Name);
        }
        return sprite;
    }

    public bool Contains(string name)
    {
        lock (gate) return byName.ContainsKey(name);
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        lock (gate) return byName.TryGetValue(name, out sprite!);
    }

    public Sprite? Get(string name)
    {
        lock (gate)
        {
            if (byName.TryGetValue(name, out var s)) return s;
            if (!reportedMissing.Add(name)) return null;
        }
        Log.Warning($"No sprite is registered as '{name}'.");
        return null;
    }

    public void Clear()
    {
        lock (gate)
        {
            byName.Clear();
            reportedMissing.Clear();
        }
    }
}

/// <summary>The sprites the game draws in code at start-up, by name, so scenes and configuration assets can refer to them.</summary>
public static class Sprites
{
    private static SpriteRegistry Registry => EngineRuntime.Current.Sprites;

    public static int Count => Registry.Count;

    /// <summary>Adds or replaces a sprite under its name.</summary>
    public static Sprite Register(Sprite sprite) => Registry.Register(sprite);

    /// <summary>Draws a <paramref name="width"/>×<paramref name="height"/> texture with <paramref name="draw"/> and registers it as a sprite.</summary>
    public static Sprite Register(string name, int width, int height, Action<Texture2D> draw) => Register(Draw(name, width, height, draw));

    /// <summary>Draws a <paramref name="width"/>×<paramref name="height"/> texture with <paramref name="draw"/> into a sprite, registering nothing.</summary>
    public static Sprite Draw(string name, int width, int height, Action<Texture2D> draw)
    {
        var texture = new Texture2D(width, height, name);
        try
        {
            draw(texture);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Drawing sprite '{name}'");
        }
        texture.MarkChanged();
        return new Sprite(name, texture);
    }

    public static bool Contains(string name) => Registry.Contains(name);

    public static bool TryGet(string name, out Sprite sprite) => Registry.TryGet(name, out sprite);

    /// <summary>The sprite with this name; null, with one warning per name, when there is none.</summary>
    public static Sprite? Get(string? name) => string.IsNullOrEmpty(name) ? null : Registry.Get(name);

    /// <summary>Forgets every sprite (tests start clean with it).</summary>
    public static void Clear() => Registry.Clear();
}

/// <summary>A sprite named in a configuration asset; in JSON just the name.</summary>
[JsonConverter(typeof(SpriteRefConverter))]
public sealed class SpriteRef(string name)
{
    public string Name { get; } = name ?? "";

    /// <summary>The registered sprite, or null (warned once) when none has the name.</summary>
    public Sprite? Sprite => Sprites.Get(Name);

    public override string ToString() => Name;
}

internal sealed class SpriteRefConverter : JsonConverter<SpriteRef>
{
    public override SpriteRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"a sprite must be named by a string, not {reader.TokenType}");
        var name = reader.GetString();
        return string.IsNullOrEmpty(name) ? null : new SpriteRef(name);
    }

    public override void Write(Utf8JsonWriter writer, SpriteRef value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
