namespace Dreadhold.Platform;

/// <summary>The debug log: one line per call, no levels, no file.</summary>
public static class Log
{
    /// <summary>Where lines go when no engine has its own sink; standard error by default.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>Longest line written; a stored value or a file's text can be megabytes.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Longest value quoted in a line (<see cref="Clip"/>).</summary>
    public const int MaxValueLength = 300;

    public static void Debug(string text)
    {
        var sink = Engine.HasCurrent ? Engine.Current.LogSink : null;
        (sink ?? Sink)(Clip(text, MaxLineLength));
    }

    /// <summary>The value as it is, or its start and how long it was when it is longer than <paramref name="max"/>.</summary>
    public static string Clip(string? value, int max = MaxValueLength)
    {
        if (value is null) return "";
        if (value.Length <= max) return value;
        return value[..max] + "... (" + value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
    }
}
