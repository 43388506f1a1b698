using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A button that opens a window by its class while the button is enabled.</summary>
public sealed class UIOpenButton : Component
{
    /// <summary>Any window of the wanted class; only its run-time class is used.</summary>
    public UserInterface? Interface;

    public Button? btn;

    private UserInterface? _wnd;

    protected override void OnEnable()
    {
        btn ??= GetComponent<Button>();
        if (Interface == null)
        {
            // An authoring mistake: say so instead of failing the whole activation.
            PlatformLog.Error($"The open button '{SceneObject.Name}' names no window.");
            return;
        }
        btn?.OnClick.AddListener(OpenUI);
    }

    protected override void OnDisable() => btn?.OnClick.RemoveListener(OpenUI);

    public void OpenUI()
    {
        if (_wnd == null)
        {
            _wnd = Interface == null ? null : UIController.Instance?.GetUI(Interface.GetType());
            if (_wnd == null)
            {
                return;
            }
        }
        if (!_wnd.IsOpen)
        {
            _wnd.Open();
        }
    }
}
