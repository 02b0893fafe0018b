namespace Halvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--ui-sample")
        {
            return UISample.Run(args.Length > 1 ? args[1] : "ui-sample.png");
        }
        Console.WriteLine("Halvora");
        return 0;
    }
}
