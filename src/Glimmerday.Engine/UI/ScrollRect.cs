using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.UI;

/// <summary>
/// Scrolls its content inside the viewport by dragging. Past the edges the content stretches like rubber and
/// springs back (elastic), stops dead (clamped) or goes anywhere (unrestricted); released, it glides on with
/// inertia. Normalized position 0 is the bottom (or left) end, 1 the top (or right).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _pointerStartLocal, _contentStart, _prevPosition;
    private bool _dragging;
    /// <summary>
    /// The spring's speed per axis, kept between frames because SmoothDamp continues from its
    /// previous result.
    /// </summary>
    private Vector2 _velocitySmooth;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    public Vector2 velocity { get; set; }
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public bool isDragging => _dragging;

    private RectTransform View => viewport ?? (RectTransform)transform;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        // This first conversion only decides whether the drag can start; its result is overwritten
        // by the next one.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, e.pressEventCamera, out _pointerStartLocal)) return;
        // The drag counts from where the press was, so the threshold's travel is not lost.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, e.pressEventCamera, out _pointerStartLocal);
        // OnDrag works from this fixed start instead of adding up steps, so rubber resistance does
        // not compound from event to event.
        _contentStart = content.anchoredPosition;
        _prevPosition = _contentStart;
        velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, e.pressEventCamera, out var local)) return;
        var pos = _contentStart + (local - _pointerStartLocal);
        // Bounds sees the content where it is now, hence the difference from the current position.
        // Adding the offset puts pos exactly on the edge; elastic mode then gives back a reduced
        // part of the overshoot.
        var offset = CalculateOffset(pos - content.anchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = View.rect.size;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The least distance, in canvas units, that one wheel notch moves the content.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// The share of the view one wheel notch moves (as a desktop list moves a few lines per notch), so the same
    /// notch moves a tall list as far as a short one looks: eight notches are a little over a view's length.
    /// </summary>
    public float scrollViewShare { get; set; } = 0.15f;

    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float ScrollStep
    {
        get
        {
            var size = View.rect.size;
            return MathF.Max(scrollSensitivity, (vertical ? size.Y : size.X) * scrollViewShare);
        }
    }

    /// <summary>One wheel movement (positive: away from the user, which shows what is above).</summary>
    public void OnScroll(float delta)
    {
        if (content == null || _dragging) return;
        var d = delta * ScrollStep;
        var pos = content.anchoredPosition;
        if (vertical) pos.Y -= d; else if (horizontal) pos.X += d;
        pos += CalculateOffset(pos - content.anchoredPosition) * (movementType == MovementType.Unrestricted ? 0f : 1f);
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        // A zero step would divide by zero in the drag velocity below.
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = content.anchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float sv = axis == 0 ? _velocitySmooth.X : _velocitySmooth.Y;
                // Outside the bounds the spring replaces the glide on that axis; the other axis
                // may still be gliding.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref sv, elasticity, dt);
                    vel = sv;
                    // Clears both speeds once the gap is under half a unit, as smoothing alone
                    // would go on closing it by ever smaller steps.
                    if (MathF.Abs(o) < 0.5f) { p += o; vel = 0; sv = 0; }
                }
                else if (inertia)
                {
                    // The rate is the share of speed left after one second, whatever the frame
                    // rate: at 0.135, 1000 units per second drop to 135.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { pos.X = p; v.X = vel; _velocitySmooth.X = sv; } else { pos.Y = p; v.Y = vel; _velocitySmooth.Y = sv; }
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
            {
                // A glide step can cross the edge within one frame, so the new position is
                // corrected before it is applied.
                pos += CalculateOffset(pos - content.anchoredPosition);
            }
            SetContentPosition(pos);
        }
        if (_dragging && inertia)
        {
            // Blends towards the speed since the last frame, which evens out jerky input: a 0.02 s
            // frame takes 20% of the new value, 0.1 s or more takes all of it.
            var newVel = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVel, Math.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        // Listeners are not called when nothing moved.
        if (pos == cur) return;
        content.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below viewSize: 100 units over in a
    /// 500-unit view gives about 49.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Damped spring step, where exp approximates e^-x. With smoothTime 0.1 and dt 0.02, omega is
    /// 20 and x is 0.4, so a start from rest closes about 6% of the gap.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>Content and view bounds in the view's local space.</summary>
    private void Bounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        // Callers must have checked that content is not null.
        var view = View;
        var vr = view.rect;
        vMin = vr.min; vMax = vr.max;
        content!.GetWorldCorners(_corners);
        // A view scaled to nothing has no inverse; the corners then stay in world space.
        if (!Matrix3x2.Invert(view.localToWorldMatrix, out var inv)) inv = Matrix3x2.Identity;
        cMin = new Vector2(float.MaxValue); cMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(_corners[i].X, _corners[i].Y), inv);
            // Taking the extremes of all four corners gives an upright box even for rotated
            // content.
            cMin = Vector2.Min(cMin, p); cMax = Vector2.Max(cMax, p);
        }
        // Content smaller than the view behaves as if it filled the view around its pivot.
        var size = cMax - cMin; var vsize = vMax - vMin; var piv = content.pivot;
        // Content 200 high with pivot Y 1 in a 500-high view is extended 300 downwards, so it
        // rests at the top.
        if (size.X < vsize.X) { float d = vsize.X - size.X; cMin.X -= d * piv.X; cMax.X += d * (1 - piv.X); }
        if (size.Y < vsize.Y) { float d = vsize.Y - size.Y; cMin.Y -= d * piv.Y; cMax.Y += d * (1 - piv.Y); }
    }

    /// <summary>How far the content must move to be back inside its bounds if it were moved by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var cMin, out var cMax, out var vMin, out var vMax);
        cMin += delta; cMax += delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // Bounds made the content at least as large as the view, so only one side per axis can
            // show a gap. The 0.001 margin keeps rounding from counting as one.
            if (cMin.X > vMin.X + 0.001f) offset.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X - 0.001f) offset.X = vMax.X - cMax.X;
        }
        if (vertical)
        {
            if (cMax.Y < vMax.Y - 0.001f) offset.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y + 0.001f) offset.Y = vMin.Y - cMin.Y;
        }
        return offset;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis is applied separately, so listeners are called twice.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0;
        Bounds(out var cMin, out var cMax, out var vMin, out var vMax);
        float cs = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float vs = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        float over = cs - vs;
        float cmin = axis == 0 ? cMin.X : cMin.Y, vmin = axis == 0 ? vMin.X : vMin.Y;
        // With nothing to scroll there is no ratio to compute, so the answer is just 0 or 1.
        if (over <= 0.001f) return cmin > vmin + 0.001f ? 1 : 0;
        // Content 1000 high in a 400-high view, reaching 300 below it, gives 300 / 600 = 0.5.
        return (vmin - cmin) / over;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        Bounds(out var cMin, out var cMax, out var vMin, out var vMax);
        float cs = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float vs = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        float cmin = axis == 0 ? cMin.X : cMin.Y, vmin = axis == 0 ? vMin.X : vMin.Y;
        // Inverse of GetNormalized: 0 aligns the lower edges, 1 the upper ones. The value is not
        // clamped, so 1.2 goes past the end.
        float targetMin = vmin - value * (cs - vs);
        float move = targetMin - cmin;
        var pos = content.anchoredPosition;
        // View-space distance to content-parent distance (the content's parent is normally the viewport).
        if (axis == 0) pos.X += move; else pos.Y += move;
        content.anchoredPosition = pos;
        velocity = Vector2.Zero;
        // Raised even if the position did not change, unlike in SetContentPosition.
        onValueChanged.Invoke(normalizedPosition);
    }
}
