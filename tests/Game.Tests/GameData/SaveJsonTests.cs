/*
 * Tests the save records' JSON reader and writer on plain text, without files or enciphering.
 * ReadDocument fills the record it is given, so whatever the text leaves out keeps that record's
 * defaults. Text it cannot accept has to end in a FormatException.
 */
using Dunmarrow.Game.GameData;

namespace Dunmarrow.Game.Tests.GameData;

public sealed class SaveJsonTests
{
    [Theory]
    [InlineData("{\"coins\":12,\"coinLastCheckRewards\":\"20261218\",\"coinRewardsTries\":3}")]
    [InlineData(" {\n  \"coinRewardsTries\" : 3 ,\r\n  \"coins\": 12, \"coinLastCheckRewards\": \"2026121\\u0038\" } ")]
    [InlineData("{\"coins\":12,\"extra\":{\"a\":[1,2.5e3,true,false,null,\"x\\/y\"]},\"coinLastCheckRewards\":\"20261218\",\"coinRewardsTries\":3}")]
    public void What_another_writer_may_write_reads_the_same(string json)
    {
        var coins = new SaveJsonReader(json).ReadDocument(new CoinsData());
        Assert.Equal((12, 3), (coins.coins, coins.coinRewardsTries));
        Assert.Equal("20261218", coins.coinLastCheckRewards);
    }

    [Fact]
    public void Left_out_keys_keep_their_defaults_and_null_texts_read_empty()
    {
        var stats = new SaveJsonReader("{\"rank\":-3,\"lastCheck\":null,\"nextReset\":\"20270101\"}").ReadDocument(new PlayerStats());
        Assert.Equal((-3, 0, "", "20270101"), (stats.rank, stats.matches, stats.lastCheck, stats.nextReset));
        // The second bot has no name and reads as an empty one, so defaults hold inside lists too.
        var bots = new SaveJsonReader("{\"botList\":[{\"name\":\"Rock\",\"rank\":5},{\"rank\":7}]}").ReadDocument(new BotRanksData());
        Assert.Equal([("Rock", 5), ("", 7)], bots.botList.Select(b => (b.name, b.rank)));
    }

    /// <summary>
    /// Numbers must be whole and fit an int: 2147483648 is one too many. Text after the closing
    /// brace, a raw control character and very deep nesting, even under an unknown key, are also
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"coins\":12")]
    [InlineData("{\"coins\":1.5}")]
    [InlineData("{\"coins\":2147483648}")]
    [InlineData("{\"coins\":\"12\"}")]
    [InlineData("{\"coins\":12}{}")]
    [InlineData("{\"coinLastCheckRewards\":\"a\u0001b\"}")]
    [InlineData("{\"coinLastCheckRewards\":\"\\x\"}")]
    [InlineData("{coins:12}")]
    [InlineData("{\"a\":[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]}")]
    public void Anything_else_is_a_damaged_record(string json) =>
        Assert.Throws<FormatException>(() => new SaveJsonReader(json).ReadDocument(new CoinsData()));

    [Fact]
    public void The_writer_escapes_what_json_needs_and_everything_outside_ascii()
    {
        var json = new SaveJsonWriter();
        new SaveData { ID = "a\"b\\c\n\u0001", IGN = "Zoë 😀" }.WriteJson(json);
        Assert.Equal("{\"ID\":\"a\\\"b\\\\c\\n\\u0001\",\"IGN\":\"Zo\\u00EB \\uD83D\\uDE00\"}", json.ToString());
        var back = new SaveJsonReader(json.ToString()).ReadDocument(new SaveData());
        Assert.Equal(("a\"b\\c\n\u0001", "Zoë 😀"), (back.ID, back.IGN));
    }
}
