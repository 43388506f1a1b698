/*
 * Fills a world with the objects a game is played on and hands back a controller already wired to
 * them. Build sets up the camera and backdrop itself, then calls the helpers for the dragged piece
 * and the particles while it initialises the controller. Both helpers return their objects
 * inactive, so neither shows until something activates it. The sounds pass through as plain ints.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Input;

namespace Quiltora.Game.Authoring;

/// <summary>
/// Authors the world side of a game: the camera, the soft background behind the picture, the
/// game flow's object (where pictures are placed), the dragged piece with its two clips and the
/// finishing particles.
/// </summary>
public static class PlayfieldBuilder
{
    /// <summary>How far above the pointer the dragged picture sits, in world units, so the cursor never hides it.</summary>
    public const float DragLift = 2.2f;

    public static PuzzleGameController Build(World world, int appearSound, int disappearSound, int missSound = -1)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.95f, 0.94f, 0.92f);
        var fit = cameraObject.AddComponent<PictureCamera>();
        fit.camera = camera;
        cameraObject.AddComponent<MainOtrhographicCamera>().Camera = camera;
        cameraObject.AddComponent<PictureZoom>().camera = camera;

        var backdrop = UIBuilder.CreateCanvas(world, "GameBackdrop", sortingOrder: -10);
        var image = UIKit.CreateBackground(backdrop.SceneObject, "background_game");
        image.RaycastTarget = false;

        // The controller is a plain object that nothing here attaches to the world, so the caller
        // has to keep the returned reference.
        var controller = new PuzzleGameController
        {
            defaultMaterial = Material.Default,
            outlineMaterial = new OutlineMaterial(Color.White),
            draggablePuzzlePiece = BuildDraggable(world, appearSound, disappearSound, missSound),
            particles = BuildParticles(world),
            backdrop = image,
        };
        return controller;
    }

    private static DraggablePuzzlePiece BuildDraggable(World world, int appearSound, int disappearSound, int missSound)
    {
        var root = world.CreateObject("DraggablePuzzlePiece");
        var picture = root.CreateChild("Picture");
        // Only this child is lifted and scaled; the root keeps its own position and scale while a
        // clip plays. The same DragLift goes to drag.lift below, so the two must change together.
        picture.LocalPosition = new Vector3(0, DragLift, 0);
        var renderer = picture.AddComponent<SpriteRenderer>();
        // Above every piece of any picture.
        renderer.SortingOrder = 100000;
        var player = root.AddComponent<ClipPlayer>();
        var create = new AnimationClip("create", 0.18f)
        {
            Animate = (_, t) =>
            {
                // The scale goes from 0.75 at t = 0 to 1 at t = 1, passing about 1.025 on the way
                // because the easing overshoots.
                var s = 0.75f + 0.25f * EaseOutBack(t);
                picture.LocalScale = new Vector3(s, s, 1);
            },
        };
        var apply = new AnimationClip("apply", 0.35f)
        {
            // A small bounce as the piece lands.
            Animate = (_, t) =>
            {
                // The sine is zero at both ends, so the scale starts and finishes at 1; at t = 0.5
                // it is 1 + 0.12 * 1 * 0.5 = 1.06.
                var s = 1 + 0.12f * MathF.Sin(MathF.PI * t) * (1 - t);
                picture.LocalScale = new Vector3(s, s, 1);
            },
        };
        player.AddClip(create);
        player.AddClip(apply);
        var drag = root.AddComponent<DraggablePuzzlePiece>();
        drag.sprite = renderer;
        drag.lift = DragLift;
        drag.Animation = player;
        drag.createClip = create;
        drag.applyClip = apply;
        drag.OnAppearSound = appearSound;
        drag.OnDisappearSound = disappearSound;
        drag.OnMissSound = missSound;
        root.SetActive(false);
        return drag;
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1, rising to about 1.1 near t = 0.58 before settling. c3 must stay c1 +
    /// 1, or the curve no longer starts at 0.
    /// </summary>
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1;
        var u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    private static SceneObject BuildParticles(World world)
    {
        var obj = world.CreateObject("FinishParticles");
        obj.LocalPosition = new Vector3(0, 4, 0);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Sprite = UIArt.Get("icon_star");
        effect.Count = 70;
        effect.Lifetime = 1.8f;
        effect.MinSpeed = 6;
        effect.MaxSpeed = 16;
        effect.Gravity = 12;
        effect.MinSize = 0.6f;
        effect.MaxSize = 1.4f;
        effect.StartColor = new Color(1f, 0.86f, 0.42f);
        effect.EndColor = new Color(1f, 0.55f, 0.6f, 0);
        // One above the dragged picture's 100000, so the stars draw over it too.
        effect.SortingOrder = 100001;
        obj.SetActive(false);
        return obj;
    }
}
