using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// Numbered, optionally named looks of a piece of UI. Applying a mode first applies the default
/// state (hide every object any mode shows, reset the swapped properties), then the mode. Nothing
/// is applied until the first Refresh: until then the UI keeps its authored look.
/// </summary>
public sealed class UIModeSwitcher : Component
{
    public int mode;

    public ObjectArray[] ModeObjects = [];

    public ObjectArray DefaultState = new();

    public int Mode
    {
        get => mode;
        set
        {
            mode = value;
            Refresh();
        }
    }

    public bool SetMode(string modeName)
    {
        var index = ModeIndex(modeName);
        if (index == -1)
        {
            return false;
        }
        mode = index;
        Refresh();
        return true;
    }

    public int ModeIndex(string modeName)
    {
        for (var i = 0; i < ModeObjects.Length; i++)
        {
            if (string.Equals(ModeObjects[i]?.ModeName, modeName, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    public void Refresh()
    {
        if (mode < 0 || mode >= ModeObjects.Length)
        {
            PlatformLog.Warning("Mode " + mode + " is not specified.");
            return;
        }
        DefaultState?.ApplyAll(false);
        ModeObjects[mode]?.ApplyAll(true);
    }

    /// <summary>
    /// Rebuilds the default state from the modes, as the authoring tools do: every object any mode
    /// shows, each image a mode swaps with the sprite it holds now, each graphic a mode recolours
    /// with opaque white. Materials and positions stay as authored.
    /// </summary>
    public void RebuildDefaultState()
    {
        DefaultState ??= new ObjectArray();
        var objects = new List<SceneObject?>();
        var sprites = new List<SpriteSwap>();
        var colors = new List<ColorSwap>();
        for (var m = ModeObjects.Length - 1; m >= 0; m--)
        {
            var modeArray = ModeObjects[m];
            if (modeArray == null)
            {
                continue;
            }
            for (var i = modeArray.Objects.Length - 1; i >= 0; i--)
            {
                var obj = modeArray.Objects[i];
                if (SceneObject.Exists(obj) && !objects.Contains(obj))
                {
                    objects.Add(obj);
                }
            }
            for (var i = modeArray.Sprites.Length - 1; i >= 0; i--)
            {
                var image = modeArray.Sprites[i]?.Target;
                if (Component.Exists(image) && !sprites.Exists(s => s.Target == image))
                {
                    sprites.Add(new SpriteSwap { Target = image, Sprite = image!.Sprite });
                }
            }
            for (var i = modeArray.Colors.Length - 1; i >= 0; i--)
            {
                var graphic = modeArray.Colors[i]?.Target;
                if (Component.Exists(graphic) && !colors.Exists(c => c.Target == graphic))
                {
                    colors.Add(new ColorSwap { Target = graphic, Color = Color.White });
                }
            }
        }
        DefaultState.Objects = objects.ToArray();
        DefaultState.Sprites = sprites.ToArray();
        DefaultState.Colors = colors.ToArray();
    }
}
