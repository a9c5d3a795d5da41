using System.Globalization;
using System.Text;
using Dunmarrow.Game.Launch;

namespace Dunmarrow.Bench;

/// <summary>
/// The script of a soldier in a crowded match, a 10-second round again and again: walk to the quarry,
/// keep him in the sights, fire, reload, switch weapons and fire again, sprint off one way, throw the
/// item in hand, pick the next, turn round and fire aimed. Each phone's rounds start at its own moment.
/// </summary>
internal static class Brawl
{
    public const float Round = 10f;

    public static InputScript For(string quarry, int phone, float minutes = 25)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        float offset = 0.5f + phone * 0.37f;
        for (int k = 0; k * Round < minutes * 60; k++)
        {
            float at = offset + k * Round;
            // A sprint at full deflection, a different way each round.
            float angle = (k * 97 + phone * 41) % 360 * MathF.PI / 180;
            text.Append(inv, $"at {at} approach {quarry} within 1.5 for 4.5\n");
            text.Append(inv, $"at {at} face {quarry} for 6\n");
            text.Append(inv, $"at {at + 1} fire 2\n");
            text.Append(inv, $"at {at + 3.2f} reload\n");
            text.Append(inv, $"at {at + 4.5f} switch\n");
            text.Append(inv, $"at {at + 4.8f} fire 1.2\n");
            text.Append(inv, $"at {at + 6.1f} move {MathF.Cos(angle):0.00} {MathF.Sin(angle):0.00} for 1.4\n");
            text.Append(inv, $"at {at + 7.6f} throw\n");
            text.Append(inv, $"at {at + 8f} switchthrowable\n");
            text.Append(inv, $"at {at + 8.2f} turn 150 for 0.6\n");
            text.Append(inv, $"at {at + 8.9f} aimfire 0.9\n");
        }
        return InputScript.Parse(text.ToString(), Console.Error.WriteLine);
    }
}
