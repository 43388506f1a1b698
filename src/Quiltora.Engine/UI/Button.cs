namespace Quiltora.Engine;

/// <summary>
/// A clickable control: tints its target graphic on hover and press, and calls its click
/// listeners when pressed and released on it without dragging.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pressed;
    private bool hovered;

    /// <summary>Listeners are code added at run time: a copy of the button starts with none.</summary>
    [field: NotCopied]
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the button's state; by default the first graphic on the object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledColor { get; set; } = new(0.8f, 0.8f, 0.8f, 0.5f);

    public bool IsPressed => pressed;

    public bool IsHovered => hovered;

    /// <summary>Interactable and not inside an opacity group that refuses interaction.</summary>
    public bool IsInteractable() => Interactable && OpacityGroup.AllowsInteraction(SceneObject);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        pressed = false;
        hovered = false;
        ApplyTint();
    }

    protected override void Update() => ApplyTint();

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = IsInteractable();
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic == null)
        {
            return;
        }
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    }
}
