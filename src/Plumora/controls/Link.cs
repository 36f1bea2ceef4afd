using Plumora.Engine;

namespace Plumora.Controls;

/// <summary>Opens a web page when its object is pressed.</summary>
public sealed class Link : Component
{
    public string Link1 = "";

    protected override void OnPointerPress()
    {
        // Only web pages leave the game: a mistyped or local address must not start some other program.
        if (Uri.TryCreate(Link1, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Scene.OpenUrl(Link1);
            return;
        }
        Scene.Log.Info("link not opened, not a web address: " + Link1);
    }
}
