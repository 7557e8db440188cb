using System.Buffers.Binary;
using System.Text;

namespace Vorlick.Engine;

/// <summary>A replay file that cannot be played: damaged, cut short or not a replay at all. The message names the file.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// A recorded session: where it started from and every frame's time step and input.
/// <para>The file, all numbers little-endian:</para>
/// <code>
/// magic      8 bytes  "VRKRPLY1"
/// version    u16      format version, 1
/// game       str      the game version that recorded it (str = u16 byte count + UTF-8)
/// mode       u8       0 stage, 1 endless (what was asked for; the inputs themselves switch the mode)
/// seed       i32      the random generator's seed
/// watchFrom  i32      the first frame worth watching (a kept run's start; 0 for the whole session)
/// width      u16      the game view's size in pixels at the start
/// height     u16
/// files      u16      count of saved-data files the session started from, then for each:
///   name     str        a plain file name in the data folder (no folder part)
///   length   u32        and that many bytes
/// records, each starting with a tag byte:
///   1 frame  f32 time step, u8 flags (1 down, 2 held, 4 up, 8 back, 16 secondary held, 32 keys follow,
///            64 wheel/edit keys/text follow), f32 x, f32 y, [u8 game keys], [i16 wheel, u16 edit keys, str text]
///   2 view   u16 width, u16 height: the game view changed size before the next frame
///   3 pause  u8 1 paused / 0 resumed: the application lost or regained the foreground before the next frame
///   4 demo   u8 1 start / 0 end: the game was asked to start or end its attract mode's demo before the next frame
///   255 end  u32 frame count, u32 CRC-32 of every byte before this record's tag
/// </code>
/// A file without its end record is cut short; a wrong count or checksum is damaged; another magic is not a replay.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 256 << 20;
    private static readonly byte[] Magic = "VRKRPLY1"u8.ToArray();
    private const byte TagFrame = 1, TagView = 2, TagPause = 3, TagDemo = 4, TagEnd = 255;

    public string gameVersion = "";
    public bool endless;
    public int seed;
    public int watchFrom;
    public int width = 540, height = 960;
    /// <summary>The saved-data files the session started from, by file name.</summary>
    public List<(string name, byte[] bytes)> files = new();

    /// <summary>The frames: the time step and input of each, kept packed (see <see cref="FrameStore"/>).</summary>
    public FrameTimes times => new(_frames);
    public FrameInputs inputs => new(_frames);
    /// <summary>View size changes and pauses, each before the frame of its index.</summary>
    public List<(int frame, byte kind, int a, int b)> events = new();

    private readonly FrameStore _frames = new();

    public int frameCount => _frames.count;

    // ---------------- Reading ----------------

    /// <summary>
    /// Reads the replay at <paramref name="path"/>, streaming it: only a regular file is opened (a FIFO, a
    /// device such as /dev/zero, a folder are refused before any read), and reading stops as soon as more than
    /// <see cref="MaxFileBytes"/> bytes came, whatever length the file gave. Every failure, running out of
    /// memory included, is a <see cref="ReplayException"/> naming the file.
    /// </summary>
    public static Replay Load(string path)
    {
        FileStream? stream;
        string? problem;
        try { stream = Storage.DataFile.OpenRegular(path, out problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayException($"replay {path}: cannot be read ({e.Message})");
        }
        if (stream == null)
            throw new ReplayException(problem == Storage.DataFile.Missing ? $"replay {path}: no such file" : $"replay {path}: {problem}");
        using (stream)
        {
            try { return Parse(stream, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ReplayException($"replay {path}: cannot be read ({e.Message})");
            }
            catch (OutOfMemoryException)
            {
                throw new ReplayException($"replay {path}: too large to hold in memory");
            }
        }
    }

    public static Replay Parse(ReadOnlySpan<byte> data, string name)
    {
        using var stream = new MemoryStream(data.ToArray(), writable: false);
        return Parse(stream, name);
    }

    /// <summary>Reads a replay from <paramref name="stream"/> to its end, at most <see cref="MaxFileBytes"/> bytes of it.</summary>
    public static Replay Parse(Stream stream, string name)
    {
        var r = new Reader(stream, name, MaxFileBytes);
        if (!r.TryPrefix(Magic))
            throw new ReplayException($"replay {name}: not a Vorlick replay");
        var rep = new Replay();
        int version = r.U16();
        if (version != FormatVersion) throw new ReplayException($"replay {name}: format version {version}, this game reads {FormatVersion}");
        rep.gameVersion = r.Str();
        int mode = r.U8();
        if (mode > 1) throw new ReplayException($"replay {name}: damaged (mode {mode})");
        rep.endless = mode == 1;
        rep.seed = r.I32();
        rep.watchFrom = r.I32();
        rep.width = r.U16();
        rep.height = r.U16();
        if (rep.width == 0 || rep.height == 0) throw new ReplayException($"replay {name}: damaged (view size {rep.width} x {rep.height})");
        int files = r.U16();
        for (int i = 0; i < files; i++)
        {
            string fname = r.Str();
            // The names become files in a data folder before anything plays: only plain names, each once.
            string? why = null;
            if (!Storage.DataFile.IsPlainName(fname, out string notPlain)) why = notPlain;
            else if (fname == Storage.DataFolderLock.FileName) why = "is the data folder's lock file";
            else if (rep.files.Exists(f => f.name == fname)) why = "comes twice";
            if (why != null)
                throw new ReplayException($"replay {name}: damaged (saved-data file name '{Storage.DataFile.Printable(fname)}' {why})");
            int len = r.I32();
            rep.files.Add((fname, r.Block(len)));
        }
        var store = rep._frames;
        while (true)
        {
            uint crcBefore = r.crc;
            long tagAt = r.position;
            int tag = r.U8();
            if (tag == TagEnd)
            {
                uint count = (uint)r.I32();
                uint crc = (uint)r.I32();
                if (count != store.count || crc != Crc32Final(crcBefore))
                    throw new ReplayException($"replay {name}: damaged (its frame count or checksum does not match)");
                if (!r.AtEnd()) throw new ReplayException($"replay {name}: damaged (bytes after its end)");
                break;
            }
            switch (tag)
            {
                case TagFrame:
                {
                    float dt = r.F32();
                    if (!(dt >= 0f && dt <= 1f)) throw new ReplayException($"replay {name}: damaged (frame time {dt})");
                    int flags = r.U8();
                    float x = r.F32(), y = r.F32();
                    if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ReplayException($"replay {name}: damaged (pointer at {x}, {y})");
                    int keys = (flags & 32) != 0 ? r.U8() : 0;
                    if ((flags & 64) != 0)
                    {
                        int wheel = (short)r.U16();
                        var edit = (EditKeys)r.U16();
                        string text = r.Str();
                        store.AddExtra(wheel, edit, text.Length > 0 ? text : null);
                    }
                    if ((flags & 128) != 0) throw new ReplayException($"replay {name}: damaged (frame flags {flags})");
                    store.Add(dt, (byte)flags, x, y, (byte)keys);
                    break;
                }
                case TagView:
                {
                    int w = r.U16(), h = r.U16();
                    if (w == 0 || h == 0) throw new ReplayException($"replay {name}: damaged (view size {w} x {h})");
                    rep.events.Add((store.count, TagView, w, h));
                    break;
                }
                case TagPause:
                {
                    int paused = r.U8();
                    if (paused > 1) throw new ReplayException($"replay {name}: damaged (pause {paused})");
                    rep.events.Add((store.count, TagPause, paused, 0));
                    break;
                }
                case TagDemo:
                {
                    int on = r.U8();
                    if (on > 1) throw new ReplayException($"replay {name}: damaged (demo {on})");
                    rep.events.Add((store.count, TagDemo, on, 0));
                    break;
                }
                default:
                    throw new ReplayException($"replay {name}: damaged (record tag {tag} at byte {tagAt})");
            }
        }
        return rep;
    }

    /// <summary>
    /// Reads a replay's bytes from a stream through one buffer of 64 KB, adding each byte it hands out to the
    /// running checksum, and fails once more than the cap was read.
    /// </summary>
    private sealed class Reader(Stream stream, string name, long cap)
    {
        private readonly byte[] _buf = new byte[1 << 16];
        private int _pos, _len;
        private long _read;
        private bool _ended;
        public uint crc = Crc32Start;

        /// <summary>Bytes handed out so far (the offset in the file of the next one).</summary>
        public long position => _read - (_len - _pos);

        /// <summary>Makes <paramref name="n"/> bytes (at most the buffer's size) available from _pos; false when the stream ends first.</summary>
        private bool Fill(int n)
        {
            if (_len - _pos >= n) return true;
            if (_pos > 0)
            {
                Buffer.BlockCopy(_buf, _pos, _buf, 0, _len - _pos);
                _len -= _pos;
                _pos = 0;
            }
            while (_len < n && !_ended)
            {
                // Never asks for more than one byte past the cap, so that a file longer than it says is found out.
                int want = (int)Math.Min(_buf.Length - _len, cap + 1 - _read);
                int got = want > 0 ? stream.Read(_buf, _len, want) : 0;
                if (got == 0) { _ended = true; break; }
                _len += got;
                _read += got;
                if (_read > cap) throw new ReplayException($"replay {name}: larger than {cap} bytes");
            }
            return _len - _pos >= n;
        }

        public bool TryPrefix(ReadOnlySpan<byte> prefix)
        {
            if (!Fill(prefix.Length) || !_buf.AsSpan(_pos, prefix.Length).SequenceEqual(prefix)) return false;
            Take(prefix.Length);
            return true;
        }

        /// <summary>The next <paramref name="n"/> bytes (valid until the next read).</summary>
        public ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > _buf.Length || !Fill(n)) throw CutShort();
            var s = new ReadOnlySpan<byte>(_buf, _pos, n);
            _pos += n;
            crc = Crc32Add(crc, s);
            return s;
        }

        /// <summary>A block of <paramref name="n"/> bytes copied out, read piece by piece: never allocated beyond what the stream still holds.</summary>
        public byte[] Block(int n)
        {
            if (n < 0) throw CutShort();
            if (stream.CanSeek && n > stream.Length - position) throw CutShort();
            var block = new byte[n];
            for (int at = 0; at < n;)
            {
                int piece = Math.Min(n - at, _buf.Length);
                Take(piece).CopyTo(block.AsSpan(at));
                at += piece;
            }
            return block;
        }

        public bool AtEnd() => !Fill(1);

        private ReplayException CutShort() => new($"replay {name}: cut short (it ends before its end record)");

        public int U8() => Take(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public string Str()
        {
            int n = U16();
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (DecoderFallbackException) { throw new ReplayException($"replay {name}: damaged (a text is not UTF-8)"); }
        }
    }

    /// <summary>One frame as it is kept: its time step, pointer, flags and game keys in 16 bytes.</summary>
    private struct PackedFrame
    {
        public float dt, x, y;
        public byte flags, keys;
    }

    /// <summary>
    /// The frames of a replay, packed: 16 bytes each in blocks of 65,536 (so that growing never copies what
    /// was read), and the rare frames with wheel turns, editing keys or typed text keep those beside, by index.
    /// </summary>
    public sealed class FrameStore
    {
        private const int BlockShift = 16, BlockSize = 1 << BlockShift, BlockMask = BlockSize - 1;
        private const int FlagExtra = 64;
        private readonly List<PackedFrame[]> _blocks = new();
        private readonly Dictionary<int, (int wheel, EditKeys edit, string? text)> _extras = new();
        public int count { get; private set; }

        internal void Add(float dt, byte flags, float x, float y, byte keys)
        {
            if ((count & BlockMask) == 0 && count >> BlockShift == _blocks.Count) _blocks.Add(new PackedFrame[BlockSize]);
            ref var f = ref _blocks[count >> BlockShift][count & BlockMask];
            f.dt = dt; f.flags = flags; f.x = x; f.y = y; f.keys = keys;
            count++;
        }

        /// <summary>The wheel, editing keys and text of the frame about to be added.</summary>
        internal void AddExtra(int wheel, EditKeys edit, string? text) => _extras[count] = (wheel, edit, text);

        private ref PackedFrame At(int i)
        {
            if ((uint)i >= (uint)count) throw new IndexOutOfRangeException();
            return ref _blocks[i >> BlockShift][i & BlockMask];
        }

        public float Time(int i) => At(i).dt;

        public InputFrame Input(int i)
        {
            ref var p = ref At(i);
            var f = new InputFrame
            {
                pointerDown = (p.flags & 1) != 0,
                pointerHeld = (p.flags & 2) != 0,
                pointerUp = (p.flags & 4) != 0,
                backPressed = (p.flags & 8) != 0,
                altPointerHeld = (p.flags & 16) != 0,
                pointerPosition = new System.Numerics.Vector2(p.x, p.y),
                keysPressed = (GameKeys)p.keys,
            };
            if ((p.flags & FlagExtra) != 0 && _extras.TryGetValue(i, out var extra))
            {
                f.wheelDelta = extra.wheel;
                f.editKeysPressed = extra.edit;
                f.typedText = extra.text;
            }
            return f;
        }
    }

    /// <summary>The frames' time steps, by frame index.</summary>
    public readonly struct FrameTimes(FrameStore store)
    {
        public float this[int i] => store.Time(i);
        public int Length => store.count;
    }

    /// <summary>The frames' inputs, by frame index.</summary>
    public readonly struct FrameInputs(FrameStore store)
    {
        public InputFrame this[int i] => store.Input(i);
        public int Length => store.count;
    }

    // ---------------- Checksum ----------------

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Crc32(ReadOnlySpan<byte> data) => Crc32Final(Crc32Add(Crc32Start, data));

    /// <summary>The checksum worked out piece by piece: start, add each piece in order, finish.</summary>
    public const uint Crc32Start = 0xFFFFFFFFu;
    public static uint Crc32Add(uint c, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }
    public static uint Crc32Final(uint c) => c ^ 0xFFFFFFFFu;
}

/// <summary>
/// Records a session into memory as <see cref="Replay"/> describes, frame by frame, and writes it (whole, or
/// marked to be watched from a frame) to a file. The bytes are kept in chunks of 32 KB, each made once when
/// the last one is full: appending a frame never copies what was recorded before, and no chunk is big enough
/// to go to the heap that only a full collection clears. Writing the file streams the chunks.
/// </summary>
public sealed class ReplayRecorder
{
    public const int ChunkSize = 32 * 1024;
    private readonly List<byte[]> _chunks = new();
    private readonly List<int> _used = new();
    private byte[] _buf;
    private int _len;
    private int _frames;
    private readonly int _watchFromAt, _watchChunk;
    private int _lastWidth, _lastHeight;

    public ReplayRecorder(string gameVersion, bool endless, int seed, int width, int height, IReadOnlyList<(string name, byte[] bytes)> files)
    {
        _buf = new byte[ChunkSize];
        _chunks.Add(_buf);
        _used.Add(0);
        Put("VRKRPLY1"u8);
        U16(Replay.FormatVersion);
        Str(gameVersion);
        U8(endless ? 1 : 0);
        I32(seed);
        I32(0);
        _watchChunk = _chunks.Count - 1;
        _watchFromAt = _len - 4;
        U16(width); U16(height);
        _lastWidth = width; _lastHeight = height;
        U16(files.Count);
        foreach (var (name, bytes) in files)
        {
            Str(name);
            I32(bytes.Length);
            Put(bytes);
        }
    }

    /// <summary>Frames recorded so far (the index the next one gets).</summary>
    public int frameCount => _frames;

    /// <summary>Records the frame about to run: a view size change first when there was one, then its time step and input.</summary>
    public void Frame(float dt, in InputFrame f, int width, int height)
    {
        if (width != _lastWidth || height != _lastHeight)
        {
            U8(2); U16(width); U16(height);
            _lastWidth = width; _lastHeight = height;
        }
        U8(1);
        F32(dt);
        int flags = (f.pointerDown ? 1 : 0) | (f.pointerHeld ? 2 : 0) | (f.pointerUp ? 4 : 0) | (f.backPressed ? 8 : 0)
            | (f.altPointerHeld ? 16 : 0) | (f.keysPressed != GameKeys.None ? 32 : 0);
        bool extra = f.wheelDelta != 0 || f.editKeysPressed != EditKeys.None || !string.IsNullOrEmpty(f.typedText);
        if (extra) flags |= 64;
        U8(flags);
        F32(f.pointerPosition.X); F32(f.pointerPosition.Y);
        if ((flags & 32) != 0) U8((int)f.keysPressed);
        if (extra)
        {
            U16((ushort)(short)Math.Clamp(f.wheelDelta, short.MinValue, short.MaxValue));
            U16((int)f.editKeysPressed);
            Str(f.typedText ?? "");
        }
        _frames++;
    }

    /// <summary>The application was paused or resumed before the next frame.</summary>
    public void Pause(bool paused) { U8(3); U8(paused ? 1 : 0); }

    /// <summary>The game was asked to start (or end) its attract mode's demo before the next frame.</summary>
    public void Demo(bool on) { U8(4); U8(on ? 1 : 0); }

    /// <summary>The file as it stands now, marked to be watched from <paramref name="watchFrom"/>.</summary>
    public byte[] ToBytes(int watchFrom = 0)
    {
        var parts = Parts(watchFrom);
        long total = 0;
        foreach (var part in parts) total += part.Length;
        var bytes = new byte[total];
        int at = 0;
        foreach (var part in parts) { part.Span.CopyTo(bytes.AsSpan(at)); at += part.Length; }
        return bytes;
    }

    /// <summary>Writes the file atomically.</summary>
    /// <summary>Writes the file atomically, readable by its owner only: it holds the saved data the session
    /// started from, the store's key among them.</summary>
    public void Save(string path, int watchFrom = 0) => AtomicFile.Write(path, Parts(watchFrom), ownerOnly: true);

    /// <summary>
    /// The file as it stands now, as parts to be written one after another (by <see cref="BackgroundFileWriter"/>
    /// on its own thread): the recorder only appends after them and never writes them again.
    /// </summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> FileParts(int watchFrom = 0) => Parts(watchFrom);

    /// <summary>The file in order: the recorded chunks (the watch mark put in) and the closing tail.</summary>
    private List<ReadOnlyMemory<byte>> Parts(int watchFrom)
    {
        var parts = new List<ReadOnlyMemory<byte>>(_chunks.Count + 4);
        _used[^1] = _len;
        var mark = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(mark, watchFrom);
        for (int i = 0; i < _chunks.Count; i++)
        {
            if (i != _watchChunk) { parts.Add(new ReadOnlyMemory<byte>(_chunks[i], 0, _used[i])); continue; }
            // The mark goes in without changing the recording itself.
            parts.Add(new ReadOnlyMemory<byte>(_chunks[i], 0, _watchFromAt));
            parts.Add(mark);
            parts.Add(new ReadOnlyMemory<byte>(_chunks[i], _watchFromAt + 4, _used[i] - _watchFromAt - 4));
        }
        uint crc = Replay.Crc32Start;
        foreach (var part in parts) crc = Replay.Crc32Add(crc, part.Span);
        var tail = new byte[9];
        tail[0] = 255;
        BinaryPrimitives.WriteInt32LittleEndian(tail.AsSpan(1), _frames);
        BinaryPrimitives.WriteUInt32LittleEndian(tail.AsSpan(5), Replay.Crc32Final(crc));
        parts.Add(tail);
        return parts;
    }

    /// <summary>Room for n more bytes, all in one chunk: a new chunk when the current one cannot hold them.</summary>
    private Span<byte> Room(int n)
    {
        if (_len + n > _buf.Length)
        {
            _used[^1] = _len;
            _buf = new byte[Math.Max(ChunkSize, n)];
            _chunks.Add(_buf);
            _used.Add(0);
            _len = 0;
        }
        var s = _buf.AsSpan(_len, n);
        _len += n;
        return s;
    }
    private void Put(ReadOnlySpan<byte> b) => b.CopyTo(Room(b.Length));
    private void U8(int v) => Room(1)[0] = (byte)v;
    private void U16(int v) => BinaryPrimitives.WriteUInt16LittleEndian(Room(2), (ushort)v);
    private void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), v);
    private void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), v);
    private void Str(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > ushort.MaxValue) throw new ArgumentException("text too long for a replay");
        U16(n);
        if (n > 0) Encoding.UTF8.GetBytes(s, Room(n));
    }
}
