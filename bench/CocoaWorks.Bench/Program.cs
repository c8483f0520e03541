/*
 * Runs the two console measurements by name and hands any other arguments to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

namespace CocoaWorks.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Console measurements of the production line; everything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "line-speed")
        {
            LineMeasurements.Simulation(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
            return;
        }
        if (args.Length > 0 && args[0] == "line-loops")
        {
            // The argument is frames per second, inverted into a frame length: 30 gives 1/30 s.
            LineMeasurements.Calibrate(args.Length > 1 ? 1f / float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1f / 60f);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
