namespace Dreadhold.Platform;
public static class Log { public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line); public static void Debug(string text) => Sink(text); }
