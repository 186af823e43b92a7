/*
 * Hands the arguments to CommandLine.Run and returns its exit code.
 */
using Tablemate.Engine.Platform;

namespace Tablemate.Packer;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run("tablemate-pack", args, typeof(Program).Assembly);
}
