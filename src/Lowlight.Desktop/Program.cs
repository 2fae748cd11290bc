/*
 * Prints one notice to standard error and exits with 0.
 */
namespace Lowlight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Lowlight: the command line is being built.");
        return 0;
    }
}
