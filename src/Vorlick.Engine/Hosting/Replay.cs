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
///   255 end  u32 frame count, u32 CRC-32 of every byte before this record's tag
/// </code>
/// A file without its end record is cut short; a wrong count or checksum is damaged; another magic is not a replay.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 256 << 20;
    private static readonly byte[] Magic = "VRKRPLY1"u8.ToArray();
    private const byte TagFrame = 1, TagView = 2, TagPause = 3, TagEnd = 255;

    public string gameVersion = "";
    public bool endless;
    public int seed;
    public int watchFrom;
    public int width = 540, height = 960;
    /// <summary>The saved-data files the session started from, by file name.</summary>
    public List<(string name, byte[] bytes)> files = new();

    /// <summary>The frames: the time step and input of each.</summary>
    public float[] times = Array.Empty<float>();
    public InputFrame[] inputs = Array.Empty<InputFrame>();
    /// <summary>View size changes and pauses, each before the frame of its index.</summary>
    public List<(int frame, byte kind, int a, int b)> events = new();

    public int frameCount => times.Length;

    // ---------------- Reading ----------------

    public static Replay Load(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"replay {path}: no such file");
            if (info.Length > MaxFileBytes) throw new ReplayException($"replay {path}: larger than {MaxFileBytes} bytes");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"replay {path}: cannot be read ({e.Message})");
        }
        return Parse(data, path);
    }

    public static Replay Parse(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayException($"replay {name}: not a Vorlick replay");
        var r = new Reader(data, name) { pos = Magic.Length };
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
        int files = r.U16();
        for (int i = 0; i < files; i++)
        {
            string fname = r.Str();
            if (fname.Length == 0 || fname != Path.GetFileName(fname) || fname == "." || fname == "..")
                throw new ReplayException($"replay {name}: damaged (saved-data file name '{fname}')");
            int len = r.I32();
            rep.files.Add((fname, r.Bytes(len).ToArray()));
        }
        var times = new List<float>();
        var inputs = new List<InputFrame>();
        while (true)
        {
            int tagAt = r.pos;
            int tag = r.U8();
            if (tag == TagEnd)
            {
                uint count = (uint)r.I32();
                uint crc = (uint)r.I32();
                if (count != times.Count || crc != Crc32(data[..tagAt]))
                    throw new ReplayException($"replay {name}: damaged (its frame count or checksum does not match)");
                if (r.pos != data.Length) throw new ReplayException($"replay {name}: damaged (bytes after its end)");
                break;
            }
            switch (tag)
            {
                case TagFrame:
                {
                    float dt = r.F32();
                    if (!(dt >= 0f && dt <= 1f)) throw new ReplayException($"replay {name}: damaged (frame time {dt})");
                    int flags = r.U8();
                    var f = new InputFrame
                    {
                        pointerDown = (flags & 1) != 0,
                        pointerHeld = (flags & 2) != 0,
                        pointerUp = (flags & 4) != 0,
                        backPressed = (flags & 8) != 0,
                        altPointerHeld = (flags & 16) != 0,
                        pointerPosition = new System.Numerics.Vector2(r.F32(), r.F32()),
                    };
                    if ((flags & 32) != 0) f.keysPressed = (GameKeys)r.U8();
                    if ((flags & 64) != 0)
                    {
                        f.wheelDelta = (short)r.U16();
                        f.editKeysPressed = (EditKeys)r.U16();
                        string text = r.Str();
                        f.typedText = text.Length > 0 ? text : null;
                    }
                    if ((flags & 128) != 0) throw new ReplayException($"replay {name}: damaged (frame flags {flags})");
                    times.Add(dt);
                    inputs.Add(f);
                    break;
                }
                case TagView:
                    rep.events.Add((times.Count, TagView, r.U16(), r.U16()));
                    break;
                case TagPause:
                    rep.events.Add((times.Count, TagPause, r.U8(), 0));
                    break;
                default:
                    throw new ReplayException($"replay {name}: damaged (record tag {tag} at byte {tagAt})");
            }
        }
        rep.times = times.ToArray();
        rep.inputs = inputs.ToArray();
        return rep;
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _d;
        private readonly string _name;
        public int pos;
        public Reader(ReadOnlySpan<byte> d, string name) { _d = d; _name = name; pos = 0; }

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (n < 0 || pos + n > _d.Length || pos + n < pos) throw new ReplayException($"replay {_name}: cut short (it ends before its end record)");
            var s = _d.Slice(pos, n);
            pos += n;
            return s;
        }
        public int U8() => Bytes(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
        public string Str()
        {
            int n = U16();
            try { return new UTF8Encoding(false, true).GetString(Bytes(n)); }
            catch (DecoderFallbackException) { throw new ReplayException($"replay {_name}: damaged (a text is not UTF-8)"); }
        }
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
    public void Save(string path, int watchFrom = 0) => AtomicFile.Write(path, Parts(watchFrom));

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
