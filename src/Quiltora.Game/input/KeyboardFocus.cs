using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Input;

/// <summary>
/// Menus from the keyboard: Tab (Shift+Tab back) and the arrow keys move a ring over the buttons
/// and cards the pointer could press now, Enter or Space presses the one in the ring. What the
/// pointer could press decides what the ring may visit, so windows in front, the shadow and the
/// tutorial's blocking hold for the keyboard too; a card scrolled out of its strip counts, and is
/// scrolled into view when the ring reaches it. The ring shows after a key and hides when the
/// pointer is used. During a game the left and right keys belong to the tray.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>Pixels the ring stands out around the focused control.</summary>
    public const float RingMargin = 8f;

    public RectTransform ring = null!;

    [NotCopied] private readonly List<Button> candidates = new();
    [NotCopied] private readonly List<RaycastResult> hits = new();
    [NotCopied] private readonly PointerEventData keyPress = new();
    private Button? focused;
    private Vector2 lastPointer;

    public Button? Focused => Exists(focused) ? focused : null;

    public bool RingShown => ring.SceneObject.ActiveSelf;

    protected override void Update()
    {
        var input = SceneObject.World!.Input;
        if (input.PointerPosition != lastPointer || input.PointerPressedThisFrame || input.Wheel != 0)
        {
            // The pointer is in use: the ring steps aside until the next key.
            lastPointer = input.PointerPosition;
            ShowRing(false);
        }
        if (focused != null && !Reachable(focused))
        {
            focused = null;
            ShowRing(false);
        }
        var trayKeys = TrayHasArrows();
        var move = Vector2.Zero;
        var step = 0;
        if (input.GetKeyDown(Key.Tab))
        {
            step = input.GetKey(Key.Shift) ? -1 : 1;
        }
        else if (input.GetKeyDown(Key.Up))
        {
            move = Vector2.UnitY;
        }
        else if (input.GetKeyDown(Key.Down))
        {
            move = -Vector2.UnitY;
        }
        else if (!trayKeys && input.GetKeyDown(Key.Left))
        {
            move = -Vector2.UnitX;
        }
        else if (!trayKeys && input.GetKeyDown(Key.Right))
        {
            move = Vector2.UnitX;
        }
        if (step != 0 || move != Vector2.Zero)
        {
            Navigate(step, move);
        }
        else if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Focused is { } button && RingShown)
        {
            Press(button);
        }
    }

    protected override void LateUpdate()
    {
        if (Focused is not { } button || !RingShown)
        {
            return;
        }
        // The ring's canvas scales with the UI: window pixels over its scale are its units.
        var rect = Bounds(button);
        var scale = GetComponent<Canvas>()?.ScaleFactor is > 0 and var s ? s : 1f;
        ring.AnchoredPosition = (rect.Min - new Vector2(RingMargin)) / scale;
        ring.SizeDelta = (rect.Size + new Vector2(2 * RingMargin)) / scale;
    }

    /// <summary>Moves the ring: by Tab order (<paramref name="step"/> ±1) or towards a direction.</summary>
    public void Navigate(int step, Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            focused = null;
            ShowRing(false);
            return;
        }
        Button next;
        var current = Focused is { } f && candidates.Contains(f) ? f : null;
        if (current == null)
        {
            next = step < 0 ? candidates[^1] : candidates[0];
        }
        else if (!RingShown)
        {
            // The first key after the pointer shows where the ring is before moving it.
            next = current;
        }
        else if (step != 0)
        {
            var i = candidates.IndexOf(current);
            next = candidates[(i + step + candidates.Count) % candidates.Count];
        }
        else
        {
            next = Towards(current, direction) ?? current;
        }
        Focus(next);
    }

    /// <summary>Puts the ring on the button, scrolling its strip to show it.</summary>
    public void Focus(Button button)
    {
        focused = button;
        ScrollIntoView(button);
        ShowRing(true);
        LateUpdate();
    }

    private void ShowRing(bool show)
    {
        if (ring.SceneObject.ActiveSelf != show)
        {
            ring.SceneObject.SetActive(show);
        }
    }

    private void Press(Button button)
    {
        // The same events as a click, so the press feedback and its sound come too.
        var target = button.SceneObject;
        EventRouter.Execute<IPointerDownHandler>(target, keyPress, static (h, d) => h.OnPointerDown(d));
        EventRouter.Execute<IPointerUpHandler>(target, keyPress, static (h, d) => h.OnPointerUp(d));
        EventRouter.Execute<IPointerClickHandler>(target, keyPress, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>The nearest candidate in the direction, favouring those straight ahead.</summary>
    private Button? Towards(Button from, Vector2 direction)
    {
        var origin = Bounds(from).Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var other in candidates)
        {
            if (other == from)
            {
                continue;
            }
            var d = Bounds(other).Center - origin;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f)
            {
                continue;
            }
            var aside = MathF.Abs(Vector2.Dot(d, new Vector2(-direction.Y, direction.X)));
            var score = ahead + 2 * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    /// <summary>Every button the pointer could press now, in reading order: rows from the top, left to right.</summary>
    private void Collect()
    {
        candidates.Clear();
        SceneObject.World!.Visit(obj =>
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            foreach (var component in obj.Components)
            {
                if (component is Button button && Reachable(button))
                {
                    candidates.Add(button);
                }
            }
        });
        candidates.Sort((a, b) =>
        {
            var ra = Bounds(a);
            var rb = Bounds(b);
            // Controls whose middles are within half the smaller height share a row.
            var row = MathF.Min(ra.Height, rb.Height) / 2;
            var dy = rb.Center.Y - ra.Center.Y;
            return MathF.Abs(dy) > row ? Math.Sign(dy) : ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private bool Reachable(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable() || IsShadow(button))
        {
            return false;
        }
        if (button.TargetGraphic is { RaycastTarget: false })
        {
            return false;
        }
        var rect = Bounds(button);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return false;
        }
        if (PressableAt(rect.Center, button.SceneObject))
        {
            return true;
        }
        // A card scrolled out of view counts while its strip itself is in reach.
        var scroll = ScrollOf(button.SceneObject);
        return scroll != null && PressableAt(scroll.Viewport.WorldRect.Center, scroll.SceneObject, anyBelow: true);
    }

    private bool PressableAt(Vector2 point, SceneObject target, bool anyBelow = false)
    {
        var screen = SceneObject.World!.Input.ScreenSize;
        if (point.X < 0 || point.Y < 0 || point.X > screen.X || point.Y > screen.Y || EventSystem.Current is not { } system)
        {
            return false;
        }
        system.RaycastAll(point, hits);
        if (hits.Count == 0)
        {
            return false;
        }
        var top = hits[0].SceneObject;
        if (anyBelow)
        {
            for (var o = top; o != null; o = o.Parent)
            {
                if (o == target)
                {
                    return true;
                }
            }
            return false;
        }
        return EventRouter.GetHandler<IPointerClickHandler>(top) == target;
    }

    private static ScrollView? ScrollOf(SceneObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } scroll)
            {
                return scroll;
            }
        }
        return null;
    }

    private static void ScrollIntoView(Button button)
    {
        if (ScrollOf(button.SceneObject) is not { } scroll)
        {
            return;
        }
        var view = scroll.Viewport.WorldRect;
        var rect = Bounds(button);
        if (rect.X >= view.X && rect.XMax <= view.XMax && rect.Y >= view.Y && rect.YMax <= view.YMax)
        {
            return;
        }
        // In the viewport's own units: the card's middle to the viewport's middle.
        var viewport = scroll.Viewport;
        var shift = viewport.WorldToLocal(view.Center) - viewport.WorldToLocal(rect.Center);
        scroll.ScrollBy(shift);
    }

    private static bool IsShadow(Button button) => UIController.Instance?.shadow == button;

    private static Rect Bounds(Button button) =>
        button.SceneObject.GetComponent<RectTransform>() is { } rt ? rt.WorldRect : default;

    /// <summary>In a game the left and right keys scroll the tray, unless a window is in front.</summary>
    private static bool TrayHasArrows()
    {
        var game = UIGame.Instance;
        return game is { IsOpen: true, IsClosing: false } && game.scroll.SceneObject.ActiveInHierarchy
            && UIController.Instance?.FrontWindowCanBeClosed() == null;
    }
}
