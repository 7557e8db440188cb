/*
 * Checks that a background writer carries out queued writes and deletes in ticket order, hands
 * back one outcome per ticket, and holds back a write tied to one that failed. Each test queues
 * work in its own temp folder, waits with Flush or Dispose, and only then reads the disk or drains
 * the outcomes through Taken. xUnit makes a new instance for each test, so the constructor and
 * Dispose give every test a fresh folder.
 */
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Content;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-writer-" + Guid.NewGuid().ToString("N"));

    public BackgroundFileWriterTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private static List<BackgroundFileWriter.Outcome> Taken(BackgroundFileWriter w)
    {
        var list = new List<BackgroundFileWriter.Outcome>();
        while (w.TryTake(out var o)) list.Add(o);
        return list;
    }

    [Fact]
    public void Writes_land_in_the_order_given_and_each_outcome_comes_back_after_a_flush()
    {
        string a = Path.Combine(_dir, "a.json"), b = Path.Combine(_dir, "sub", "b.json");
        using var w = new BackgroundFileWriter();
        // Many writes of one file: the last one handed over is what stays.
        var tickets = new List<int>();
        for (int i = 0; i < 50; i++) tickets.Add(w.Write(a, new[] { (byte)i }));
        // The folder "sub" is not created by the test, so the writer has to make it. The two
        // chunks must end up joined as 1, 2, 3.
        tickets.Add(w.Write(b, new ReadOnlyMemory<byte>[] { new byte[] { 1, 2 }, new byte[] { 3 } }));
        tickets.Add(w.Delete(a));
        w.Flush();
        Assert.Equal(0, w.pending);
        var outcomes = Taken(w);
        // Compares order as well as content: 50 writes of a, one write of b and one delete give 52
        // tickets, returned in the order they were issued.
        Assert.Equal(tickets, outcomes.Select(o => o.ticket));
        Assert.All(outcomes, o => Assert.True(o.succeeded, o.error));
        Assert.False(File.Exists(a));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(b));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_writes_that_follow_it_are_skipped_while_others_go_on()
    {
        string blocked = Path.Combine(_dir, "records.json");
        Directory.CreateDirectory(blocked); // a folder where the file goes: the rename fails as on a full disk
        string follower = Path.Combine(_dir, "replay.vrp"), other = Path.Combine(_dir, "other.json");
        using var w = new BackgroundFileWriter();
        int first = w.Write(blocked, new byte[] { 1 });
        // Naming the first ticket in after makes this write depend on it. When that one fails,
        // this one must come back as skipped and leave no file.
        int after = w.Write(follower, new byte[] { 2 }, after: first);
        int free = w.Write(other, new byte[] { 3 });
        w.Flush();
        var byTicket = Taken(w).ToDictionary(o => o.ticket);
        Assert.False(byTicket[first].succeeded);
        Assert.False(byTicket[first].skipped);
        Assert.True(byTicket[after].skipped);
        Assert.False(File.Exists(follower));
        Assert.True(byTicket[free].succeeded);
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(other));
    }

    [Fact]
    public void Closing_waits_for_every_pending_write()
    {
        string path = Path.Combine(_dir, "big.bin");
        var data = new byte[8 << 20];
        data[^1] = 7;
        var w = new BackgroundFileWriter();
        w.Write(path, data);
        // No Flush comes first, so Dispose alone must see the write through. The writer is not in
        // a using because it is called once more after closing.
        w.Dispose();
        Assert.Equal(data.Length, new FileInfo(path).Length);
        Assert.Throws<ObjectDisposedException>(() => w.Write(path, data));
    }
}
