/*
 * Checks that constructing LocalNotifications deletes a half-written temporary copy of its own
 * schedule only while the data folder's lock is held, and that another file's temporary copy
 * survives in both cases.
 */
using Vorlick.Engine;
using Vorlick.Engine.Storage;
using Vorlick.Game.Services;

namespace Vorlick.Game.Tests.Services;

public class ReminderLeftoverTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_schedule_write_cut_off_by_a_crash_is_cleared_only_by_the_folder_holder(bool holdsFolder)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-reminders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string stale = Path.Combine(dir, LocalNotifications.FileName + ".0123456789abcdef.tmp");
            File.WriteAllText(stale, "{ \"badge\": 1, \"remin");
            string other = Path.Combine(dir, "services.json.0123456789abcdef.tmp");
            File.WriteAllText(other, "not the schedule's");
            DataFolderLock? held = null;
            if (holdsFolder) Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out held, out _));
            // A using statement accepts null, so the block also runs when no lock was taken. A
            // held lock is released before the folder is deleted.
            using (held)
            {
                var reminders = new LocalNotifications(dir, new Logger(new MemoryLogSink()));
                Assert.Empty(reminders.pending);
            }
            Assert.Equal(!holdsFolder, File.Exists(stale));
            Assert.True(File.Exists(other));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
