using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>A shot's thin bright line from the muzzle to where it ended, brightest at its head, gone in 0.2 s.</summary>
public static class TracerLine
{
    public static Template Template() => new("Tracer", Build);

    private static void Build(GameObject root)
    {
        var line = root.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.Width = 0.045f;
        line.EndWidthFactor = 0.7f;
        line.SortingLayer = SortingLayer.Effects;
        line.OrderInLayer = 6;
        var fade = root.AddComponent<TracerFade>();
        fade.Line = line;
        fade.TailColor = new Color(1f, 0.85f, 0.5f, 0.55f);
        fade.HeadColor = new Color(1f, 0.97f, 0.85f, 1f);
        fade.Duration = 0.2f;
    }
}
