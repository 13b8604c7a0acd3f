// Matches the arguments against three hand-run tools, each returning before the last line.
// Anything else, including "fingerprint" without its number, falls through to BenchmarkDotNet's
// switcher with the arguments unchanged.
if (args is ["fingerprint", var n])
{
    Dreadhold.Benchmarks.Fingerprint.Run(int.Parse(n));
    return;
}
if (args is ["trace-summary", var file, ..])
{
    Dreadhold.Benchmarks.TraceSummary.Run(file, args.Length > 2 ? int.Parse(args[2]) : 6, args.Length > 3 ? args[3] : null, args.Length > 4 ? args[4..] : null);
    return;
}
if (args is ["step-probe", ..])
{
    Dreadhold.Benchmarks.StepProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 600, args.Length > 2 ? int.Parse(args[2]) : 600);
    return;
}
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
