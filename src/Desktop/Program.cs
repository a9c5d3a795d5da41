namespace Dunmarrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Game.GameInfo.Title);
        return 0;
    }
}
