using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>A state of the gallery's animator: entering it switches the band to its view.</summary>
public sealed class GalleryViewState(GalleryViewLayout layout, bool levels) : StateBehaviour
{
    public GalleryViewLayout Layout { get; } = layout;

    public bool IsLevels { get; } = levels;

    public override void OnStateEnter(StateMachine machine) => Layout.Show(IsLevels);
}
