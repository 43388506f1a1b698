using Quiltora.Game.UI;

namespace Quiltora.Game.Game;

/// <summary>Shell; the gallery work fills it in.</summary>
public sealed class UIMain : UserInterface;
