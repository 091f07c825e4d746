namespace PigSiege.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(PigSiege.GameInfo.Title);
        return 0;
    }
}
