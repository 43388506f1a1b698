using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A list item showing a sprite that runs an action when clicked; the button on its object calls <see cref="_UI_OnClick"/>.</summary>
public class UIItemButton : UIItemImage
{
    protected Action? btnAction;

    // Copies of a template carry no delegates, so each item binds its own button when created.
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(_UI_OnClick);

    public void Init(Sprite? sprite, Action? action)
    {
        btnAction = action;
        Init(sprite);
    }

    public virtual void _UI_OnClick() => btnAction?.Invoke();
}
