namespace Dunmarrow.Engine.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("tweens-audio")) TweenAudioBench.Run();
        return 0;
    }
}
