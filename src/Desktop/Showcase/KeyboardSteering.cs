using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Feeds the arrow and WASD keys into a stick binding, so the keyboard steers like the on-screen stick.</summary>
internal sealed class KeyboardSteering : Component
{
    public string Binding { get; set; } = ShowcasePanel.MoveBinding;

    protected override void Update()
    {
        var input = World.Input;
        // Letters typed into a field are text, not steering.
        if (World.Ui.WantsKeyboard)
        {
            input.SetBinding(Binding, Vector2.Zero);
            return;
        }
        var v = new Vector2(Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left), Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down));
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        input.SetBinding(Binding, v);
    }

    private static float Axis(InputState input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b) ? 1 : 0;
}
