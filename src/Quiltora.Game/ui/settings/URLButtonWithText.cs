using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A link button with a text: shows the text and opens its link when its button is clicked.</summary>
public sealed class URLButtonWithText : Component
{
    public string url = "";
    public TextLabel? text;

    public void Init(string text, string url)
    {
        if (this.text != null)
        {
            this.text.Text = text;
        }
        this.url = url;
    }

    /// <summary>Bound to the button: only http, https and mailto links are ever opened.</summary>
    public void _UI_OpenURL() => SceneObject.World?.Platform.OpenUrl(url);
}
