if (args is ["trace-summary", var file, ..])
{
    Dreadhold.Benchmarks.TraceSummary.Run(file, args.Length > 2 ? int.Parse(args[2]) : 6);
    return;
}
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
