using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// A vertical list window: <see cref="Content"/> (anchored to the view's top, taller than it) slides
/// under the view and is clipped to it. The wheel scrolls it, a finger drags it (also one that came
/// down on a button in the list and then moved along it), and a flick glides to a stop. The scroll
/// view owns the content's vertical anchored position: it equals <see cref="ScrollPosition"/>.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    private float position;
    private int finger = -1;

    public RectTransform? Content { get; set; }

    /// <summary>How far the content is scrolled up, in canvas units; 0 shows its top.</summary>
    public float ScrollPosition
    {
        get => position;
        set => position = float.IsFinite(value) ? Math.Clamp(value, 0, MaxScroll) : 0;
    }

    /// <summary>0 at the top of the content, 1 at its bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxScroll > 0 ? position / MaxScroll : 0;
        set => ScrollPosition = MaxScroll * value;
    }

    public float MaxScroll { get; private set; }
    public float ContentHeight { get; private set; }
    public float ViewportHeight { get; private set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float Velocity { get; private set; }
    public bool IsDragging => finger >= 0;

    public bool ShowScrollbar { get; set; } = true;
    public Color ScrollbarColor { get; set; } = new(1, 1, 1, 0.35f);

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void Scroll(float notches)
    {
        Velocity = 0;
        ScrollPosition = position - notches * WheelStep;
    }

    /// <summary>Scrolls the least distance that shows the whole element (or its top, if it is taller).</summary>
    public void ScrollIntoView(RectTransform element)
    {
        var view = RectTransform.WorldRect;
        var target = element.WorldRect;
        float scale = ViewScale(view);
        if (target.YMax > view.YMax) ScrollPosition = position - (target.YMax - view.YMax) / scale;
        else if (target.Y < view.Y) ScrollPosition = position + MathF.Min(view.Y - target.Y, view.YMax - target.YMax) / scale;
    }

    public bool OnPointerDown(in PointerEvent e)
    {
        if (IsDragging) return false;
        finger = e.FingerId;
        Velocity = 0;
        return true;
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (e.FingerId != finger) return;
        float step = e.Delta.Y / ViewScale(RectTransform.WorldRect);
        ScrollPosition = position + step;
        float dt = World.Time.DeltaTime;
        if (dt > 0) Velocity = Velocity * 0.5f + step / dt * 0.5f;
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (e.FingerId == finger) finger = -1;
    }

    public void OnPointerCancel(in PointerEvent e)
    {
        if (e.FingerId != finger) return;
        finger = -1;
        Velocity = 0;
    }

    protected override void Awake() => RectTransform.ClipsChildren = true;

    protected override void OnDisable()
    {
        finger = -1;
        Velocity = 0;
    }

    protected override void Update()
    {
        if (IsDragging || !Inertia || MathF.Abs(Velocity) < 1) { if (!IsDragging) Velocity = 0; return; }
        float before = position;
        ScrollPosition = position + Velocity * Time.DeltaTime;
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), Time.DeltaTime);
        if (position == before) Velocity = 0;
    }

    /// <summary>Sizes the scroll range from the content and moves the content; run by the layout pass.</summary>
    internal void ApplyLayout(Rect viewport)
    {
        ViewportHeight = viewport.Height;
        if (Content is not { Destroyed: false } content)
        {
            ContentHeight = 0;
            MaxScroll = 0;
            position = 0;
            return;
        }
        content.GetComponent<LayoutVertical>()?.Arrange();
        ContentHeight = content.LocalRectIn(viewport).Height;
        MaxScroll = MathF.Max(0, ContentHeight - ViewportHeight);
        position = Math.Clamp(position, 0, MaxScroll);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, position);
    }

    private float ViewScale(Rect worldView) => ViewportHeight > 0 && worldView.Height > 0 ? worldView.Height / ViewportHeight : 1;
}
