using System.Numerics;
using System.Text;

namespace Dunmarrow.Engine.Input;

/// <summary>
/// Touches, pointer, keyboard, gamepad and named bindings of one world for the current frame.
/// Devices (the desktop, or tests) write raw state between frames through the <c>Simulate…</c> and
/// <c>Set…</c> calls; the frame's start turns it into phases and edges that stay fixed for the frame.
/// Pointer positions are window pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    /// <summary>Typed characters kept per frame; more in one frame is a stuck key or a flood.</summary>
    public const int MaxTypedPerFrame = 256;

    /// <summary>Mouse travel in one frame, with the pointer held by the window, that counts as using the mouse (not a nudge of the desk).</summary>
    public const float MouseMotionSource = 3f;

    /// <summary>Stick or trigger travel past which the pad counts as used (beyond its drift).</summary>
    public const float PadAxisSource = 0.5f;

    /// <summary>Longest paste accepted; the rest is dropped.</summary>
    public const int MaxPasteLength = 4096;

    /// <summary>Key strokes kept per frame, text included.</summary>
    public const int MaxStrokesPerFrame = 256;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly TouchTracker touches = new();
    private readonly ButtonTracker keys = new(KeyCount);
    private readonly ButtonTracker mouseButtons = new(Enum.GetValues<MouseButton>().Length);
    private readonly ButtonTracker padButtons = new(PadButtonCount);
    private readonly float[] rawPadAxes = new float[PadAxisCount];
    private readonly float[] padAxes = new float[PadAxisCount];
    private readonly BindingTable bindings = new();
    private readonly StringBuilder rawText = new();
    private readonly List<KeyStroke> rawStrokes = [];
    private readonly List<KeyStroke> strokes = [];
    private Vector2 rawPointer;
    private bool rawPointerPresent;
    private Vector2 rawMouseDelta;
    private float rawWheel;
    private bool rawPadConnected;
    private readonly bool[] padAxisPast = new bool[PadAxisCount];

    // Touches

    /// <summary>Every finger down this frame or lifted since the previous one, in the order they came down.</summary>
    public IReadOnlyList<Touch> Touches => touches.Touches;
    public int TouchCount => touches.Touches.Count;
    public Touch GetTouch(int index) => touches.Touches[index];

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        var list = touches.Touches;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].FingerId == fingerId) { touch = list[i]; return true; }
        }
        touch = default;
        return false;
    }

    /// <summary>True when a finger came down this frame.</summary>
    public bool AnyTouchBegan => touches.AnyBegan;

    // Pointer (hover), wheel and mouse motion

    /// <summary>Where the mouse pointer hovers, in window pixels; meaningful while <see cref="HasPointer"/>.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool HasPointer { get; private set; }

    /// <summary>Mouse motion this frame in pixels, also while the cursor is locked.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame; positive is away from the player (scroll up).</summary>
    public float MouseWheel { get; private set; }

    public bool IsMouseButtonDown(MouseButton button) => mouseButtons.IsDown((int)button);
    public bool WasMouseButtonPressed(MouseButton button) => mouseButtons.WasPressed((int)button);
    public bool WasMouseButtonReleased(MouseButton button) => mouseButtons.WasReleased((int)button);

    // Keyboard

    public bool IsKeyDown(Key key) => keys.IsDown((int)key);
    public bool WasPressed(Key key) => keys.WasPressed((int)key);
    public bool WasReleased(Key key) => keys.WasReleased((int)key);

    /// <summary>Pressed this frame, or repeated by the keyboard while held (for editing keys).</summary>
    public bool WasPressedOrRepeated(Key key) => keys.WasPressedOrRepeated((int)key);

    public bool AnyKeyPressed => keys.AnyPressed;
    public bool IsShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);
    public bool IsControlDown => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);
    public bool IsAltDown => IsKeyDown(Key.LeftAlt) || IsKeyDown(Key.RightAlt);

    /// <summary>Printable characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// Every key that went down or repeated this frame and every piece of text typed, in the order they
    /// came: several presses of one key between two frames are several strokes.
    /// </summary>
    public IReadOnlyList<KeyStroke> KeyStrokes => strokes;

    /// <summary>Where copy and paste go: the desktop's clipboard, or one of this world alone.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    // Gamepad

    public bool IsGamepadConnected { get; private set; }
    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)padAxes.Length ? padAxes[(int)axis] : 0;
    public Vector2 LeftStick => new(padAxes[(int)GamepadAxis.LeftX], padAxes[(int)GamepadAxis.LeftY]);
    public Vector2 RightStick => new(padAxes[(int)GamepadAxis.RightX], padAxes[(int)GamepadAxis.RightY]);
    public bool IsButtonDown(GamepadButton button) => padButtons.IsDown((int)button);
    public bool WasButtonPressed(GamepadButton button) => padButtons.WasPressed((int)button);
    public bool WasButtonReleased(GamepadButton button) => padButtons.WasReleased((int)button);

    // Last device

    /// <summary>
    /// The kind of device that gave the last input: a finger coming down, a key or mouse button pressed
    /// or the held mouse moved, a pad button pressed or a stick pushed past half way. Worked out at the
    /// frame's start from the same edges the frame reads, so the input that switches it counts in full.
    /// </summary>
    public InputSource Source { get; private set; }

    // Named bindings

    /// <summary>
    /// Offers an analogue value (a movement key set, a stick) under a name; it is read from the next
    /// frame's start, for that frame only. Of two writes in one frame the longer vector wins.
    /// </summary>
    public void SetBinding(string name, Vector2 value) => bindings.SetAxis(name, value);

    public Vector2 GetBinding(string name) => bindings.GetAxis(name);

    /// <summary>Holds a named button for the next frame; any device holding it is enough.</summary>
    public void SetButtonBinding(string name, bool held) => bindings.SetButton(name, held);

    public bool IsBindingHeld(string name) => bindings.IsHeld(name);
    public bool WasBindingPressed(string name) => bindings.WasPressed(name);
    public bool WasBindingReleased(string name) => bindings.WasReleased(name);

    /// <summary>The game's actions and their controls, by which the desktop maps its devices onto the bindings.</summary>
    public ActionMap? Actions { get; set; }

    // Requests to the devices

    /// <summary>Whether the game asked, this frame, for the window to hold the mouse pointer (turning by mouse motion).</summary>
    public bool PointerCaptureRequested { get; private set; }

    /// <summary>Asks the window to hold the pointer; the request lasts until the next frame starts, so the game repeats it every frame it wants it.</summary>
    public void RequestPointerCapture() => PointerCaptureRequested = true;

    // Raw device state, written between frames

    /// <summary>Puts a finger down at, moves it to, or lifts it from a window position.</summary>
    public void SimulateTouch(int fingerId, Vector2 position, bool down) => touches.Simulate(fingerId, position, down);

    /// <summary>Cancels every touch (focus lost); held fingers count again once lifted.</summary>
    public void CancelTouches() => touches.CancelAll();

    public void SimulatePointer(Vector2 position, bool inWindow = true)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        rawPointer = position;
        rawPointerPresent = inWindow;
    }

    public void SimulateMouseDelta(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) rawMouseDelta += delta;
    }

    public void SimulateWheel(float notches)
    {
        if (float.IsFinite(notches)) rawWheel += notches;
    }

    public void SimulateMouseButton(MouseButton button, bool down) => mouseButtons.SetRaw((int)button, down);

    /// <summary>A key goes down or up; going down is also a stroke, with the modifiers held at that moment.</summary>
    public void SimulateKey(Key key, bool down)
    {
        if (down && !keys.IsRawDown((int)key)) AddStroke(Stroke(key));
        keys.SetRaw((int)key, down);
    }

    /// <summary>The keyboard's auto-repeat of a held key.</summary>
    public void SimulateKeyRepeat(Key key)
    {
        keys.AddRepeat((int)key);
        if (keys.IsRawDown((int)key)) AddStroke(Stroke(key));
    }

    /// <summary>Releases every key (focus lost), so nothing stays stuck down.</summary>
    public void ReleaseAllKeys() => keys.ReleaseAll();

    /// <summary>Characters typed; control characters are dropped.</summary>
    public void SimulateText(string text)
    {
        int before = rawText.Length;
        foreach (char c in text)
        {
            if (rawText.Length >= MaxTypedPerFrame) break;
            if (!char.IsControl(c)) rawText.Append(c);
        }
        if (rawText.Length > before) AddStroke(KeyStroke.Typed(rawText.ToString(before, rawText.Length - before)));
    }

    private KeyStroke Stroke(Key key) => new(key, "",
        keys.IsRawDown((int)Key.LeftControl) || keys.IsRawDown((int)Key.RightControl),
        keys.IsRawDown((int)Key.LeftShift) || keys.IsRawDown((int)Key.RightShift));

    private void AddStroke(KeyStroke stroke)
    {
        if (rawStrokes.Count < MaxStrokesPerFrame) rawStrokes.Add(stroke);
    }

    public void SimulateGamepad(bool connected) => rawPadConnected = connected;

    public void SimulateGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)rawPadAxes.Length) return;
        rawPadAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public void SimulateGamepadButton(GamepadButton button, bool down) => padButtons.SetRaw((int)button, down);

    internal void BeginFrame()
    {
        touches.BeginFrame();
        keys.BeginFrame();
        mouseButtons.BeginFrame();
        bindings.BeginFrame();
        PointerCaptureRequested = false;

        PointerPosition = rawPointer;
        HasPointer = rawPointerPresent;
        MouseDelta = rawMouseDelta;
        MouseWheel = rawWheel;
        rawMouseDelta = Vector2.Zero;
        rawWheel = 0;

        TypedText = rawText.Length == 0 ? "" : rawText.ToString();
        rawText.Clear();
        strokes.Clear();
        strokes.AddRange(rawStrokes);
        rawStrokes.Clear();

        IsGamepadConnected = rawPadConnected;
        if (!rawPadConnected)
        {
            Array.Clear(rawPadAxes);
            padButtons.ReleaseAll();
        }
        Array.Copy(rawPadAxes, padAxes, padAxes.Length);
        padButtons.BeginFrame();
        Source = LastSource();
    }

    private InputSource LastSource()
    {
        // The mouse as a finger also presses its button: the finger wins.
        if (touches.AnyBegan) return InputSource.Touch;
        if (keys.AnyPressed || mouseButtons.AnyPressed || (!HasPointer && MouseDelta.LengthSquared() >= MouseMotionSource * MouseMotionSource))
            return InputSource.KeyboardMouse;
        bool pushed = false;
        for (int i = 0; i < padAxes.Length; i++)
        {
            bool past = MathF.Abs(padAxes[i]) > PadAxisSource;
            pushed |= past && !padAxisPast[i];
            padAxisPast[i] = past;
        }
        return padButtons.AnyPressed || pushed ? InputSource.Gamepad : Source;
    }

    internal void EndFrame()
    {
        // Frame values stay readable after the step (the drawing reads hover and typing state);
        // the next frame's start replaces them.
    }
}
