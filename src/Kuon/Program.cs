/*
 * Starts the app through AppMain.Run, whose result becomes the process exit code.
 */
namespace Kuon;

public static class Program
{
    public static int Main(string[] args) => AppMain.Run(args);
}
