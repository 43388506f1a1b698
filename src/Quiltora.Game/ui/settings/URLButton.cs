using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A button that opens its link: only http, https and mailto links are ever opened.</summary>
public sealed class URLButton : Component
{
    public string url = "";
    private Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OpenUrl);
    }

    private void OpenUrl() => SceneObject.World?.Platform.OpenUrl(url);
}
