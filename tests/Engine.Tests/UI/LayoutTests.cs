/*
 * Pins down the arithmetic that turns anchors, pivots, margins and scale into rectangles. Each
 * test builds elements through the harness and compares their world rectangles with numbers worked
 * out by hand in canvas units, where y grows upwards from the bottom-left corner. Tests of plain
 * placement read the rectangles directly, while the stacked list needs a step first so that the
 * layout pass has run.
 */
using System.Numerics;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas is the window
    /// divided by it. For 800x600 that is the smaller of 0.625 and 0.833, so the canvas is 1280 by
    /// 600 / 0.625 = 960.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        // window -> scale, canvas width, canvas height
        { 1280, 720, 1, 1280, 720 },
        { 1920, 1080, 1.5f, 1280, 720 },
        { 1280, 1024, 1, 1280, 1024 },
        { 800, 600, 0.625f, 1280, 960 },
        { 2560, 720, 1, 2560, 720 },
        { 3440, 1440, 2, 1720, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_is_never_smaller_than_the_reference_so_a_narrow_or_wide_window_does_not_squeeze_the_layout(float w, float h, float scale, float cw, float ch)
    {
        var ui = new UiHarness(w, h);
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(cw, ui.Canvas.Size.X, 2);
        Assert.Equal(ch, ui.Canvas.Size.Y, 2);
        // The canvas origin lands at the window's full height, because screen y grows downwards
        // and canvas y upwards.
        Assert.Equal(new Vector2(0, h), ui.Canvas.CanvasToScreen(Vector2.Zero));
    }

    /// <summary>
    /// The rectangles are in canvas units, so 1920x1080 gives the same ones as 1280x720. In the
    /// 1024-high window the corner box starts at 1024 - 20 - 100 = 904 and the centre is at 512.
    /// </summary>
    public static TheoryData<float, float, Rect, Rect, Rect> Placements => new()
    {
        // window; a 200x100 box at the top-right corner 20 in; a bar stretched along the bottom with
        // 10 margins and 50 high; a centred 100x100 box with pivot at its bottom-left, 40 right of centre
        { 1280, 720, new Rect(1060, 600, 200, 100), new Rect(10, 10, 1260, 50), new Rect(680, 360, 100, 100) },
        { 1920, 1080, new Rect(1060, 600, 200, 100), new Rect(10, 10, 1260, 50), new Rect(680, 360, 100, 100) },
        { 1280, 1024, new Rect(1060, 904, 200, 100), new Rect(10, 10, 1260, 50), new Rect(680, 512, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_give_the_expected_rects(float w, float h, Rect corner, Rect bar, Rect pivoted)
    {
        var ui = new UiHarness(w, h);
        var (a, b, c) = ui.Build(canvas => (
            Ui.Element(canvas, "Corner").Place(Alignment.TopRight, new(-20, -20), new(200, 100)),
            Ui.Element(canvas, "Bar").Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0)),
            Ui.Element(canvas, "Pivoted").Place(Alignment.Center, new(40, 0), new(100, 100))));
        // The size is added to the span of the anchors: 1280 - 20 = 1260 wide and 0 + 50 high.
        // With the pivot at mid-bottom the bar keeps 10 free on either side.
        b.SizeDelta = new Vector2(-20, 50);
        b.AnchoredPosition = new Vector2(0, 10);
        // The anchored point, 640 + 40 across and 360 up, now is the box's bottom-left corner
        // instead of its middle.
        c.Pivot = Vector2.Zero;
        AssertRect(corner, a.WorldRect);
        AssertRect(bar, b.WorldRect);
        AssertRect(pivoted, c.WorldRect);
        // The frame's layout pass finds the same rectangles.
        ui.Step();
        Assert.True(ui.World.Ui.TryGetElement(a, out var e));
        AssertRect(corner, e.WorldRect);
    }

    [Fact]
    public void Children_follow_their_parent_and_its_scale_about_the_pivot()
    {
        var ui = new UiHarness();
        var (panel, child) = ui.Build(canvas =>
        {
            var p = Ui.Panel(canvas, "Panel").Place(Alignment.Center, Vector2.Zero, new(400, 200));
            return (p, Ui.Element(p, "Row").Row(fromTop: 20, height: 40, left: 10, right: 10));
        });
        // The panel spans 440 to 840 and 260 to 460. The row's top is 20 below 460 and its height
        // 40, so it starts at 400; margins of 10 leave 380 of the width.
        AssertRect(new Rect(450, 400, 380, 40), child.WorldRect);
        Assert.Equal(new Vector2(380, 40), child.Size);

        panel.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        AssertRect(new Rect(540, 310, 200, 100), panel.Rect().WorldRect);
        // Margins shrink along with the panel: 540 + 5 = 545 across, and a top edge 10 below 410
        // with a height of 20 gives 380.
        AssertRect(new Rect(545, 380, 190, 20), child.WorldRect);
    }

    [Fact]
    public void Offsets_move_the_edges_as_the_pivot_allows()
    {
        var ui = new UiHarness();
        var rt = ui.Build(canvas => Ui.Element(canvas, "E").Stretch(left: 10, top: 20, right: 30, bottom: 40));
        AssertRect(new Rect(10, 40, 1240, 660), rt.WorldRect);
        // The offsets are signed distances from the anchors, so the right and top margins come out
        // negative.
        Assert.Equal(new Vector2(10, 40), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -20), rt.OffsetMax);
    }

    [Fact]
    public void Vertical_layout_stacks_rows_and_fits_its_height()
    {
        var ui = new UiHarness();
        var (list, rows) = ui.Build(canvas =>
        {
            var l = Ui.Element(canvas, "List").Place(Alignment.Top, Vector2.Zero, new(300, 0));
            var stack = l.GameObject.AddComponent<LayoutVertical>();
            stack.Spacing = 3;
            stack.PaddingTop = 20;
            var r = new List<RectTransform>();
            for (int i = 0; i < 3; i++)
            {
                var row = Ui.Element(l, "Row" + i);
                row.SizeDelta = new Vector2(0, 50);
                r.Add(row);
            }
            // A hidden row takes neither height nor spacing, which is why only one gap of 3 enters
            // the sums below.
            r[1].GameObject.SetActive(false);
            return (l, r);
        });
        // The list was made 0 high and its rows 0 wide; both get their real sizes in this step.
        ui.Step();
        Assert.Equal(20 + 50 + 3 + 50, list.Size.Y);
        Assert.Equal(720 - 20, rows[0].WorldRect.YMax);
        Assert.Equal(720 - 20 - 50 - 3, rows[2].WorldRect.YMax);
        Assert.Equal(300, rows[2].WorldRect.Width);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compared side by side within 0.01, since scaling and halving in floats need not give
        // exact values.
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
