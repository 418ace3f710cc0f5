namespace Arvo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Arvo desktop: the window is not built yet.");
        return 0;
    }
}
