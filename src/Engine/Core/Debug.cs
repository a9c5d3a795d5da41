namespace Dunmarrow.Engine;

/// <summary>The current world's debug log, for component code.</summary>
public static class Debug
{
    public static void Log(string line)
    {
        if (World.CurrentOrNull is { } w) w.Log.Write(line);
        else Console.Error.WriteLine(line);
    }

    public static void Log(object? value) => Log(value?.ToString() ?? "Null");
}
