// The test assembly doubles as a helper process: "physics-probe N" prints the bits of a dice throw after N steps,
// so a test can compare them with its own run from a separate process.
namespace Tablemate.Engine.Tests;

static class Program
{
    static int Main(string[] args)
    {
        if (args is ["physics-probe", var steps])
        {
            Console.WriteLine(Physics.DiceTable.Throw(int.Parse(steps)));
            return 0;
        }
        Console.Error.WriteLine("usage: Tablemate.Engine.Tests physics-probe STEPS");
        return 2;
    }
}
