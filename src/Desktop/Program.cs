namespace Hivefront.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Hivefront: the window host is not wired yet.");
        return args.Length == 0 ? 0 : 0;
    }
}
