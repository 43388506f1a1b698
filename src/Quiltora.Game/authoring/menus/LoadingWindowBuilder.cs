/*
 * Builds the loading window: a full background, then a card holding the preview frame, a spinner
 * beside the title, a tip and the progress bar. The spinner's clip is set to play on start and
 * loops, so it needs no calls from the loading code. The preview sprite and the bar are left for
 * the window to fill through its fields.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>Authors the loading window: the artwork's preview on a card, a turning ring, the text and the progress bar.</summary>
public static class LoadingWindowBuilder
{
    public static readonly Vector2 CardSize = new(760, 1060);
    public const float SpinnerTurnSeconds = 1.1f;

    public static UILoading Build(SceneObject windowsParent)
    {
        var window = UIKit.CreateWindow<UILoading>(windowsParent, "UILoading");
        window.ShowShadow = false;
        // The back key during loading closes the game, not just this window.
        window.DoNotClose = true;
        var root = window.SceneObject;
        var background = UIKit.CreateBackground(root);
        // Nothing beneath answers the pointer while a game is being prepared.
        background.RaycastTarget = true;

        var card = MenuButtons.Panel(root, CardSize);
        var panel = card.SceneObject;

        var frame = UIBuilder.CreateImage(panel, "Frame", UIArt.Get("tray_card"), Color.White);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // Hung 70 units below the card's top. The card's top is 530 above its middle, so the frame
        // ends at 530 - 70 - 600 = -140, clear of the spinner, whose top is at -188.
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(600, 600), new Vector2(0.5f, 1));
        var preview = UIBuilder.CreateImage(frame.SceneObject, "Preview", null, Color.White);
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        preview.RectTransform.Place(MenuButtons.Centre, new Vector2(0, 4), new Vector2(540, 540));
        window.preview = preview;

        var spinner = UIBuilder.CreateImage(panel, "Spinner", UIArt.Get("spinner"), UIKit.Accent);
        spinner.RaycastTarget = false;
        spinner.RectTransform.Place(MenuButtons.Centre, new Vector2(-250, -230), new Vector2(84, 84));
        // One full turn at constant speed. The end angle looks the same as the start, so the loop
        // shows no jump; an eased curve would slow down at every turn. The clip's length and its
        // last key share SpinnerTurnSeconds, which keeps the loop free of a pause or a cut.
        var turn = new AnimationClip("Turn", SpinnerTurnSeconds) { Loop = true }
            .Track(AnimatedProperty.Rotation, Easing.Linear, new Keyframe(0, 0), new Keyframe(SpinnerTurnSeconds, -360));
        var player = spinner.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(turn);
        player.PlayOnStart = turn.Name;

        var title = MenuButtons.Title(panel, "loading", "Loading…", new Vector2(440, 90), new Vector2(30, -230));
        // Left-aligned so the text starts next to the ring however short its translation is.
        title.HorizontalAlignment = HorizontalAlignment.Left;
        var tip = MenuButtons.Label(panel, "Tip", "loading_tip", "Getting the pieces ready", UIKit.BodySize, new Vector2(640, 70), new Vector2(0, -310));
        tip.AutoShrink = true;
        window.progressBar = UIKit.CreateProgressBar(panel, new Vector2(600, 44), new Vector2(0, -390));
        return window;
    }
}
