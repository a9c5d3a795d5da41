/*
 * Checks the on-screen joystick and the touch area, both of which follow the finger that came down
 * on them. Make places two sticks of 200 by 200 units in opposite bottom corners; only the left
 * one has a binding, named Move. Tests press at a stick's centre or an offset from it, and compare
 * Direction with the offset divided by the radius of 100. Hidden sticks, released fingers and
 * bindings that are not renewed must all bring it back to zero.
 */
using System.Numerics;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class JoystickTests
{
    private static (UiHarness, FixedJoystick, FixedJoystick) Make()
    {
        var h = new UiHarness();
        var (move, shoot) = h.Build(c => (
            Ui.Joystick(c, "Fixed Joystick Movement", "Move").Place(Alignment.BottomLeft, new(40, 40), new(200, 200)),
            Ui.Joystick(c, "Fixed Joystick Shoot").Place(Alignment.BottomRight, new(-40, 40), new(200, 200))));
        h.Step();
        return (h, move, shoot);
    }

    /// <summary>
    /// Offsets are limited by length and not by axis: (300, 300) becomes a unit vector with about
    /// 0.707 on each axis, not (1, 1). The offset (-60, 80) is exactly 100 long and so passes
    /// unchanged.
    /// </summary>
    public static TheoryData<float, float, float, float> Deflections => new()
    {
        // offset from the centre in canvas units (radius 100) -> horizontal, vertical
        { 0, 0, 0, 0 },
        { 50, 0, 0.5f, 0 },
        { 0, -100, 0, -1 },
        { 300, 0, 1, 0 },          // clamped to the rim
        { 300, 300, 0.70710677f, 0.70710677f },
        { -60, 80, -0.6f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void A_drag_that_began_inside_deflects_within_minus_one_to_one(float dx, float dy, float h0, float v0)
    {
        var (h, move, _) = Make();
        var centre = UiHarness.Centre(move);
        h.Down(1, centre);
        // Pressing at the centre holds the stick without deflecting it.
        Assert.Equal(Vector2.Zero, move.Direction);
        h.Move(1, centre + new Vector2(dx, dy));
        Assert.Equal(h0, move.Horizontal, 4);
        Assert.Equal(v0, move.Vertical, 4);

        h.Up(1, centre + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, move.Direction);
        Assert.False(move.IsHeld);
    }

    [Fact]
    public void Two_fingers_drive_two_joysticks_independently()
    {
        var (h, move, shoot) = Make();
        var a = UiHarness.Centre(move);
        var b = UiHarness.Centre(shoot);
        h.Down(0, a);
        h.Down(1, b);
        // Both moves are fed in before a single step, so the two fingers move in the same frame
        // and neither may overwrite the other's stick.
        h.World.Input.SimulateTouch(0, h.Screen(a + new Vector2(0, 100)), true);
        h.World.Input.SimulateTouch(1, h.Screen(b + new Vector2(-100, 0)), true);
        h.Step();
        Assert.Equal(new Vector2(0, 1), move.Direction);
        Assert.Equal(new Vector2(-1, 0), shoot.Direction);

        h.Up(0, a);
        Assert.Equal(Vector2.Zero, move.Direction);
        Assert.Equal(new Vector2(-1, 0), shoot.Direction);
        // A finger that leaves the stick's area keeps driving it.
        h.Move(1, b + new Vector2(-500, 0));
        Assert.Equal(new Vector2(-1, 0), shoot.Direction);
    }

    [Fact]
    public void A_binding_drives_the_joystick_while_no_finger_holds_it()
    {
        var (h, move, _) = Make();
        // A binding value lasts for one frame only; without being set again it has lapsed by the
        // second step. Code that drives a stick this way has to set it before each frame.
        h.World.Input.SetBinding("Move", new Vector2(2, 0));
        h.Step();
        h.Step();
        Assert.Equal(Vector2.Zero, move.Direction);

        h.World.Input.SetBinding("Move", new Vector2(2, 0));
        h.Step();
        // The bound value (2, 0) is limited to length 1, just like a finger's offset.
        Assert.Equal(new Vector2(1, 0), move.Direction);

        // A finger takes over from the binding.
        var centre = UiHarness.Centre(move);
        h.World.Input.SetBinding("Move", new Vector2(1, 0));
        // The press lands 50 units below the centre and deflects the stick at once to -0.5, and
        // the binding set for the same frame is ignored, not added.
        h.Down(0, centre + new Vector2(0, -50));
        Assert.Equal(new Vector2(0, -0.5f), move.Direction);
    }

    [Fact]
    public void Hiding_a_held_joystick_releases_it()
    {
        var (h, move, _) = Make();
        var centre = UiHarness.Centre(move);
        h.Down(0, centre);
        h.Move(0, centre + new Vector2(100, 0));
        move.GameObject.SetActive(false);
        // The direction is zero directly after hiding, with no step in between, so a stick hidden
        // in mid-drag cannot keep steering.
        Assert.Equal(Vector2.Zero, move.Direction);
        move.GameObject.SetActive(true);
        // The finger is still down, but showing the stick again does not give it back; a new press
        // is needed.
        h.Move(0, centre + new Vector2(50, 0));
        Assert.Equal(Vector2.Zero, move.Direction);
    }

    [Fact]
    public void Swipe_area_reports_the_frame_delta_of_its_own_finger()
    {
        var h = new UiHarness();
        var area = h.Build(c => Ui.TouchArea(c, "AimArea").Place(Alignment.Right, new(0, 0), new(640, 720)));
        h.Step();
        var start = UiHarness.Centre(area);
        h.Down(2, start);
        Assert.Equal(Vector2.Zero, area.Delta);
        h.Move(2, start + new Vector2(30, 0));
        Assert.Equal(30, area.Delta.X, 3);
        // Delta holds the movement of one frame, so a frame in which the finger rests brings it
        // back to zero, and a reader has to pick it up each frame.
        h.Step();
        Assert.Equal(Vector2.Zero, area.Delta);
        // Fingers that came down outside are not the area's.
        h.Down(3, new Vector2(100, 100));
        h.Move(3, new Vector2(400, 100));
        Assert.Equal(Vector2.Zero, area.Delta);
    }
}
