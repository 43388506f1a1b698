using Quiltora.Game.Core;

namespace Quiltora.Game.Authoring;

/// <summary>
/// The authored controller array. Its order decides the order of Init: the last element is
/// initialised first.
/// </summary>
public static class ControllerSet
{
    public static List<Controller> Create() => new();
}
