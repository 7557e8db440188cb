using CsCheck;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Tests.Shared;
using Vorlick.Game.Records;

namespace Vorlick.Game.Tests.Records;

/// <summary>
/// Thousands of damaged replay files, half of them sealed again with a right checksum over the damaged
/// bytes, so that the reader meets damage past its checksum too: each one reads or is refused with one line
/// naming it, within a bound on the memory the reading takes; some of those that read are played on the real
/// scene to their end without an exception.
/// </summary>
public sealed class DamagedReplayTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A short autopilot session on the real scene, with saved data, a pause and a view change.</summary>
    private static byte[] Session()
    {
        using var host = new GameHost(seed: 21);
        host.App.recorder = new ReplayRecorder("test", false, 21, host.App.screen.width, host.App.screen.height,
            new[] { ("prefs.dat", new byte[] { 9, 8, 7, 6 }), ("store.key", new byte[32]) });
        var driver = new SessionDriver(host.App, autoplay: true, endless: false, replay: null);
        for (int i = 0; i < 400; i++) driver.Step(Frame);
        host.App.recorder.Pause(true);
        host.App.recorder.Pause(false);
        driver.Step(Frame);
        return host.App.recorder.ToBytes(watchFrom: 100);
    }

    /// <summary>Frames with every kind of input: presses, keys, wheel turns, editing keys and typed text.</summary>
    private static byte[] Typing()
    {
        var rec = new ReplayRecorder("1.0.0", true, 4, 540, 960, Array.Empty<(string, byte[])>());
        for (int i = 0; i < 200; i++)
            rec.Frame(Frame, new InputFrame
            {
                pointerDown = i % 9 == 0, pointerHeld = i % 9 < 4, pointerUp = i % 9 == 4, pointerPosition = new(i, 960 - i),
                keysPressed = i % 11 == 0 ? GameKeys.Right : GameKeys.None, wheelDelta = i % 13 == 0 ? -2 : 0,
                editKeysPressed = i % 17 == 0 ? EditKeys.Up : EditKeys.None, typedText = i % 19 == 0 ? "ab" : null,
            }, 540, i < 100 ? 960 : 900);
        return rec.ToBytes();
    }

    /// <summary>Puts a right end record on the damaged bytes: the frame count of the seed, the checksum of what stands before.</summary>
    private static byte[] Seal(byte[] bytes, uint frames)
    {
        if (bytes.Length < 9) return bytes;
        var sealedBytes = (byte[])bytes.Clone();
        sealedBytes[^9] = 255;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(sealedBytes.AsSpan(sealedBytes.Length - 8), frames);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(sealedBytes.AsSpan(sealedBytes.Length - 4), Replay.Crc32(sealedBytes.AsSpan(0, sealedBytes.Length - 9)));
        return sealedBytes;
    }

    [Fact]
    public void Damaged_replays_read_or_are_refused_with_one_line_and_those_that_read_play_to_their_end()
    {
        var seeds = new[] { Session(), Typing() };
        var frames = seeds.Select(s => (uint)Replay.Parse(s, "seed").frameCount).ToArray();
        var mutator = new Mutator(seeds);
        var played = new List<byte[]>();
        int refused = 0, read = 0;

        Gen.Select(mutator.gen, Gen.Bool).Sample((m, reseal) =>
        {
            byte[] bytes = mutator.Apply(m);
            if (reseal) bytes = Seal(bytes, frames[m.File]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Replay? replay = null;
            try { replay = Replay.Parse(bytes, "damaged.vrp"); }
            catch (ReplayException e)
            {
                Assert.StartsWith("replay damaged.vrp: ", e.Message);
                Assert.DoesNotContain('\n', e.Message);
                Assert.DoesNotContain('\0', e.Message);
                refused++;
            }
            long taken = GC.GetAllocatedBytesForCurrentThread() - before;
            // A copy of the input, the 64 KB read buffer, the saved data, 16 bytes a frame in blocks of 1 MB.
            Assert.True(taken < 2_500_000 + 4L * bytes.Length, $"{taken} bytes allocated to read {bytes.Length}");
            if (replay == null) return;
            read++;
            Assert.True(replay.frameCount * 14L <= bytes.Length, $"{replay.frameCount} frames from {bytes.Length} bytes");
            foreach (var (name, _) in replay.files) Assert.True(Vorlick.Engine.Storage.DataFile.IsPlainName(name, out _), name);
            if (played.Count < 3 && !seeds.Any(s => s.AsSpan().SequenceEqual(bytes))) played.Add(bytes);
        }, iter: 3000, print: t => t.ToString());

        Assert.True(refused > 1000 && played.Count > 0, $"{refused} refused, {read} read, {played.Count} to play");
        foreach (var bytes in played)
        {
            var replay = Replay.Parse(bytes, "damaged.vrp");
            using var host = new GameHost(seed: replay.seed);
            var player = new SessionDriver(host.App, autoplay: false, endless: replay.endless, replay: replay);
            while (!player.finished) player.Step(Frame);
            Assert.False(host.Log.Contains("Exception"), string.Join("\n", host.Log.Lines.Select(l => l.Message)));
        }
    }
}
