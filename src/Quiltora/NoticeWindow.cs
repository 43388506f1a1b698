/*
 * Puts a single message on screen in a window of its own. Show opens a host, lets Build fill its
 * world with a camera, a canvas and a card, and then runs the loop. Build needs only a World, so
 * the same scene can be made without opening a window. The Close button ends the loop by asking
 * the world's platform to quit.
 */
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora;

/// <summary>
/// A window with one message and a Close button, for a game that can't start: a player who
/// started it from a menu sees no terminal, so the reason must show where they look.
/// </summary>
public static class NoticeWindow
{
    public static void Show(HostOptions options, string title, string message)
    {
        // The store lives in memory, so the notice needs no data folder to keep anything in.
        using var host = new GameHost(new RaylibBackend(options.WindowWidth, options.WindowHeight, "Quiltora"), options, new MemoryKeyValueStore());
        host.SetRenderer(new SceneRenderer());
        Build(host.World, title, message);
        host.Run();
    }

    public static void Build(World world, string title, string message)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#f3efe6");

        var root = UIBuilder.CreateCanvas(world, "Notice").SceneObject;
        UIBuilder.CreateEventSystem(world);
        var card = UIBuilder.CreateImage(root, "Card", null, Color.White);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 900));

        var heading = UIBuilder.CreateLabel(card.SceneObject, "Title", title, 64, Color.FromHex("#33312e"));
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(840, 100), new Vector2(0.5f, 1));
        heading.HorizontalAlignment = HorizontalAlignment.Center;
        heading.AutoShrink = true;

        var text = UIBuilder.CreateLabel(card.SceneObject, "Message", message, 40, Color.FromHex("#4a4742"));
        // Counted from the bottom of the 900-high card, the button fills 60 to 180, this text 210
        // to 730 and the heading 740 to 840. There are only 30 and 10 units between them, so a
        // taller box here would run into a neighbour. The box is fixed, so a long message has to
        // wrap and shrink.
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(840, 520));
        text.WordWrap = true;
        text.AutoShrink = true;
        text.HorizontalAlignment = HorizontalAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;

        var close = UIBuilder.CreateButton(card.SceneObject, "Close", null, Color.FromHex("#2f6690"));
        close.SceneObject.GetComponent<Image>()!.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(360, 120), new Vector2(0.5f, 0));
        var label = UIBuilder.CreateLabel(close.SceneObject, "Label", "Close", 48, Color.White);
        label.RectTransform.Stretch();
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        close.OnClick.AddListener(world.Platform.Quit);
    }
}
