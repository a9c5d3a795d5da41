/*
 * Walks the UI system's elements in their given order and draws each one's enabled components,
 * converting canvas rectangles to window pixels first. Draw sets the clip for an element,
 * DrawElement picks a method by component type, and those methods turn layout units into pixels
 * with a per-axis factor called ppu. One Scissor is shared by all of this, so a method that
 * narrows the clip puts the earlier one back before returning. Scrollbars are queued during the
 * walk and drawn when the canvas changes or the walk ends, which puts them above the list's
 * content.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Raylib_cs;
using EColor = Dunmarrow.Engine.Color;
using Image = Dunmarrow.Engine.UI.Image;
using Rect = Dunmarrow.Engine.UI.Rect;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Draws the UI's elements back to front: images, labels, input fields, sliders, toggles, sticks,
/// list scrollbars and the focus ring, each at its canvas group alpha and inside its list's clip.
/// </summary>
internal sealed class UiRenderer(TextPainter text, Func<string, Texture2D?> textures, Func<Engine.Rendering.TextureData, Texture2D> generated)
{
    /// <summary>
    /// Remembers the clip between elements; Draw leaves it cleared, so each frame starts and ends
    /// without one.
    /// </summary>
    private readonly Scissor scissor = new();
    /// <summary>
    /// List views met on the current canvas whose bars are still to be drawn; DrawScrollbars
    /// empties it.
    /// </summary>
    private readonly List<(ScrollView View, UiElement Element)> scrollbars = [];

    public void Draw(UiSystem ui)
    {
        var elements = ui.Elements;
        Canvas? canvas = null;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Canvas != canvas)
            {
                // The finished canvas gets its bars before the next one is drawn, so a later
                // canvas can cover them. This relies on a canvas's elements standing together in
                // the list. For the first element the queue is empty and nothing happens.
                DrawScrollbars();
                canvas = e.Canvas;
            }
            // Below about half of one step in 255 nothing would show. The element's scroll view is
            // then not queued either, so its bar disappears with it.
            if (e.Alpha <= 0.002f) continue;
            if (e.HasClip)
            {
                var clip = Scissor.Pixels(ToRaylib(e.Canvas.CanvasToScreen(e.Clip)));
                // An element scrolled wholly out of its list is skipped before the clip is
                // touched, saving a batch flush.
                if (clip.W <= 0 || clip.H <= 0) continue;
                scissor.Set(clip);
            }
            else
            {
                scissor.Set(null);
            }
            DrawElement(e);
        }
        DrawScrollbars();
        // Without this the last element's clip would also cut whatever is drawn after the UI.
        scissor.Set(null);
    }

    private void DrawElement(in UiElement e)
    {
        var screen = ToRaylib(e.Canvas.CanvasToScreen(e.WorldRect));
        float k = e.Canvas.Scale;
        // A mirrored element has a negative scale; the absolute value keeps text sizes, paddings
        // and line widths positive.
        var ppu = new Vector2(k * MathF.Abs(e.Scale.X), k * MathF.Abs(e.Scale.Y));
        var components = e.Rect.GameObject.Components;
        Selectable? focused = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image image: DrawImage(image, e, screen, ppu); break;
                case Label label: DrawLabel(label, e, screen, ppu); break;
                case InputField field: DrawField(field, e, screen, ppu); break;
                case Slider slider: DrawSlider(slider, e, screen, ppu); break;
                case Toggle toggle: DrawToggle(toggle, e, screen, ppu); break;
                case FixedJoystick stick: DrawJoystick(stick, e, screen, ppu); break;
                // The content elements come later in the walk and would paint over a bar drawn
                // now.
                case ScrollView view: scrollbars.Add((view, e)); break;
            }
            // The ring waits until the loop ends so that no later component of the same object
            // covers it. If several qualify, the last one gets it. A field being edited counts
            // even when ShowsFocus is false.
            if (c is Selectable { ShowsFocus: true } or InputField { IsEditing: true }) focused = (Selectable)c;
        }
        if (focused is not null) DrawFocus(focused, e, screen, ppu);
    }

    private void DrawImage(Image image, in UiElement e, Rectangle r, Vector2 ppu)
    {
        var color = image.Resolve(e.Alpha).ToRaylib();
        float radius = image.CornerRadius * MathF.Min(ppu.X, ppu.Y);
        // A generated texture wins over a key, and a key that resolves to nothing gives null,
        // which makes Shape draw the plain form.
        var texture = image.Texture is { } made ? generated(made) : image.TextureKey is { } key ? textures(key) : null;
        if (color.A > 0)
        {
            switch (image.Fill)
            {
                // A partial fill draws the whole shape under a narrower clip, so its corners and
                // texture are cut off rather than squeezed. A fill of 1 or more reaches the
                // default case and needs no clip change.
                case FillMethod.Horizontal or FillMethod.Vertical when image.FillAmount < 1:
                    if (PushClip(Filled(r, image), out var saved))
                    {
                        Shape(image, r, radius, texture, color);
                        scissor.Set(saved);
                    }
                    break;
                case FillMethod.Radial when image.FillAmount < 1:
                    DrawRadial(image, r, color);
                    break;
                default:
                    Shape(image, r, radius, texture, color);
                    break;
            }
        }
        // Stands outside the colour check, so an image with a clear fill can still show a border,
        // and the border goes round the full rectangle however small the fill.
        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
        {
            var outline = Graphic.Multiply(image.OutlineColor, EColor.White, e.Alpha).ToRaylib();
            float thickness = MathF.Max(1, image.OutlineWidth * MathF.Min(ppu.X, ppu.Y));
            if (image.Shape == ImageShape.Ellipse) ShapePainter.EllipseOutline(r, thickness, outline);
            else ShapePainter.Outline(r, radius, thickness, outline);
        }
    }

    private static void Shape(Image image, Rectangle r, float radius, Texture2D? texture, Raylib_cs.Color color)
    {
        if (texture is { } t)
        {
            var source = new Rectangle(0, 0, t.Width, t.Height);
            // With a texture, the shape and corner radius play no part; the colour tints the
            // texture.
            Raylib.DrawTexturePro(t, source, image.PreserveAspect ? Fit(r, t) : r, Vector2.Zero, 0, color);
        }
        else if (image.Shape == ImageShape.Ellipse)
        {
            ShapePainter.Ellipse(r, color);
        }
        else
        {
            ShapePainter.Rect(r, radius, color);
        }
    }

    /// <summary>
    /// Horizontal fills grow from the left and vertical ones from the bottom, unless FillFromEnd
    /// reverses them. For X 100, width 200 and a fill of 0.25 the result spans 100 to 150, or 250
    /// to 300 from the end.
    /// </summary>
    private static Rectangle Filled(Rectangle r, Image image)
    {
        float f = image.FillAmount;
        return image.Fill == FillMethod.Horizontal
            ? new Rectangle(image.FillFromEnd ? r.X + r.Width * (1 - f) : r.X, r.Y, r.Width * f, r.Height)
            : new Rectangle(r.X, image.FillFromEnd ? r.Y : r.Y + r.Height * (1 - f), r.Width, r.Height * f);
    }

    /// <summary>A sweep from twelve o'clock, cut to the rectangle (screen angles grow clockwise).</summary>
    private void DrawRadial(Image image, Rectangle r, Raylib_cs.Color color)
    {
        if (image.FillAmount <= 0) return;
        float sweep = 360 * image.FillAmount;
        // Raylib's angle 0 points right, so -90 is the top. A quarter fill sweeps from -90 to 0,
        // or from -180 to -90 when filled from the end.
        float start = image.FillFromEnd ? -90 - sweep : -90;
        var centre = ShapePainter.Centre(r);
        // A rectangle needs half its diagonal for the sweep to reach the corners: 60×80 gives 50.
        // The clip below removes what sticks out.
        float radius = image.Shape == ImageShape.Ellipse
            ? MathF.Min(r.Width, r.Height) / 2
            : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
        if (!PushClip(r, out var saved)) return;
        // One segment per 6 degrees, so a quarter gets 15, with at least 8 for narrow sweeps.
        Raylib.DrawCircleSector(centre, radius, start, start + sweep, Math.Max(8, (int)(sweep / 6)), color);
        scissor.Set(saved);
    }

    private void DrawLabel(Label label, in UiElement e, Rectangle r, Vector2 ppu)
    {
        if (label.Text.Length == 0) return;
        // The layout is made in the element's own units, and the painter scales it, so line breaks
        // do not depend on the window's size.
        var layout = label.LayoutIn(e.LocalSize);
        text.Draw(layout, new Vector2(r.X, r.Y), ppu, label.Color, label.Tint, e.Alpha);
    }

    private void DrawField(InputField field, in UiElement e, Rectangle r, Vector2 ppu)
    {
        float pad = field.Padding * ppu.X;
        var inner = new Rectangle(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        float px = field.FontSize * ppu.Y;
        // ScrollX is in layout units and shifts the text left, so the part being edited stays
        // inside the clip. Vertically the line is centred by its font size.
        var at = new Vector2(inner.X - field.ScrollX * ppu.X, r.Y + (r.Height - px) / 2);
        // Two extra pixels on each side keep a caret at the very start or end of the text from
        // being cut.
        if (!PushClip(new Rectangle(inner.X - 2, r.Y, inner.Width + 4, r.Height), out var saved)) return;
        if (field.IsEditing && field.HasSelection)
        {
            var (from, to) = field.SelectionOffsets;
            // Drawn before the text so the letters stay readable on top. Both offsets are measured
            // from the start of the text, hence the scroll is taken off the left edge but not off
            // the width.
            var band = new Rectangle(inner.X + (from - field.ScrollX) * ppu.X, at.Y - px * 0.05f, (to - from) * ppu.X, px * 1.1f);
            Raylib.DrawRectangleRec(band, Graphic.Multiply(field.SelectionColor, EColor.White, e.Alpha).ToRaylib());
        }
        if (field.Text.Length > 0)
            text.Run(field.DisplayText, at, field.FontSize, false, ppu, Graphic.Multiply(field.TextColor, EColor.White, e.Alpha).ToRaylib());
        else if (field.Placeholder.Length > 0)
            text.Run(field.Placeholder, at, field.FontSize, false, ppu, Graphic.Multiply(field.PlaceholderColor, EColor.White, e.Alpha).ToRaylib());
        if (field.CaretVisible)
        {
            float x = inner.X + (field.CaretOffset - field.ScrollX) * ppu.X;
            var caret = new Rectangle(MathF.Round(x - 1), at.Y - px * 0.05f, MathF.Max(2, 2.5f * ppu.X), px * 1.1f);
            Raylib.DrawRectangleRec(caret, Graphic.Multiply(field.CaretColor, field.CurrentTint, e.Alpha).ToRaylib());
        }
        scissor.Set(saved);
    }

    private static void DrawSlider(Slider slider, in UiElement e, Rectangle r, Vector2 ppu)
    {
        float cy = r.Y + r.Height / 2;
        float trackHeight = MathF.Max(4, r.Height * (slider.ShowHandle ? 0.3f : 1f));
        // This is the handle's radius, not its width; without a handle it is 0 and the track takes
        // the full height.
        float handle = slider.ShowHandle ? r.Height * 0.45f : 0;
        float t = Math.Clamp(slider.NormalizedValue, 0, 1);
        var track = new Rectangle(r.X, cy - trackHeight / 2, r.Width, trackHeight);
        ShapePainter.Rect(track, trackHeight / 2, Graphic.Multiply(slider.TrackColor, EColor.White, e.Alpha).ToRaylib());
        // The centre travels between one radius from either end, so the handle never leaves the
        // rectangle. For width 200 and height 20 the radius is 9, and hx runs from 9 to 191 past
        // the left edge.
        float hx = r.X + handle + (r.Width - 2 * handle) * t;
        float fill = slider.ShowHandle ? hx - r.X : r.Width * t;
        // A fill narrower than the track is high takes its radius from its own width.
        if (fill > 0.5f)
            ShapePainter.Rect(new Rectangle(r.X, track.Y, fill, trackHeight), MathF.Min(trackHeight, fill) / 2,
                Graphic.Multiply(slider.FillColor, slider.CurrentTint, e.Alpha).ToRaylib());
        if (slider.ShowHandle)
        {
            var centre = new Vector2(hx, cy);
            Raylib.DrawCircleV(centre, handle, Graphic.Multiply(slider.HandleColor, slider.CurrentTint, e.Alpha).ToRaylib());
            Raylib.DrawRing(centre, handle - MathF.Max(1, 2 * ppu.X), handle, 0, 360, 0, Graphic.Multiply(new EColor(0, 0, 0, 0.25f), EColor.White, e.Alpha).ToRaylib());
        }
    }

    private static void DrawToggle(Toggle toggle, in UiElement e, Rectangle r, Vector2 ppu)
    {
        float b = MathF.Min(r.Height, r.Width) * 0.75f;
        var box = new Rectangle(r.X + r.Height * 0.1f, r.Y + (r.Height - b) / 2, b, b);
        ShapePainter.Rect(box, b * 0.2f, Graphic.Multiply(toggle.BoxColor, toggle.CurrentTint, e.Alpha).ToRaylib());
        ShapePainter.Outline(box, b * 0.2f, MathF.Max(1, 1.5f * ppu.X), Graphic.Multiply(new EColor(1, 1, 1, 0.3f), EColor.White, e.Alpha).ToRaylib());
        if (!toggle.IsOn) return;
        var check = Graphic.Multiply(toggle.CheckColor, EColor.White, e.Alpha).ToRaylib();
        // Maps fractions of the box to pixels, so the tick scales with it.
        Vector2 P(float x, float y) => new(box.X + box.Width * x, box.Y + box.Height * y);
        float w = b * 0.14f;
        var (a, m, z) = (P(0.24f, 0.52f), P(0.43f, 0.71f), P(0.77f, 0.3f));
        Raylib.DrawLineEx(a, m, w, check);
        Raylib.DrawLineEx(m, z, w, check);
        // A dot as wide as the strokes fills the notch where the two lines meet.
        Raylib.DrawCircleV(m, w / 2, check);
    }

    private static void DrawJoystick(FixedJoystick stick, in UiElement e, Rectangle r, Vector2 ppu)
    {
        var centre = ShapePainter.Centre(r);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        Raylib.DrawCircleV(centre, radius, Graphic.Multiply(stick.BaseColor, EColor.White, e.Alpha).ToRaylib());
        Raylib.DrawRing(centre, radius - MathF.Max(1, 2.5f * ppu.X), radius, 0, 360, 0, Graphic.Multiply(new EColor(1, 1, 1, 0.3f), EColor.White, e.Alpha).ToRaylib());
        var offset = stick.HandleOffset;
        // The handle's offset grows upwards while screen Y grows downwards, hence the minus.
        var handle = centre + new Vector2(offset.X * ppu.X, -offset.Y * ppu.Y);
        Raylib.DrawCircleV(handle, radius * stick.HandleSize, Graphic.Multiply(stick.HandleColor, EColor.White, e.Alpha).ToRaylib());
    }

    private void DrawScrollbars()
    {
        for (int i = 0; i < scrollbars.Count; i++)
        {
            var (view, e) = scrollbars[i];
            // The content height is a divisor below, and a list that fits needs no bar.
            if (!view.ShowScrollbar || view.MaxScroll <= 0 || view.ContentHeight <= 0) continue;
            // Uses the clip around the list itself, since the walk has moved on and left another
            // element's clip in force.
            scissor.Set(e.HasClip ? Scissor.Pixels(ToRaylib(e.Canvas.CanvasToScreen(e.Clip))) : null);
            var r = ToRaylib(e.Canvas.CanvasToScreen(e.WorldRect));
            float k = e.Canvas.Scale;
            float width = 6 * k;
            // The thumb takes the visible share of the content: at scale 1, a 300 pixel list
            // showing 300 of 1200 units gets 75. The minimum of 28 keeps it visible in very long
            // lists.
            float thumb = MathF.Max(28 * k, r.Height * view.ViewportHeight / view.ContentHeight);
            // Position 0 puts the thumb at the top and 1 at the bottom; only the track left over
            // by the thumb is travelled.
            float y = r.Y + (r.Height - thumb) * view.NormalizedPosition;
            ShapePainter.Rect(new Rectangle(r.X + r.Width - width - 3 * k, y, width, thumb), width / 2,
                Graphic.Multiply(view.ScrollbarColor, EColor.White, e.Alpha).ToRaylib());
        }
        scrollbars.Clear();
    }

    private static void DrawFocus(Selectable widget, in UiElement e, Rectangle r, Vector2 ppu)
    {
        float gap = 4 * ppu.X;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        // Adding the gap to the image's own corner radius keeps the ring parallel to its corners.
        float radius = (widget.TargetGraphic is Image i ? i.CornerRadius * ppu.X : 0) + gap;
        ShapePainter.Outline(ring, radius, MathF.Max(2, 3 * ppu.X), Graphic.Multiply(UiTheme.FocusRing, EColor.White, e.Alpha).ToRaylib());
    }

    /// <summary>Narrows the clip to an area; false when nothing of it shows (the clip is then unchanged).</summary>
    private bool PushClip(Rectangle area, out (int X, int Y, int W, int H)? saved)
    {
        // Saved before the test, so it is set even on failure. A caller that gets true must hand
        // it back to scissor.Set, or the narrower clip stays for what follows.
        saved = scissor.Current;
        var clip = scissor.Within(Scissor.Pixels(area));
        if (clip.W <= 0 || clip.H <= 0) return false;
        scissor.Set(clip);
        return true;
    }

    /// <summary>
    /// The largest centred rectangle with the texture's proportions: 200×100 in a 100×100 area
    /// gives 100×50, placed 25 down. A texture without size returns the area unchanged, avoiding a
    /// division by zero.
    /// </summary>
    private static Rectangle Fit(Rectangle r, Texture2D t)
    {
        if (t.Width <= 0 || t.Height <= 0) return r;
        float s = MathF.Min(r.Width / t.Width, r.Height / t.Height);
        float w = t.Width * s, h = t.Height * s;
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
