/*
 * Draws a name and the same name with its letter outside ASCII replaced by "?", both through one
 * scene builder so that only the text differs, and counts the pixels that set the two pictures
 * apart.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>A letter missing from the font draws as "?"; a name outside ASCII must draw with its own letters.</summary>
[Collection(WindowCollection.Name)]
public class NameGlyphTests(DrawingWindow window)
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void Names_outside_ascii_draw_their_own_letters_not_question_marks()
    {
        foreach (var (name, lost) in new[] { ("Łukasz", "?ukasz"), ("Zoë", "Zo?") })
        {
            var drawn = window.Capture(Scene(name));
            var asLost = window.Capture(Scene(lost));
            // Compares red alone, and a step of more than 60 out of 255 is needed, so slight
            // differences in shading do not count as another letter.
            int differing = drawn.Zip(asLost).Count(p => Math.Abs(p.First.R - p.Second.R) > 60);
            Assert.True(differing > 20, $"\"{name}\" draws like \"{lost}\" ({differing} pixels differ)");
        }
    }

    private static World Scene(string text)
    {
        var world = new World();
        using var _ = world.Enter();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3;
        camera.DrawDarkness = false;
        camera.BackgroundColor = new Color(0, 0, 0);
        var label = new GameObject("Name").AddComponent<TextLabel>();
        label.Text = text;
        label.Size = 1.2f;
        world.Step(1 / 60f);
        // The world's scope closes on return; the caller captures the finished scene afterwards.
        return world;
    }
}
