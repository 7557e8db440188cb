/*
 * Takes one voice table through its whole life: 150 adds from a capacity of 4, two releases, then
 * three more adds. The steps depend on each other, since the handles given out at the end follow
 * from which ones were released and in what order.
 */
namespace Vorlick.Engine.Tests.Audio;

public class VoiceTableTests
{
    [Fact]
    public void Handles_stay_distinct_and_keep_their_voices_as_the_table_grows_and_slots_are_reused()
    {
        var table = new VoiceTable<int>(capacity: 4);
        var handles = new List<int>();
        for (int i = 0; i < 150; i++) handles.Add(table.Add(1000 + i));
        Assert.Equal(Enumerable.Range(1, 150), handles);
        Assert.Equal(150, table.count);
        for (int i = 0; i < 150; i++) Assert.Equal(1000 + i, table[handles[i]]);

        table.Remove(10);
        table.Remove(77);
        table.Remove(77); // a second release is ignored
        Assert.Equal(148, table.count);
        Assert.False(table.IsLive(10));
        Assert.False(table.IsLive(77));
        foreach (int dead in new[] { 0, -3, 151, int.MaxValue }) Assert.False(table.IsLive(dead));

        // freed slots are given out again, cleared, before the table takes a new one
        Assert.Equal(77, table.Add(5));
        // Handle 10 was released before 77 but comes back after it: freed handles are reused last
        // in, first out.
        Assert.Equal(10, table.Add(6));
        Assert.Equal(151, table.Add(7));
        Assert.Equal(5, table[77]);
        table[77] += 1;
        Assert.Equal(6, table[77]);
        Assert.Equal(151, table.highestHandle);
        Assert.Equal(151, table.count);
    }
}
