using System.Globalization;
using System.Text;

namespace Dreadhold.Platform;

/// <summary>
/// Bad or missing game data. The message names the resource and, when known, the member
/// (a JSON path such as <c>cards[3].spawnCost</c>), the line and the position (both from 1).
/// </summary>
public sealed class DataError : Exception
{
    /// <summary>A problem with the resource as a whole (missing, unreadable).</summary>
    public DataError(string resource, string text)
        : this(resource, null, text, null, null)
    {
    }

    /// <summary>A problem found by game code after loading, such as an unknown enumeration name.</summary>
    public DataError(string resource, string? member, string text)
        : this(resource, member, text, null, null)
    {
    }

    public DataError(string resource, string? member, string text, long? line, long? position, Exception? inner = null)
        : base(Format(resource, member, text, line, position), inner)
    {
        Resource = resource;
        Member = member;
        Text = text;
        Line = line;
        Position = position;
    }

    public string Resource { get; }

    public string? Member { get; }

    /// <summary>What is wrong, without the resource and the place.</summary>
    public string Text { get; }

    /// <summary>Line in the file, from 1.</summary>
    public long? Line { get; }

    /// <summary>Byte position in the line, from 1, where the reader stopped (for a wrong type, just past the value).</summary>
    public long? Position { get; }

    private static string Format(string resource, string? member, string text, long? line, long? position)
    {
        var message = new StringBuilder();
        message.Append(CultureInfo.InvariantCulture, $"Data error in \"{resource}\": ");
        if (!string.IsNullOrEmpty(member))
        {
            message.Append(CultureInfo.InvariantCulture, $"member \"{member}\": ");
        }
        message.Append(text);
        if (line is not null && position is not null)
        {
            message.Append(CultureInfo.InvariantCulture, $" (line {line}, position {position})");
        }
        else if (line is not null)
        {
            message.Append(CultureInfo.InvariantCulture, $" (line {line})");
        }
        return message.ToString();
    }
}
