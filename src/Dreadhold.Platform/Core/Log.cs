namespace Dreadhold.Platform;

/// <summary>The debug log: one line per call, no levels, no file.</summary>
public static class Log
{
    /// <summary>Where lines go when no engine has its own sink; standard error by default.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Debug(string text)
    {
        var sink = Engine.HasCurrent ? Engine.Current.LogSink : null;
        (sink ?? Sink)(text);
    }
}
