namespace Quiltora.Game.UI;

/// <summary>Shell; the rating window work fills it in.</summary>
public sealed class UIRate : UserInterface;
