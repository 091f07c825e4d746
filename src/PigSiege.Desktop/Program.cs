namespace PigSiege.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("PigSiege: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckImagePath is { } image) return ImageCheck.Run(image, options.MinColors, Console.Out);

        string data = DataFolder.ResolveForThisMachine(options.DataFolder);
        if (options.Headless)
        {
            bool interrupted = false;
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };
            return HeadlessRun.Run(options, data, Console.Out, Console.Error, () => interrupted);
        }
        return WindowRun.Run(options, data, Console.Error);
    }
}
