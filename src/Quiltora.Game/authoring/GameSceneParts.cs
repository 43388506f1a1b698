using Quiltora.Engine;
using Quiltora.Game.Authoring.Menus;
using Quiltora.Game.Core;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring;

/// <summary>The pieces of a built scene that hosts and tests reach for directly.</summary>
public sealed record GameSceneParts(Canvas WindowsCanvas, MenuWindows Menus, UserInterface GameScreen, Controllers Controllers);
