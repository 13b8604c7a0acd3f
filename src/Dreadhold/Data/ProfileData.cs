using Dreadhold.Platform;

namespace Dreadhold.Data;

/// <summary>
/// Every value the game has written this run (or that the cloud copy brought in), as parallel
/// key and value lists. It is also the content of the cloud saved game, so the field order is
/// the text form's member order: keyString, valueString, keyInt, valueInt.
/// </summary>
public class ProfileData
{
    public List<string> keyString = [];
    public List<string> valueString = [];
    public List<string> keyInt = [];
    public List<int> valueInt = [];

    /// <summary>The JSON text form: the four members in order, without white space.</summary>
    public string ToJson() => Json.Write(this);

    /// <summary>Reads the text form; a text that is not one is a <see cref="DataError"/> naming <paramref name="source"/>.</summary>
    public static ProfileData FromJson(string text, string source) => Json.Parse<ProfileData>(text, source);
}
