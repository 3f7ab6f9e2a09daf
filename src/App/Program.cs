/*
 * Starts the application, passing on its arguments and returning its exit code.
 */
namespace Zelk.App;

public static class Program
{
    public static int Main(string[] args) => AppMain.Run(args, System.Console.Error);
}
