namespace Quiltora.Engine;

/// <summary>
/// How a sprite renderer draws: a set of named colour properties read by the drawing. The normal
/// material multiplies the sprite by "_Color".
/// </summary>
public class Material
{
    public const string ColorProperty = "_Color";

    private static Material? defaultMaterial;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name = "Sprite")
    {
        Name = name;
        colors[ColorProperty] = Color.White;
    }

    /// <summary>The shared material of renderers that were given none.</summary>
    public static Material Default => defaultMaterial ??= new Material("Default");

    public string Name { get; set; }

    /// <summary>Changes on every property write; drawing caches key on it.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => colors.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color color)
    {
        colors[name] = color;
        Version++;
    }

    /// <summary>Draws one sprite renderer; a material with another look overrides this.</summary>
    internal virtual void Draw(SpriteRenderer renderer, SpriteDrawer drawer)
    {
        if (renderer.Sprite is { } sprite)
        {
            drawer.Draw(renderer, sprite, renderer.Color * GetColor(ColorProperty));
        }
    }

    public override string ToString() => Name;
}
