using System.Reflection;

namespace Twinlink.Desktop;

public static class Program
{
    private const string Usage = """
        Usage: twinlink [options]
          --help       show this text and exit
          --version    print the version and exit
        """;

    public static int Main(string[] args)
    {
        foreach (var arg in args)
        {
            switch (arg)
            {
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                case "--version":
                    Console.WriteLine($"twinlink {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)}");
                    return 0;
                default:
                    Console.Error.WriteLine($"twinlink: unknown option '{arg}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        Console.Error.WriteLine("twinlink: the game window is not built yet; try --help");
        return 1;
    }
}
