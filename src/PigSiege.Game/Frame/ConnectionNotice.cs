using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>
/// Beside a map button that needs an ad: shows the button's connection message on a solid banner of its
/// own while the message has words, and under "NO INTERNET CONNECTION" a line saying why it matters.
/// </summary>
public class ConnectionNotice : Component
{
    /// <summary>The <see cref="selectmap"/>'s message label, which sits on the banner.</summary>
    public Label? message;
    public SceneObject? banner;
    public Label? detail;

    public const string Why = "MAP 2 OPENS AFTER AN ADVERTISEMENT,\nWHICH NEEDS AN INTERNET CONNECTION";

    protected override void OnFrame()
    {
        var text = this.Required(message, nameof(message)).text;
        bool shown = !string.IsNullOrWhiteSpace(text);
        var b = this.Required(banner, nameof(banner));
        if (b.ActiveSelf != shown) b.SetActive(shown);
        if (detail is not null) detail.text = text == selectmap.NoConnection ? Why : "";
    }
}
