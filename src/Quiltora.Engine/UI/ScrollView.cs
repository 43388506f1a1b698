/*
 * Content moves in two ways: pointer events place it directly, and LateUpdate carries it on after
 * release. A drag is measured from the point recorded in OnBeginDrag, while LateUpdate samples the
 * content's speed each frame; once OnEndDrag clears the dragging flag, Glide uses that speed to
 * coast or to spring back. CalculateOffset is the shared rule for the ends: it gives the
 * correction that brings a proposed position back inside the view. Drags, wheel, ScrollBy and
 * gliding all write through SetContentPosition, while the normalized setters write the content's
 * position themselves.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (children's drags bubble here) and by
/// the mouse wheel. Released with speed, it glides on and slows by <see cref="DecelerationRate"/>
/// per second; pulled past an end it resists, and springs back in about
/// <see cref="Elasticity"/> seconds.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 pointerStartLocal;
    /// <summary>
    /// Together with pointerStartLocal this is the fixed base of a drag. Each OnDrag works from it
    /// and not from the last position, so the resistance past an end is never applied on top of
    /// itself.
    /// </summary>
    private Vector2 contentStartPosition;
    /// <summary>
    /// Where the content stood at the end of the last LateUpdate; the speed of a drag is measured
    /// against it.
    /// </summary>
    private Vector2 previousPosition;
    private Vector2 velocity;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; this object's rectangle unless set.</summary>
    public RectTransform Viewport
    {
        // Looked up on first use and then kept; an object without a rectangle is given one.
        get => viewport ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
        set => viewport = value;
    }

    /// <summary>
    /// An axis that is off ignores drags, wheel, ScrollBy and gliding, and CalculateOffset reports
    /// nothing for it. The normalized setters do not consult it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>
    /// Elastic lets drags and glides pass an end and then springs back; Clamped holds them at the
    /// end; Unrestricted has no ends, as CalculateOffset then gives zero. Wheel and ScrollBy stop
    /// at the ends in Elastic too.
    /// </summary>
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, drags leave no speed behind and Glide drops any that was set; the elastic spring
    /// back still runs.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Local units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Content speed in local units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>0 to 1 on each axis: 0 shows the left/bottom end, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, so OnValueChanged can be raised twice, the
            // first time with the old vertical value.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Cancels a running glide before the drag starts, so the old speed does not mix into the new
    /// one.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }
        pointerStartLocal = Viewport.WorldToLocal(eventData.Position);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null)
        {
            return;
        }
        // The position the pointer asks for, without resistance; the ends are applied to it below.
        var position = contentStartPosition + (Viewport.WorldToLocal(eventData.Position) - pointerStartLocal);
        // CalculateOffset expects a move relative to where the content is now, hence the
        // subtraction.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var view = Viewport.Rect;
            if (offset.X != 0)
            {
                // The position is already back at the end, so this lets out only the softened
                // part. The offset points inwards, and subtracting it moves outwards again.
                position.X -= RubberDelta(offset.X, view.Width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is left as LateUpdate last sampled it; the next LateUpdate glides on from
    /// there.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }
        var notches = eventData.ScrollDelta.Y;
        var position = Content.AnchoredPosition;
        if (Vertical)
        {
            // Turning the wheel away shows what is above: the content moves down.
            position.Y -= notches * ScrollSensitivity;
        }
        else if (Horizontal)
        {
            // The wheel drives the horizontal axis only when the vertical one is off.
            position.X += notches * ScrollSensitivity;
        }
        if (Movement != ScrollMovement.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    /// <summary>Moves the content by a distance in the viewport's units, held inside its ends (the keys' scroll).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }
        // Otherwise a glide still running would carry the content on from the new place.
        velocity = Vector2.Zero;
        var position = Content.AnchoredPosition + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        if (Movement != ScrollMovement.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    protected override void OnDisable()
    {
        // A drag can be cut off here without an OnEndDrag; a flag left set would keep LateUpdate
        // from gliding or springing back.
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null || SceneObject.World is not { } world)
        {
            return;
        }
        var dt = world.Clock.UnscaledDeltaTime;
        // The speed below is a distance divided by dt, so a frame without time is skipped whole.
        if (dt <= 0)
        {
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            position.X = Glide(0, position.X, offset.X, dt, world.ReducedMotion);
            position.Y = Glide(1, position.Y, offset.Y, dt, world.ReducedMotion);
            if (Movement == ScrollMovement.Clamped)
            {
                // The glide may have run past the end within this frame; Clamped pulls it back
                // before anything is written.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        // With reduced motion a list stops where it is let go, and no glide follows.
        if (dragging && Inertia && !world.ReducedMotion)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            // Blending evens out jerky pointer steps. At dt = 1/60 the new sample weighs about
            // 0.17; from 0.1 seconds on it replaces the old speed entirely.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        // Updated on frames without a drag as well, so the first sample of a new drag spans one
        // frame only.
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// Advances one axis by one frame: returns its new position and stores its new speed in
    /// velocity. The order of the cases matters, as reduced motion must win over the spring, and
    /// the spring over plain gliding.
    /// </summary>
    private float Glide(int axis, float position, float offset, float dt, bool still)
    {
        var speed = axis == 0 ? velocity.X : velocity.Y;
        if (!(axis == 0 ? Horizontal : Vertical))
        {
            speed = 0;
        }
        else if (still)
        {
            // Pulled past an end, it is back at the end at once rather than springing there.
            position += offset;
            speed = 0;
        }
        else if (Movement == ScrollMovement.Elastic && offset != 0)
        {
            var target = position + offset;
            // Speed left from a glide past the end flows into the spring, so the content slows and
            // turns back without a jolt.
            position = Spring.SmoothDamp(position, target, ref speed, Elasticity, dt);
            if (MathF.Abs(speed) < 1)
            {
                speed = 0;
            }
            // The spring only creeps closer to its target. Snapping the last half unit ends the
            // motion, and with it the OnValueChanged on each frame.
            if (MathF.Abs(target - position) < 0.5f && speed == 0)
            {
                position = target;
            }
        }
        else if (Inertia)
        {
            // The power makes the slowing independent of the frame rate. With 0.135, a speed of
            // 1000 is about 967 after 1/60 second and 135 after one second, and falls below 1,
            // where it stops, after about 3.5 seconds.
            speed *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(speed) < 1)
            {
                speed = 0;
            }
            position += speed * dt;
        }
        else
        {
            speed = 0;
        }
        if (axis == 0)
        {
            velocity.X = speed;
        }
        else
        {
            velocity.Y = speed;
        }
        return position;
    }

    /// <summary>
    /// Callers must have checked that Content is set. Handlers run after the write, so they read
    /// the new position, and a move that changes nothing raises no event.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position == current)
        {
            return;
        }
        content.AnchoredPosition = position;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Turns a pull past the end into a smaller visible one that approaches viewSize but never
    /// reaches it. With a view of 1000, a pull of 100 shows about 52 and a pull of 1000 about 355.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>The content's bounds in the viewport's local units.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (Content == null)
            {
                return default;
            }
            Span<Vector2> corners = stackalloc Vector2[4];
            Content.GetWorldCorners(corners);
            var view = Viewport;
            // Seeded the wrong way round, so the first corner replaces both.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                // Converting all four corners keeps the box right when the content is scaled or
                // rotated against the viewport.
                var p = view.WorldToLocal(corners[i]);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content == null)
        {
            return Vector2.Zero;
        }
        var view = Viewport.Rect;
        var bounds = ContentBounds;
        var min = bounds.Min + delta;
        var max = bounds.Max + delta;
        var pivot = Content.Pivot;
        // Content smaller than the view behaves as if as large as the view, around its pivot.
        if (bounds.Width < view.Width)
        {
            // A view of 0 to 100 with content at 0 to 60 and pivot 0.5 widens the content to -20
            // to 80. The offset is then 20, which centres it at 20 to 80. A vertical pivot of 1
            // rests short content against the top.
            var excess = view.Width - bounds.Width;
            min.X -= excess * pivot.X;
            max.X += excess * (1 - pivot.X);
        }
        if (bounds.Height < view.Height)
        {
            var excess = view.Height - bounds.Height;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1 - pivot.Y);
        }
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // A gap at the low edge gives a negative offset, one at the high edge a positive one.
            // Content at least as large as the view cannot leave both open, so one test excludes
            // the other.
            if (min.X > view.X)
            {
                offset.X = view.X - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }
        if (Vertical)
        {
            if (min.Y > view.Y)
            {
                offset.Y = view.Y - min.Y;
            }
            else if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        var view = Viewport.Rect;
        var bounds = ContentBounds;
        var viewMin = axis == 0 ? view.X : view.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        var contentSize = axis == 0 ? bounds.Width : bounds.Height;
        if (contentSize <= viewSize)
        {
            // Nothing is hidden, so the division below would be by zero or a negative size; the
            // answer is just one end or the other.
            return viewMin > contentMin ? 1 : 0;
        }
        // A view starting at 0 and 100 wide, over content from -50 to 250, gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null)
        {
            return;
        }
        var view = Viewport.Rect;
        var bounds = ContentBounds;
        var viewMin = axis == 0 ? view.X : view.Y;
        var hidden = (axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height);
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        // The inverse of GetNormalized. With 200 units hidden and both minimums at 0, a value of
        // 0.25 moves the content by -50. The value is not clamped, so one outside 0 to 1 lands
        // past an end.
        var delta = viewMin - value * hidden - contentMin;
        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += delta;
        }
        else
        {
            position.Y += delta;
        }
        // Setting the position it already has, give or take rounding, moves nothing and raises no
        // event.
        if (MathF.Abs(delta) > 0.001f)
        {
            Content.AnchoredPosition = position;
            OnValueChanged?.Invoke(NormalizedPosition);
        }
    }
}
