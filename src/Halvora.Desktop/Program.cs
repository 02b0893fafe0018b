namespace Halvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Halvora");
        return 0;
    }
}
