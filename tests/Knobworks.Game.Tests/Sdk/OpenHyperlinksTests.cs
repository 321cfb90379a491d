/*
 * Checks that a click on rich text opens the link under it only when that link is allowed. A
 * recorder replaces the static URL opener for each test, so addresses are listed and no browser
 * starts, and Dispose puts the former opener back.
 */
using System.Numerics;
using Knobworks.Engine;
using VantorSdk;

namespace Knobworks.Game.Tests.Sdk;

[Collection("Engine statics")]
public sealed class OpenHyperlinksTests : IDisposable
{
    private readonly EngineHost host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the opener that was in
    /// place before the recorder took over.
    /// </summary>
    private readonly IUrlOpener before = Application.UrlOpener;
    private readonly Recorder opened = new();

    private sealed class Recorder : IUrlOpener
    {
        public readonly List<string> Urls = [];
        public bool Open(string url)
        {
            Urls.Add(url);
            return true;
        }
    }

    public OpenHyperlinksTests() => Application.UrlOpener = opened;

    public void Dispose()
    {
        Application.UrlOpener = before;
        host.Dispose();
    }

    [Theory]
    [InlineData("<link=\"https://example.org/privacy-policy/\">privacy</link>", "https://example.org/privacy-policy/")]
    [InlineData("plain text only, nothing to open", null)]
    [InlineData("<link=\"file:///etc/passwd\">local file</link>", null)]
    public void A_click_opens_only_an_allowed_link_under_it(string markup, string? expected)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Body");
        go.Transform.SetParent(canvas.Transform, false);
        var text = go.AddComponent<UIText>();
        text.Text = markup;
        text.Alignment = TextAnchor.UpperLeft;
        text.RectTransform.Stretch();
        go.AddComponent<OpenHyperlinks>();
        host.Step();

        var r = text.RectTransform.ScreenRect;
        // Screen Y grows upwards, so the top edge is Y + Height. Half a scaled line below it hits
        // the first line: font size 20 at scale 2 gives 20 pixels down.
        var onFirstChars = new Vector2(r.X + 8, r.Y + r.Height - text.FontSize * canvas.ScaleFactor / 2);
        go.GetComponent<OpenHyperlinks>()!.OnUIClick(onFirstChars);

        Assert.Equal(expected is null ? [] : [expected], opened.Urls);
    }
}
