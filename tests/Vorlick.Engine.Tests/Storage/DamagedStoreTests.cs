/*
 * Damages store data at two depths and checks that the reader copes. The first test alters the
 * finished file and opens it through PreferenceStore, where an altered byte is expected to be
 * caught before the body is parsed. The second opens the encrypted body itself, damages it and
 * seals it again under the same key, so that PreferenceFormat.Decode passes the tag check and its
 * body parser meets the damage. Both draw their mutations from a Mutator and run them through
 * CsCheck, which may run samples on several threads, so each sample builds its own folder or
 * buffers.
 */
using System.Security.Cryptography;
using CsCheck;
using Vorlick.Engine.Storage;
using Vorlick.Tests.Shared;

namespace Vorlick.Engine.Tests.Storage;

/// <summary>
/// Thousands of damaged store files: the whole file as it lies in the data folder, and its deciphered body
/// damaged and enciphered again so that the body reader sees it. Each one loads or is set aside with one
/// warning; nothing escapes.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string _root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    /// <summary>The values the game keeps, as its data manager writes them.</summary>
    private static void Fill(PreferenceStore s)
    {
        // These are eight entries, the number the undamaged case counts below. Adding one here
        // means changing that count.
        s.SetInt("DataPlayerSkin", 3);
        s.SetString("DataEnemySkin", "1,0,0,1,0,0,0,0,");
        s.SetInt("DataBanana", 1250);
        s.SetInt("DataStage", 4);
        s.SetFloat("DataHighScore", 812.5f);
        s.SetInt("DataRank", 2);
        s.SetString("DataOption", "1,1,1,");
        s.SetString("DataNickname", "Grüße 🐒");
    }

    [Fact]
    public void Damaged_store_files_load_or_are_set_aside_with_one_warning()
    {
        var seedDir = Path.Combine(_root, "seed");
        var first = new PreferenceStore(seedDir, new Logger(new MemoryLogSink()));
        Fill(first);
        first.Save();
        // The key is copied beside each damaged file, so a failure to load comes from the store's
        // bytes and not from a different key.
        byte[] key = File.ReadAllBytes(Path.Combine(seedDir, PreferenceStore.KeyFileName));
        var mutator = new Mutator(new[] { File.ReadAllBytes(Path.Combine(seedDir, PreferenceStore.FileName)) });

        mutator.gen.Sample(m =>
        {
            byte[] damaged = mutator.Apply(m);
            var dir = Path.Combine(_root, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var keyFile = Path.Combine(dir, PreferenceStore.KeyFileName);
            File.WriteAllBytes(keyFile, key);
            // Opening a store whose key file others can read logs a line of its own, which would
            // upset the counts of log lines below.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), damaged);
            var sink = new MemoryLogSink();
            var store = new PreferenceStore(dir, new Logger(sink));
            // A mutation can leave the bytes as they were. That file is intact and must load in
            // full, without a warning.
            if (damaged.AsSpan().SequenceEqual(mutator.Seed(0)))
            {
                Assert.Equal(8, store.Count);
                Assert.Empty(sink.Lines);
            }
            else
            {
                // every changed byte is caught: the store starts empty, the file is kept aside, one line says so
                Assert.Equal(0, store.Count);
                Assert.Single(sink.Lines);
                Assert.Contains("cannot be read", sink.Lines[0].Message);
                Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
            }
            // Whatever was found on opening, the store must still take a value and save without
            // throwing.
            store.SetInt("DataBanana", 1);
            store.Save();
            Directory.Delete(dir, true);
        }, iter: 1000, print: m => m.ToString());
    }

    [Fact]
    public void Damaged_bodies_behind_a_valid_seal_read_back_or_report_a_malformed_body()
    {
        var cipherKey = RandomNumberGenerator.GetBytes(PreferenceFormat.KeySize);
        var entries = new Dictionary<KeyHash, PreferenceEntry>();
        // Makes distinct keys without hashing a name: Put(1, …) sets byte 0 to 1 and byte 31 to
        // 254. Add would throw if two were equal.
        void Put(int i, PreferenceEntry e)
        {
            var hash = new byte[KeyHash.Size];
            hash[0] = (byte)i;
            hash[31] = (byte)(255 - i);
            entries.Add(new KeyHash(hash), e);
        }
        Put(1, new PreferenceEntry(PreferenceKind.Int, 3, null));
        Put(2, new PreferenceEntry(PreferenceKind.Text, 0, "1,0,0,1,0,0,0,0,"));
        // Numbers travel as their raw 32 bits: 812.5f is 0x444B2000, and the -1 below is
        // 0xFFFFFFFF.
        Put(3, new PreferenceEntry(PreferenceKind.Float, BitConverter.SingleToUInt32Bits(812.5f), null));
        Put(4, new PreferenceEntry(PreferenceKind.Text, 0, "Grüße 🐒"));
        Put(5, new PreferenceEntry(PreferenceKind.Int, unchecked((uint)-1), null));
        var file = new byte[PreferenceFormat.HeaderSize + PreferenceFormat.BodySize(entries)];
        PreferenceFormat.Encode(entries, cipherKey, file);
        var body = new byte[file.Length - PreferenceFormat.HeaderSize];
        using (var aes = new AesGcm(cipherKey, PreferenceFormat.TagSize))
            aes.Decrypt(Nonce(file), file.AsSpan(PreferenceFormat.HeaderSize), Tag(file), body, file.AsSpan(0, PreferenceFormat.AssociatedSize));
        var mutator = new Mutator(new[] { body });

        mutator.gen.Sample(m =>
        {
            byte[] damaged = mutator.Apply(m);
            var sealedFile = new byte[PreferenceFormat.HeaderSize + damaged.Length];
            // Copied before sealing, because this prefix supplies the nonce and is covered by the
            // tag.
            file.AsSpan(0, PreferenceFormat.AssociatedSize).CopyTo(sealedFile);
            using (var aes = new AesGcm(cipherKey, PreferenceFormat.TagSize))
                aes.Encrypt(Nonce(sealedFile), damaged, sealedFile.AsSpan(PreferenceFormat.HeaderSize), Tag(sealedFile), sealedFile.AsSpan(0, PreferenceFormat.AssociatedSize));
            var read = new Dictionary<KeyHash, PreferenceEntry>();
            var problem = PreferenceFormat.Decode(sealedFile, cipherKey, read, out _);
            // Damage may cut the body so short that the file is refused on its length. Any longer
            // file has a valid tag, so an authentication problem here would mean the resealing
            // went wrong.
            if (sealedFile.Length < PreferenceFormat.MinimumFileSize) Assert.Equal(PreferenceFormat.Problem.Truncated, problem);
            else Assert.True(problem is PreferenceFormat.Problem.None or PreferenceFormat.Problem.MalformedBody, problem.ToString());
            // A refused body must hand over no entries, not even those read before the bad spot.
            // The return ends this sample, not the test.
            if (problem != PreferenceFormat.Problem.None) { Assert.Empty(read); return; }
            // a body that reads back is read to its last byte: written again it has the same size
            Assert.Equal(damaged.Length, PreferenceFormat.BodySize(read));
            foreach (var e in read.Values) Assert.True(e.Kind is PreferenceKind.Int or PreferenceKind.Float or PreferenceKind.Text);
        }, iter: 4000, print: m => m.ToString());
    }

    /// <summary>
    /// The 1 skips the version byte between signature and nonce. Both helpers return views into the
    /// array, so Encrypt writes the tag straight into the file.
    /// </summary>
    private static Span<byte> Nonce(byte[] file) => file.AsSpan(PreferenceFormat.SignatureSize + 1, PreferenceFormat.NonceSize);

    private static Span<byte> Tag(byte[] file) => file.AsSpan(PreferenceFormat.AssociatedSize, PreferenceFormat.TagSize);
}
