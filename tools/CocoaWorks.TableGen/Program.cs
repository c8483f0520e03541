using CocoaWorks.TableGen;
using CocoaWorks.TableGen.Simulation;

if (args.Length >= 1 && args[0] == "--report")
{
    Console.Write(BalanceReport.Write());
    return 0;
}
if (args.Length == 3 && args[0] == "--profiles")
{
    // The simulated player's levels at the given minutes of play on map 0, one levels file each
    // (for the exe's --simulate --levels): the profiles the income figure is checked against.
    var written2 = ProfileWriter.Write(args[1], args[2]);
    Console.Error.WriteLine($"wrote {written2} level profiles to {Path.GetFullPath(args[1])}");
    return written2 > 0 ? 0 : 2;
}
if (args.Length == 2 && args[0] == "--plots")
{
    // Income per minute and coins earned over play time per map, as SVG (docs/balance.md links them).
    var plots = ProgressPlots.WriteTo(args[1]);
    Console.Error.WriteLine($"wrote {plots} plots to {Path.GetFullPath(args[1])}");
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CocoaWorks.TableGen <output Doc folder> | --report | --profiles <folder> <minutes,...> | --plots <folder>");
    return 2;
}
var written = ContentGenerator.WriteTo(args[0]);
Console.Error.WriteLine($"wrote {written} tables to {Path.GetFullPath(args[0])}");
return 0;
