using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// Base of every window. A window is open exactly while its own scene object is active. Opening
/// and closing run through the open and close clips of <see cref="myAnimation"/> when it is set:
/// the open clip ends in <see cref="_UI_OnOpen"/>, the close clip in <see cref="_UI_Deactivate"/>.
/// </summary>
public abstract class UserInterface : Component
{
    public const string DefaultOpenAnim = "WindowsDefaultOpen";
    public const string DefaultCloseAnim = "WindowsDefaultClose";

    /// <summary>Never closed by the shadow, by CloseAll or by the back key.</summary>
    public bool DoNotClose;

    /// <summary>While open, the window owns the shared shadow.</summary>
    public bool ShowShadow = true;

    public ClipPlayer? myAnimation;

    public string OpenAnim = DefaultOpenAnim;

    public string CloseAnim = DefaultCloseAnim;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Playing its close clip: still shown, but on its way out.</summary>
    public bool IsClosing { get; private set; }

    protected virtual void BeforeOpen() { }

    /// <summary>The open clip calls this when it ends; without a clip player Open calls it at once.</summary>
    protected virtual void _UI_OnOpen() { }

    protected virtual void BeforeClose() { }

    protected virtual void OnClose() { }

    /// <summary>Opens the window; an override calls the base first, then does its own work.</summary>
    public virtual void Open()
    {
        IsClosing = false;
        LetPointerThrough(false);
        myAnimation?.Stop();
        UIController.Instance?.OnOpened(this);
        BeforeOpen();
        Activate();
        if (myAnimation != null)
        {
            myAnimation.Play(OpenAnim);
        }
        else
        {
            _UI_OnOpen();
        }
    }

    /// <summary>Closes an open window that is not <see cref="DoNotClose"/>.</summary>
    public virtual void CloseAll()
    {
        if (IsOpen && !DoNotClose)
        {
            Close();
        }
    }

    /// <summary>Starts closing; false when the window was not open. With a close clip it stays open until the clip ends.</summary>
    public virtual bool Close()
    {
        if (!IsOpen)
        {
            return false;
        }
        BeforeClose();
        if (myAnimation != null)
        {
            IsClosing = true;
            // What lies beneath answers at once, not a fifth of a second later.
            LetPointerThrough(true);
            UIController.Instance?.OnClosing(this);
            myAnimation.Play(CloseAnim);
        }
        else
        {
            Deactivate();
        }
        return true;
    }

    protected void Activate() => SceneObject.SetActive(true);

    private void LetPointerThrough(bool through)
    {
        var group = GetComponent<OpacityGroup>();
        if (group == null)
        {
            if (!through)
            {
                return;
            }
            group = SceneObject.AddComponent<OpacityGroup>();
        }
        group.BlocksRaycasts = !through;
    }

    protected void Deactivate()
    {
        IsClosing = false;
        SceneObject.SetActive(false);
        UIController.Instance?.OnWindowClosed(this);
        OnClose();
    }

    /// <summary>The close clip calls this when it ends.</summary>
    protected void _UI_Deactivate() => Deactivate();

    public static T? Show<T>() where T : UserInterface => UIController.Instance?.OpenUI<T>();

    public static void Hide<T>() where T : UserInterface => UIController.Instance?.CloseUI<T>();
}
