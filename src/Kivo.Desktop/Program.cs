namespace Kivo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Kivo: the desktop window is not wired yet.");
        return 0;
    }
}
