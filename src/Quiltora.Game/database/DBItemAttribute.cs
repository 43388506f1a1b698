namespace Quiltora.Game.Database;

/// <summary>Marks an integer field as the id of a record of the database of <see cref="type"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DBItemAttribute : Attribute
{
    public DBItemAttribute(Type type)
    {
        this.type = type;
    }

    public readonly Type type;
}
