/*
 * Gives UI tests a world that moves only when told to. Build adds elements to the canvas, the
 * input methods feed touches, keys or text and then step the world, and the test reads the outcome
 * straight after. Points are given in canvas units and converted to screen positions on the way
 * in.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

/// <summary>A world with one canvas, stepped by hand, and fingers placed in canvas units.</summary>
internal sealed class UiHarness
{
    public const float Frame = 1f / 60f;

    public UiHarness(float width = 1280, float height = 720)
    {
        World = new World();
        World.Ui.ScreenSize = new Vector2(width, height);
        using (World.Enter()) Canvas = Ui.Canvas("Canvas");
        // One frame passes before a test gets the harness, so the first elements are added to a
        // canvas that has been through a step.
        Step();
    }

    public World World { get; }
    public Canvas Canvas { get; }

    public T Build<T>(Func<Canvas, T> build)
    {
        // The builder runs with the world entered, because the calls that make elements are static
        // and are not handed a world.
        using (World.Enter()) return build(Canvas);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public static Vector2 Centre(Component c) => c.Rect().WorldRect.Center;

    public void Down(int finger, Vector2 canvasPoint) => Touch(finger, canvasPoint, true);
    /// <summary>
    /// The same call as Down: a finger that is already down and reported elsewhere counts as moved.
    /// </summary>
    public void Move(int finger, Vector2 canvasPoint) => Touch(finger, canvasPoint, true);
    public void Up(int finger, Vector2 canvasPoint) => Touch(finger, canvasPoint, false);

    private void Touch(int finger, Vector2 canvasPoint, bool down)
    {
        World.Input.SimulateTouch(finger, Screen(canvasPoint), down);
        Step();
    }

    public void Key(Key key)
    {
        // Press and release fall in separate frames, so a key takes two steps and the world sees
        // it held for one.
        World.Input.SimulateKey(key, true);
        Step();
        World.Input.SimulateKey(key, false);
        Step();
    }

    /// <summary>A modifier held while a key is pressed and released, all between two frames.</summary>
    public void Chord(Key modifier, Key key)
    {
        World.Input.SimulateKey(modifier, true);
        World.Input.SimulateKey(key, true);
        World.Input.SimulateKey(key, false);
        World.Input.SimulateKey(modifier, false);
        Step();
    }

    public void Type(string text)
    {
        World.Input.SimulateText(text);
        Step();
    }
}
