namespace PigSiege.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(PigSiege.Game.GameInfo.Title);
        return 0;
    }
}
