/*
 * Checks that the campaign memory survives the trip through JSON and that a text it cannot use is
 * refused. One test builds a memory, writes it with ToJson, reads it with Parse and compares the
 * two. The other feeds Parse a broken text per case and looks for the reason in the exception's
 * message.
 */
using Hyogen.Campaign;

namespace Hyogen.Tests.Campaign;

public sealed class CampaignMemoryTests
{
    [Fact]
    public void A_memory_reads_back_as_it_was_written_and_names_kinds_as_the_end_line_does()
    {
        // Selection numbers 1 and 9 are the soldier and the sniper; 300 and 301 are both the spell.
        var placed = CampaignMemory.ByKind(new Dictionary<int, int> { [1] = 4, [9] = 7, [300] = 1, [301] = 2 });
        // The 2 comes back as FarmOwed and the 61 as Scenes; two different numbers would show a
        // swap.
        var memory = new CampaignMemory(placed, new Dictionary<int, TownRecord> { [12] = new(1, 0, 0), [8] = new(2, 3, 1) }, 2, 61);
        var back = CampaignMemory.Parse(memory.ToJson());
        Assert.Equal(memory.Placed, back.Placed);
        // Both sides are sorted by town number, since 12 is added before 8 and a dictionary
        // promises no order.
        Assert.Equal(memory.Towns.OrderBy(t => t.Key), back.Towns.OrderBy(t => t.Key));
        Assert.Equal((2, 61UL), (back.FarmOwed, back.Scenes));
        Assert.Equal(4, back.Placed["heisi"]);
        Assert.Contains(3, back.Placed.Values);
        // Back to selection numbers, one for each kind, the counts kept.
        Assert.Equal(14, back.PlacedBySelection().Values.Sum());
        // Four selection numbers went in and three come out, because 300 and 301 share one count:
        // 1 + 2 = 3, and 4 + 7 + 3 = 14.
        Assert.Equal(3, back.PlacedBySelection().Count);
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("""{"version":2,"scenes":0,"farmOwed":0,"placed":{},"towns":{}}""", "version 2")]
    [InlineData("""{"scenes":0,"farmOwed":0,"placed":{},"towns":{}}""", "\"version\" is not a count")]
    [InlineData("""{"version":1,"scenes":0,"farmOwed":0,"placed":{"dragonfly":3},"towns":{}}""", "dragonfly, which is no unit")]
    [InlineData("""{"version":1,"scenes":0,"farmOwed":0,"placed":{"heisi":-3},"towns":{}}""", "\"heisi\" is not a count")]
    [InlineData("""{"version":1,"scenes":0,"farmOwed":0,"placed":{"heisi":"3"},"towns":{}}""", "\"heisi\" is not a count")]
    [InlineData("""{"version":1,"scenes":0,"farmOwed":0,"placed":{},"towns":{"99":{"wins":1,"losses":0,"defeats":0}}}""", "99, which is no town")]
    [InlineData("""{"version":1,"scenes":0,"farmOwed":0,"placed":{},"towns":{"8":{"wins":1,"losses":0}}}""", "\"defeats\" is not a count")]
    [InlineData("""{"version":1,"scenes":-1,"farmOwed":0,"placed":{},"towns":{}}""", "\"scenes\" is not a count")]
    [InlineData("""{"version":1,"scenes":0,"farmOwed":0,"placed":[],"towns":{}}""", "\"placed\" is not an object")]
    public void A_malformed_memory_is_refused_with_what_is_wrong(string text, string problem)
    {
        // The exception type matters too: Assert.Throws accepts no other, so a bare JSON exception
        // for the empty text would fail.
        var e = Assert.Throws<CampaignMemoryException>(() => CampaignMemory.Parse(text));
        Assert.Contains(problem, e.Message);
    }
}
