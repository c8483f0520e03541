using CocoaWorks.TableGen;
using CocoaWorks.TableGen.Simulation;

if (args.Length >= 1 && args[0] == "--report")
{
    Console.Write(BalanceReport.Write());
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CocoaWorks.TableGen <output Doc folder> | --report");
    return 2;
}
var written = ContentGenerator.WriteTo(args[0]);
Console.Error.WriteLine($"wrote {written} tables to {Path.GetFullPath(args[0])}");
return 0;
