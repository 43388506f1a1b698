using Quiltora.Tests.Shared;
using Quiltora.Engine;

namespace Quiltora.Game.Tests.Core;

/// <summary>
/// The game's templates are copied field by field, readonly fields included: an object a new
/// component makes for itself in a readonly field (a buffer, a cache) must be marked [NotCopied]
/// or the template and all its copies would share it.
/// </summary>
public sealed class ComponentCopyContractTests : IDisposable
{
    private readonly World world = new();

    public ComponentCopyContractTests() => world.MakeCurrent();

    public void Dispose() => World.ClearCurrent();

    public static TheoryData<string> GameComponentTypes => new(
        typeof(Quiltora.Game.Core.Controllers).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => t.FullName!));

    [Theory]
    [MemberData(nameof(GameComponentTypes))]
    public void A_copy_shares_none_of_the_objects_its_template_made_for_itself(string typeName)
    {
        var type = typeof(Quiltora.Game.Core.Controllers).Assembly.GetType(typeName)!;
        var template = new SceneObject("Template");
        template.SetActive(false);
        var original = template.AddComponent((Component)Activator.CreateInstance(type)!);
        var other = (Component)Activator.CreateInstance(type)!;
        var copy = Template.Instantiate(original);

        Assert.Empty(CopyContract.SharedOwnObjects(original, other, copy!));
    }
}
