namespace Dunmarrow.Engine.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("tweens-audio")) TweenAudioBench.Run();
        if (args.Contains("nav")) NavBench.Run();
        return 0;
    }
}
