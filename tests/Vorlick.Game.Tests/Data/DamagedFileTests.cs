/*
 * Feeds randomly damaged copies of real files to the code that reads them, to show that a bad file
 * ends in a known error or a usable result. A Mutator holds the intact bytes and generates
 * mutations; CsCheck draws them, and each sample applies one and hands the bytes to a reader. The
 * map, image and stage table readers may throw only their own exception type, while the reminder
 * and settings readers must not throw at all and log a warning instead. Cases that need a file on
 * disk use a fresh path under a root folder that Dispose removes.
 */
using CsCheck;
using Vorlick.Engine;
using Vorlick.Tests.Shared;
using Vorlick.Game.SavedData;
using Vorlick.Game.Services;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Tests.Data;

/// <summary>
/// Thousands of damaged copies of real files fed to their readers: map pieces, the stage table and an atlas
/// image from the content folder, the reminder schedule and the service settings as the game writes them. Each one loads
/// or gives its reader's own error; nothing else may escape, and what loads can be used.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The random part of the name keeps instances of this class, and runs side by side, out of
    /// each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vorlick-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedFileTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException
        // leaves the folder behind. Other exceptions still surface.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Invalid byte sequences become replacement characters instead of throwing, so damaged bytes
    /// still get as far as the JSON reader.
    /// </summary>
    private static string Text(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);

    [Fact]
    public void Damaged_map_pieces_load_or_give_a_map_format_error()
    {
        // the shipped pieces only: other tests put short-lived pieces of their own beside them
        var shipped = new System.Text.RegularExpressions.Regex(@"^Map_((Easy|Normal|Hard)\d+|Stage\d+_[ABC])\.json$");
        // Sorted by ordinal, because the order of a directory listing is not guaranteed and a
        // mutation should meet the same files on each run.
        var mutator = new Mutator(Directory.GetFiles(Path.Combine(Content, "maps"), "Map_*.json")
            .Where(f => shipped.IsMatch(Path.GetFileName(f))).Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        // Keeps the test from passing on a nearly empty set of inputs if the folder or the name
        // pattern changes.
        Assert.True(mutator.count >= 90);
        mutator.gen.Sample(m =>
        {
            Map[] records;
            // Only the reader's own error ends the case quietly. Another exception type leaves the
            // lambda and fails the sample, which then prints the mutation.
            try { records = JsonHelper.FromJson<Map>(Text(mutator.Apply(m))); }
            catch (MapFormatException e) { Assert.StartsWith("Map file", e.Message); return; }
            foreach (var r in records)
            {
                Assert.NotNull(r);
                // An enum can hold a number with no named value, so the range is checked as an
                // int. Max is the upper bound and not itself a valid type.
                Assert.InRange((int)r.Type, 0, (int)PrefabType.Max - 1);
                Assert.InRange((int)r.TileType, 0, (int)TileType.Max - 1);
                // NaN or infinity would pass a null check and only do harm later, in position
                // arithmetic.
                Assert.True(float.IsFinite(r.Position.X) && float.IsFinite(r.Position.Y) && float.IsFinite(r.Position.Z));
            }
        }, iter: 3000, print: m => m.ToString());
    }

    [Fact]
    public void Damaged_atlas_images_decode_or_give_an_invalid_data_error()
    {
        var mutator = new Mutator(new[] { File.ReadAllBytes(Path.Combine(Content, "art", "bird.png")) });
        mutator.gen.Sample(m =>
        {
            int width, height;
            byte[] rgba;
            try { (width, height, rgba) = Png.Decode(mutator.Apply(m)); }
            catch (InvalidDataException e) { Assert.False(string.IsNullOrWhiteSpace(e.Message)); return; }
            Assert.InRange(width, 1, Png.MaxSide);
            Assert.InRange(height, 1, Png.MaxSide);
            // Four bytes per pixel: a 10 by 20 image has to give 800 bytes.
            Assert.Equal(width * height * 4, rgba.Length);
        }, iter: 1000, print: m => m.ToString());
    }

    [Fact]
    public void Damaged_stage_tables_load_or_give_a_map_format_error()
    {
        var mutator = new Mutator(new[] { File.ReadAllBytes(Path.Combine(Content, StageMap.DefaultFile)) });
        mutator.gen.Sample(m =>
        {
            // CsCheck runs samples on several threads, so each case needs a file name of its own.
            var path = Path.Combine(_root, Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllBytes(path, mutator.Apply(m));
            StageMap table;
            try { table = StageMap.Load(path); }
            catch (MapFormatException e) { Assert.Contains(path, e.Message); return; }
            finally { File.Delete(path); }
            Assert.NotNull(table.dataArray);
            foreach (var row in table.dataArray!)
            {
                Assert.NotNull(row.id);
                Assert.NotNull(row.stage);
                Assert.All(row.stage, name => Assert.NotNull(name));
            }
        }, iter: 2000, print: m => m.ToString());
    }

    /// <summary>A data folder holding <paramref name="file"/> with the given bytes, made fresh for one case.</summary>
    private string Folder(string file, byte[] bytes)
    {
        var dir = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, file), bytes);
        return dir;
    }

    /// <summary>
    /// Runs the given writer in a temporary folder and returns the bytes of the file it left, so
    /// the seed has the form the game itself writes. The bytes are read before the finally block
    /// deletes the folder.
    /// </summary>
    private static byte[] Written(string file, Action<string, Logger> write)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            write(dir, new Logger(new MemoryLogSink()));
            return File.ReadAllBytes(Path.Combine(dir, file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Damaged_reminder_schedules_load_or_start_empty_with_a_warning()
    {
        // Three reminders with dates, texts, a badge and a dictionary give the mutations many
        // kinds of value to hit.
        var seed = Written(LocalNotifications.FileName, (dir, log) =>
        {
            var n = new LocalNotifications(dir, log);
            foreach (var days in new[] { 1, 3, 7 })
                n.Schedule(new ScheduledReminder
                {
                    at = new DateTime(2030, 1, days, 18, 30, 0, DateTimeKind.Utc), title = DataManager.ReminderTitle, message = DataManager.ReminderMessage,
                    badge = 1, userData = new Dictionary<string, string> { ["string"] = "OK", ["number"] = "3" },
                });
            n.badge = 2;
        });
        var mutator = new Mutator(new[] { seed });
        mutator.gen.Sample(m =>
        {
            var dir = Folder(LocalNotifications.FileName, mutator.Apply(m));
            var sink = new MemoryLogSink();
            var n = new LocalNotifications(dir, new Logger(sink));
            // Damage may go unnoticed, which logs nothing, or be reported, which logs one line. A
            // line for each bad entry would fail here.
            Assert.True(sink.Lines.Count <= 1);
            Assert.All(n.pending, r =>
            {
                Assert.NotNull(r);
                Assert.NotNull(r.title);
                Assert.NotNull(r.subTitle);
                Assert.NotNull(r.message);
                Assert.NotNull(r.userData);
            });
            // what loaded is usable: a new reminder goes in and all are cancelled
            n.Schedule(new ScheduledReminder { title = "t" });
            n.CancelAll();
            Assert.Empty(n.pending);
            Directory.Delete(dir, true);
        }, iter: 1000, print: m => m.ToString());
    }

    [Fact]
    public void Damaged_service_settings_load_or_give_the_defaults_with_a_warning()
    {
        // Setting the properties is what writes the file; the object itself is dropped. Both are
        // set to true, the opposite of their defaults, so a fall back to the defaults can be told
        // from the seed.
        var seed = Written(ServiceSettings.FileName, (dir, log) => new ServiceSettings(dir, log) { rated = true, ratingRefused = true });
        var mutator = new Mutator(new[] { seed });
        mutator.gen.Sample(m =>
        {
            var dir = Folder(ServiceSettings.FileName, mutator.Apply(m));
            var sink = new MemoryLogSink();
            var s = new ServiceSettings(dir, new Logger(sink));
            // One line means the file was rejected, and then all three values must be the
            // defaults, not a half-read mix. With no line the values may be anything the damaged
            // file still says.
            if (sink.Lines.Count == 1) Assert.True(s.videos && !s.rated && !s.ratingRefused, "a file that could not be read gives the defaults");
            else Assert.Empty(sink.Lines);
            // Changes a value after loading, so writing over the damaged file is tried too; an
            // exception there fails the case.
            s.rated = !s.rated;
            Directory.Delete(dir, true);
        }, iter: 1000, print: m => m.ToString());
    }
}
