/*
 * Checks how Json.Parse fills plain objects, how it reports bad data as a DataError, and how
 * Json.Write turns objects back into text. The small record types at the top are the targets:
 * cards for reading, saves for writing and round trips. Their member names and order are part of
 * the tests, since reading matches names exactly and writing follows the order of declaration. The
 * error tests pin the whole message, including resource, member path and line.
 */
using System.Globalization;

namespace Dreadhold.Platform.Tests;

#pragma warning disable CS0649 // fields are set by the reader
public sealed class CardRecord
{
    public string? name;
    public int spawnCost;
    public float speed;
    public bool flying;
    public List<int>? levels;
    /// <summary>
    /// A property among fields, to show that both kinds are read. The empty string stays when the
    /// text has no exact match.
    /// </summary>
    public string Kind { get; set; } = "";
}

public sealed class CardsFile
{
    public int version;
    public List<CardRecord>? cards;
    public CardRecord? featured;
}

/// <summary>
/// Inherited by SaveRecord; the expected output puts the base class's slot ahead of the derived
/// members.
/// </summary>
public class SaveBase
{
    public int slot;
}

public sealed class SaveRecord : SaveBase
{
    public string? player;
    /// <summary>
    /// A property between two fields: the writer has to keep it in this place rather than group
    /// fields and properties apart.
    /// </summary>
    public double playTime { get; set; }
    public float bestSpeed;
    public int[]? stars;
}
#pragma warning restore CS0649

public sealed class JsonTests
{
    [Fact]
    public void Reads_public_fields_and_properties_by_exact_name_and_ignores_the_rest()
    {
        // The text also holds a comment, trailing commas and a nested unknown member, none of
        // which may stop the reading.
        const string text = """
            // cards for chapter 1
            {
              "version": 2,
              "unknown": { "deep": [1, 2, { "x": null }] },
              "cards": [
                { "name": "Rusher", "spawnCost": 3, "speed": 4, "levels": [1, 2, 3], "Kind": "Zombie", },
                { "Name": "wrong case", "SpawnCost": 9, "kind": "wrong case" },
              ],
              "featured": null,
            }
            """;
        var file = Json.Parse<CardsFile>(text, "Cards");

        Assert.Equal(2, file.version);
        Assert.Null(file.featured);
        var rusher = file.cards![0];
        Assert.Equal(("Rusher", 3, 4f, false, "Zombie"), (rusher.name, rusher.spawnCost, rusher.speed, rusher.flying, rusher.Kind));
        Assert.Equal([1, 2, 3], rusher.levels!);
        // Names that differ in case are passed over, so this record keeps its defaults even though
        // its text gave a cost of 9.
        var wrongCase = file.cards[1];
        Assert.Equal((null, 0, 0f, null, ""), (wrongCase.name, wrongCase.spawnCost, wrongCase.speed, wrongCase.levels, wrongCase.Kind));
    }

    public static TheoryData<string, string?, string, long> WrongData => new()
    {
        {
            "{\n  \"version\": 1,\n  \"cards\": [{}, {}, {},\n    { \"name\": \"Tanker\", \"spawnCost\": \"five\" }]\n}",
            "cards[3].spawnCost", "expected a whole number, found a string", 4
        },
        { "{ \"version\": 1.5 }", "version", "expected a whole number that fits Int32, found 1.5", 1 },
        { "{ \"cards\": {} }", "cards", "expected an array, found an object", 1 },
        { "{ \"featured\": { \"speed\": true } }", "featured.speed", "expected a number, found true", 1 },
        { "{ \"featured\": { \"name\": 12 } }", "featured.name", "expected a string, found the number 12", 1 },
        { "{ \"version\": null }", "version", "expected a whole number, found null", 1 },
        { "[1, 2]", null, "expected an object, found an array", 1 },
    };

    [Theory]
    [MemberData(nameof(WrongData))]
    public void A_wrong_type_names_the_resource_member_and_place(string text, string? member, string detail, long line)
    {
        var error = Assert.Throws<DataError>(() => Json.Parse<CardsFile>(text, "Cards"));
        Assert.Equal("Cards", error.Resource);
        Assert.Equal(member, error.Member);
        Assert.Equal(detail, error.Text);
        Assert.Equal(line, error.Line);
        Assert.NotNull(error.Position);
        // Without a member the message goes straight from the resource to the detail. The position
        // is taken from the error itself, as the rows don't give it.
        string place = member is null ? "" : $"member \"{member}\": ";
        Assert.Equal($"Data error in \"Cards\": {place}{detail} (line {line}, position {error.Position})", error.Message);
    }

    [Fact]
    public void The_example_error_reads_as_intended()
    {
        string text = string.Concat(Enumerable.Repeat("\n", 11)) + "{\"cards\":[{},{},{},{\"spawnCost\":\"x\"}]}";
        var error = Assert.Throws<DataError>(() => Json.Parse<CardsFile>(text, "Cards"));
        Assert.Equal("Data error in \"Cards\": member \"cards[3].spawnCost\": expected a whole number, found a string (line 12, position 36)", error.Message);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("{ \"version\": 1", 1)]
    [InlineData("{\n  \"cards\": [ { \"name\": \"a\" } ]\n  \"version\": 2\n}", 3)]
    [InlineData("{ 'version': 1 }", 1)]
    [InlineData("{ \"version\": 1 } trailing", 1)]
    public void Malformed_json_is_a_data_error_with_its_line(string text, long line)
    {
        var error = Assert.Throws<DataError>(() => Json.Parse<CardsFile>(text, "Levels/Level3"));
        Assert.Equal("Levels/Level3", error.Resource);
        Assert.StartsWith("malformed JSON: ", error.Text);
        Assert.Equal(line, error.Line);
        Assert.StartsWith("Data error in \"Levels/Level3\": ", error.Message);
    }

    [Fact]
    public void A_top_level_null_is_a_data_error()
    {
        // A null root must raise an error, so callers don't get a null object back.
        var error = Assert.Throws<DataError>(() => Json.Parse<CardsFile>(" null ", "Cards"));
        Assert.Equal("expected an object, found null", error.Text);
    }

    [Fact]
    public void Writes_compact_in_declaration_order_without_escaping_text()
    {
        // The inner quotes have to be escaped, while the accented letters and angle brackets must
        // come out as they are.
        var save = new SaveRecord { slot = 1, player = "Người chơi \"Hùng\" <b>", playTime = 12.5, bestSpeed = 0.1f, stars = [3, 0] };
        Assert.Equal(
            "{\"slot\":1,\"player\":\"Người chơi \\\"Hùng\\\" <b>\",\"playTime\":12.5,\"bestSpeed\":0.1,\"stars\":[3,0]}",
            Json.Write(save));
    }

    /// <summary>
    /// vi-VN writes decimals with a comma, which would break the JSON if the current culture were
    /// used.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("vi-VN")]
    public void Numbers_and_text_round_trip_under_any_culture(string culture)
    {
        // Kept so that the finally block can restore it; otherwise the culture would leak into
        // later tests on this thread.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            float[] floats = [0.1f, 1f / 3f, 1e-7f, 123456.79f, -2.5f, float.MaxValue];
            foreach (float value in floats)
            {
                // The product is a double, so 1.1 times float.MaxValue still fits.
                var save = new SaveRecord { bestSpeed = value, playTime = value * 1.1, player = "Trận 12: thắng" };
                string text = Json.Write(save);
                // A -2.5 written as -2,5 would be caught here; in correct output a comma is
                // followed by a quoted name.
                Assert.DoesNotContain(",5", text);
                var back = Json.Parse<SaveRecord>(text, "save");
                // Compared without tolerance: the text must carry enough digits to give back the
                // same float.
                Assert.Equal(value, back.bestSpeed);
                Assert.Equal(save.playTime, back.playTime);
                Assert.Equal(save.player, back.player);
            }
            Assert.Equal("{\"slot\":0,\"player\":null,\"playTime\":0.25,\"bestSpeed\":-2.5,\"stars\":null}",
                Json.Write(new SaveRecord { playTime = 0.25, bestSpeed = -2.5f }));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
