/*
 * Covers SCR_Save, which writes each value both to the engine's preferences and to a ProfileData
 * record that can be turned into text. The record holds parallel lists of keys and values, one
 * pair for ints and one for strings. The tests follow a write into both places, show that reads
 * consult only the preferences, and pin the exact text of the record and its way back.
 */
using Dreadhold.Testing;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Tests.Data;

[Collection("GameStatics")]
public class SaveTests
{
    [Fact]
    public void Writes_reach_the_store_and_the_record_once_per_key()
    {
        using var kit = TestKit.Create();
        SCR_Save.SetInt("coin", 100);
        SCR_Save.SetInt("maxStage", 3);
        SCR_Save.SetInt("coin", 250);
        Assert.Equal(250, Engine.Current.Preferences.GetInt("coin", 0));
        Assert.Equal(250, SCR_Save.GetInt("coin", 0));

        // The record keeps an int and a string under one key apart.
        SCR_Save.SetString("coin", "not a number");
        Assert.Equal("not a number", SCR_Save.GetString("coin", ""));
        Assert.Equal(7, SCR_Save.GetInt("absent", 7));
        Assert.Equal("fallback", SCR_Save.GetString("absent", "fallback"));

        var data = SCR_Save.profileData;
        // Writing coin again replaced its value in place: it keeps the first position, and 250
        // stands at the same index as its key.
        Assert.Equal(["coin", "maxStage"], data.keyInt);
        Assert.Equal([250, 3], data.valueInt);
        Assert.Equal(["coin"], data.keyString);
        Assert.Equal(["not a number"], data.valueString);
    }

    [Fact]
    public void Reads_go_to_the_store_not_the_record()
    {
        using var kit = TestKit.Create();
        // Written past SCR_Save on purpose, so only the store knows the value. The read returns 4
        // rather than the default 10, and reading adds nothing to the record.
        Engine.Current.Preferences.SetInt("energy", 4);
        Assert.Equal(4, SCR_Save.GetInt("energy", 10));
        Assert.Empty(SCR_Save.profileData.keyInt);
    }

    [Fact]
    public void The_text_form_has_the_four_members_in_order_without_white_space()
    {
        using var kit = TestKit.Create();
        Assert.Equal("""{"keyString":[],"valueString":[],"keyInt":[],"valueInt":[]}""", SCR_Save.profileData.ToJson());

        SCR_Save.SetInt("coin", 250);
        SCR_Save.SetInt("maxStage", 3);
        Assert.Equal("""{"keyString":[],"valueString":[],"keyInt":["coin","maxStage"],"valueInt":[250,3]}""", SCR_Save.profileData.ToJson());

        SCR_Save.SetString("battleDeck_0", "MELEE_BRAWLER");
        // Letters outside ASCII must appear as themselves in the text, not as escape sequences.
        SCR_Save.SetString("name", "Đội trưởng");
        var text = SCR_Save.profileData.ToJson();
        Assert.Equal("""{"keyString":["battleDeck_0","name"],"valueString":["MELEE_BRAWLER","Đội trưởng"],"keyInt":["coin","maxStage"],"valueInt":[250,3]}""", text);

        var back = ProfileData.FromJson(text, "cloud");
        Assert.Equal(SCR_Save.profileData.keyString, back.keyString);
        Assert.Equal(SCR_Save.profileData.valueString, back.valueString);
        Assert.Equal(SCR_Save.profileData.keyInt, back.keyInt);
        Assert.Equal(SCR_Save.profileData.valueInt, back.valueInt);
    }
}
