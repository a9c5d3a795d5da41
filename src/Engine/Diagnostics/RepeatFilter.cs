using System.Globalization;
using System.Text;

namespace Dunmarrow.Engine.Diagnostics;

/// <summary>
/// Lets the first few lines of each shape through per interval and counts the rest, so a line repeated
/// thousands of times a second costs the log one summary per interval. Two lines share a shape when they
/// differ only in their numbers.
/// </summary>
public sealed class RepeatFilter(TimeProvider clock)
{
    public const int LinesPerInterval = 5;
    public const double IntervalSeconds = 10;
    public const string SummaryText = "similar lines suppressed";

    /// <summary>Only the start of a line decides its shape; a long tail (a stack trace) does not make it new.</summary>
    private const int ShapeLength = 96;

    private const int MaxShapes = 512;
    private const int ExampleLength = 200;

    private sealed class Shape(long start)
    {
        public long Start = start;
        public int Passed;
        public int Suppressed;
        public string Example = "";
    }

    private readonly Dictionary<string, Shape> shapes = new(StringComparer.Ordinal);
    private readonly StringBuilder key = new(ShapeLength);
    private readonly long interval = (long)(IntervalSeconds * clock.TimestampFrequency);
    private long nextSweep = long.MinValue;

    /// <summary>Whether <paramref name="line"/> goes into the log; summaries that fell due are added to <paramref name="due"/>.</summary>
    public bool Admit(string line, List<string> due)
    {
        long now = clock.GetTimestamp();
        Sweep(now, due);
        string shapeKey = ShapeOf(line);
        if (!shapes.TryGetValue(shapeKey, out var shape))
        {
            if (shapes.Count >= MaxShapes) SweepAll(due);
            shapes[shapeKey] = shape = new Shape(now);
        }
        if (shape.Passed < LinesPerInterval)
        {
            shape.Passed++;
            return true;
        }
        if (shape.Suppressed++ == 0) shape.Example = line.Length > ExampleLength ? line[..ExampleLength] : line;
        return false;
    }

    /// <summary>Adds the summaries of shapes whose interval has ended (checked at most once a second).</summary>
    public void Sweep(List<string> due) => Sweep(clock.GetTimestamp(), due);

    /// <summary>Ends every interval now, summarising what each suppressed.</summary>
    public void SweepAll(List<string> due)
    {
        foreach (var shape in shapes.Values) Summarise(shape, due);
        shapes.Clear();
    }

    public static string Summary(int count, string example) =>
        string.Create(CultureInfo.InvariantCulture, $"… {count:N0} {SummaryText}: {example}");

    private void Sweep(long now, List<string> due)
    {
        if (now < nextSweep) return;
        nextSweep = now + (long)clock.TimestampFrequency;
        List<string>? ended = null;
        foreach (var (k, shape) in shapes)
        {
            if (now - shape.Start < interval) continue;
            Summarise(shape, due);
            (ended ??= []).Add(k);
        }
        if (ended is not null) foreach (var k in ended) shapes.Remove(k);
    }

    private static void Summarise(Shape shape, List<string> due)
    {
        if (shape.Suppressed > 0) due.Add(Summary(shape.Suppressed, shape.Example));
    }

    private string ShapeOf(string line)
    {
        key.Clear();
        bool inNumber = false;
        for (int i = 0; i < line.Length && key.Length < ShapeLength; i++)
        {
            char c = line[i];
            bool digit = char.IsAsciiDigit(c);
            if (digit && !inNumber) key.Append('#');
            else if (!digit) key.Append(c);
            inNumber = digit;
        }
        return key.ToString();
    }
}
