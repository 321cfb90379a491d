namespace Knobworks.Engine;

/// <summary>The video settings of the game: which decoder turns files into frames.</summary>
public static class Video
{
    /// <summary>Decodes with <paramref name="decoder"/> from now on (null: none, so preparations fail).</summary>
    public static void UseDecoder(IVideoDecoder? decoder) =>
        EngineRuntime.Current.Video.Decoder = decoder ?? new NullVideoDecoder();

    /// <summary>The decoder's name: "none" when videos cannot be played.</summary>
    public static string DecoderName => EngineRuntime.CurrentOrNull?.Video.Decoder.Name ?? "none";
}
