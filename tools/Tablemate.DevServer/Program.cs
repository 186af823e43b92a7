/*
 * Hands the arguments and this assembly to CommandLine.Run, whose result becomes the exit code.
 */
using Tablemate.Engine.Platform;

namespace Tablemate.DevServer;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run("tablemate-devserver", args, typeof(Program).Assembly);
}
