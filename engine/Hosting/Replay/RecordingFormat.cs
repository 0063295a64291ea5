/*
 * Turns input frames into bytes and back, and holds the tags and limits that RecordingWriter and
 * RecordingReader share. The static Write methods append to a stream; ReadFrame pulls the same
 * values through a Cursor, which counts bytes so that an error can say where reading stopped.
 * WriteFrame and ReadFrame mirror each other: both test the field bits in the same order, and
 * nothing in the bytes marks where a field begins. A frame record only makes sense on top of the
 * frame before it, so records must be read from the first one onward.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The recording file's layout (docs/replay.md): the magic "HGRC", a format number, the header's
/// JSON, then records: a frame ('F': the fields that changed since the frame before), a
/// checkpoint ('C': the state digest after a frame) and the end mark ('E': the frame count).
/// Numbers are little-endian; counts and codes are unsigned LEB128 varints.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "HGRC"u8;
    /// <summary>
    /// RecordingReader refuses a higher number and accepts lower ones down to 1, so raise this
    /// whenever the layout below changes.
    /// </summary>
    public const ushort Version = 1;
    public const byte FrameRecord = (byte)'F';
    public const byte CheckpointRecord = (byte)'C';
    public const byte EndRecord = (byte)'E';
    public const int MaxHeaderBytes = 64 * 1024;
    /// <summary>
    /// Binds both sides: WriteText cuts a longer summary to this many bytes, and Text refuses a
    /// longer one.
    /// </summary>
    public const int MaxSummaryBytes = 4096;
    /// <summary>
    /// Serves twice in ReadFrame: as the most keys one frame may hold, and as the exclusive upper
    /// bound of a key code.
    /// </summary>
    public const int MaxKeys = 512;

    // ----- writing -----

    public static void WriteVarUInt(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small negative numbers stay short: 0, -1, 1, -2
    /// become 0, 1, 2, 3. A plain cast would turn -1 into a ten-byte number.
    /// </summary>
    public static void WriteVarInt(Stream s, long v) => WriteVarUInt(s, (ulong)((v << 1) ^ (v >> 63)));

    public static void WriteSingle(Stream s, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        s.Write(b);
    }

    public static void WriteUInt64(Stream s, ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        s.Write(b);
    }

    public static void WriteText(Stream s, string text, int maxBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > maxBytes) bytes = bytes[..maxBytes];
        // The length is taken after the cut and counts UTF-8 bytes, not characters, because the
        // reader uses it to know how many bytes to take.
        WriteVarUInt(s, (ulong)bytes.Length);
        s.Write(bytes);
    }

    /// <summary>The fields of <paramref name="f"/> named in <paramref name="changed"/>, in field order.</summary>
    public static void WriteFrame(Stream s, InputFrame f, InputFrame.Field changed)
    {
        s.WriteByte(FrameRecord);
        // When nothing changed this is a zero, so the whole record is two bytes.
        WriteVarUInt(s, (ulong)changed);
        if ((changed & InputFrame.Field.Seconds) != 0) WriteSingle(s, f.Seconds);
        if ((changed & InputFrame.Field.Keys) != 0)
        {
            WriteVarUInt(s, (ulong)f.Keys.Count);
            foreach (var k in f.Keys) WriteVarUInt(s, (ulong)k);
        }
        if ((changed & InputFrame.Field.Pointer) != 0)
        {
            WriteSingle(s, f.Pointer.X);
            WriteSingle(s, f.Pointer.Y);
        }
        if ((changed & InputFrame.Field.Buttons) != 0) s.WriteByte((byte)f.Buttons);
        if ((changed & InputFrame.Field.Scroll) != 0) WriteSingle(s, f.Scroll);
        if ((changed & InputFrame.Field.Text) != 0) WriteText(s, f.Text, InputFrame.MaxTextBytes);
        if ((changed & InputFrame.Field.Touches) != 0)
        {
            // Touches past the cap are dropped, since ReadFrame rejects a larger count.
            var n = Math.Min(f.Touches.Count, InputFrame.MaxTouches);
            WriteVarUInt(s, (ulong)n);
            for (var i = 0; i < n; i++)
            {
                var t = f.Touches[i];
                WriteVarInt(s, t.FingerId);
                WriteSingle(s, t.Position.X);
                WriteSingle(s, t.Position.Y);
                s.WriteByte((byte)t.Phase);
            }
        }
        if ((changed & InputFrame.Field.Focus) != 0) s.WriteByte(f.Focused ? (byte)1 : (byte)0);
        if ((changed & InputFrame.Field.Minimised) != 0) s.WriteByte(f.Minimised ? (byte)1 : (byte)0);
        if ((changed & InputFrame.Field.Window) != 0)
        {
            WriteVarUInt(s, (ulong)f.WindowWidth);
            WriteVarUInt(s, (ulong)f.WindowHeight);
        }
        if ((changed & InputFrame.Field.PadButtons) != 0)
        {
            // PadConnected has no bit of its own here; it is stored only when PadButtons is named.
            s.WriteByte(f.PadConnected ? (byte)1 : (byte)0);
            WriteVarUInt(s, (ulong)f.PadButtons.Count);
            foreach (var b in f.PadButtons) WriteVarUInt(s, (ulong)b);
        }
        // No count is written: ReadFrame takes as many values as its own PadAxes holds, so both
        // arrays must have the same length.
        if ((changed & InputFrame.Field.PadAxes) != 0) foreach (var a in f.PadAxes) WriteSingle(s, a);
    }

    // ----- reading -----

    /// <summary>Reads bytes off a stream, naming the offset of any damage.</summary>
    public sealed class Cursor(Stream s, long offset = 0)
    {
        /// <summary>
        /// Counted by the cursor, not asked of the stream, so the starting offset must match the
        /// stream's position.
        /// </summary>
        public long Offset { get; private set; } = offset;

        /// <summary>
        /// Only builds the exception; the caller throws it. The offset is that of the next unread
        /// byte, just past the offending value.
        /// </summary>
        public RecordingException Damaged(string what) => new($"it is damaged at byte {Offset}: {what}");

        /// <summary>The next byte, or -1 at the end of the file.</summary>
        public int TryByte()
        {
            var b = s.ReadByte();
            if (b >= 0) Offset++;
            return b;
        }

        /// <summary>
        /// For bytes that must exist. Between records the end of the file is legitimate, and there
        /// TryByte is used instead.
        /// </summary>
        public byte Byte()
        {
            var b = TryByte();
            return b < 0 ? throw Damaged("it ends inside a record") : (byte)b;
        }

        public void Exactly(Span<byte> into)
        {
            var got = 0;
            while (got < into.Length)
            {
                // A stream may return fewer bytes than asked for, so this repeats until the span
                // is full; zero means the data has ended.
                var n = s.Read(into[got..]);
                if (n <= 0) throw Damaged("it ends inside a record");
                got += n;
                Offset += n;
            }
        }

        public ulong VarUInt()
        {
            ulong v = 0;
            // Shifts run 0, 7, ... 63, so at most ten bytes are read, enough for 64 bits.
            for (var shift = 0; shift < 64; shift += 7)
            {
                var b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw Damaged("a number runs on too long");
        }

        public long VarInt()
        {
            var u = VarUInt();
            // Undoes WriteVarInt: 3 gives 1 ^ -1 = -2.
            return (long)(u >> 1) ^ -(long)(u & 1);
        }

        public int Count(int max, string what)
        {
            var n = VarUInt();
            // Compared as ulong before narrowing, so a huge value cannot wrap into a small or
            // negative int.
            return n > (ulong)max ? throw Damaged($"{n} {what} (at most {max})") : (int)n;
        }

        public float Single()
        {
            Span<byte> b = stackalloc byte[4];
            Exactly(b);
            var v = BinaryPrimitives.ReadSingleLittleEndian(b);
            // NaN is false in every ordered comparison, so it would slip through the range checks
            // in ReadFrame if it were let past here.
            return float.IsFinite(v) ? v : throw Damaged("a number is not finite");
        }

        public ulong UInt64()
        {
            Span<byte> b = stackalloc byte[8];
            Exactly(b);
            return BinaryPrimitives.ReadUInt64LittleEndian(b);
        }

        public string Text(int maxBytes)
        {
            // The limit is checked before the array is allocated, so a damaged length cannot
            // demand a huge buffer.
            var n = Count(maxBytes, "bytes of text");
            var bytes = new byte[n];
            Exactly(bytes);
            return Encoding.UTF8.GetString(bytes);
        }
    }

    /// <summary>Applies a frame record's changes (after its kind byte) to <paramref name="f"/>, which holds the frame before.</summary>
    public static void ReadFrame(Cursor c, InputFrame f)
    {
        var changed = (InputFrame.Field)c.VarUInt();
        // An unknown field has an unknown length, so it cannot be skipped and the rest of the
        // record would be misread.
        if ((changed & ~InputFrame.Field.All) != 0) throw c.Damaged($"a frame names unknown fields ({(ulong)changed:x})");
        if ((changed & InputFrame.Field.Seconds) != 0)
        {
            f.Seconds = c.Single();
            if (f.Seconds < 0f) throw c.Damaged("a frame lasts less than no time");
        }
        if ((changed & InputFrame.Field.Keys) != 0)
        {
            var n = c.Count(MaxKeys, "keys held");
            // The record carries the full list of held keys, not the differences, so the old list
            // goes first. Touches and PadButtons work the same way.
            f.Keys.Clear();
            for (var i = 0; i < n; i++)
            {
                var k = c.VarUInt();
                if (k is 0 or >= MaxKeys) throw c.Damaged($"key code {k}");
                f.Keys.Add((int)k);
            }
        }
        // C# evaluates arguments left to right, so X is read before Y, as written.
        if ((changed & InputFrame.Field.Pointer) != 0) f.Pointer = new Vector2(c.Single(), c.Single());
        // Keeps only the lowest three bits.
        if ((changed & InputFrame.Field.Buttons) != 0) f.Buttons = c.Byte() & 7;
        if ((changed & InputFrame.Field.Scroll) != 0) f.Scroll = c.Single();
        if ((changed & InputFrame.Field.Text) != 0) f.Text = c.Text(InputFrame.MaxTextBytes);
        if ((changed & InputFrame.Field.Touches) != 0)
        {
            var n = c.Count(InputFrame.MaxTouches, "touches");
            f.Touches.Clear();
            for (var i = 0; i < n; i++)
            {
                var id = c.VarInt();
                var pos = new Vector2(c.Single(), c.Single());
                var phase = c.Byte();
                // The id is checked as a long before the cast to int below, which would otherwise
                // silently drop its high bits.
                if (id is < int.MinValue or > int.MaxValue || phase > (byte)TouchPhase.Canceled) throw c.Damaged("a touch is out of range");
                f.Touches.Add(new Touch((int)id, pos, (TouchPhase)phase));
            }
        }
        if ((changed & InputFrame.Field.Focus) != 0) f.Focused = c.Byte() != 0;
        if ((changed & InputFrame.Field.Minimised) != 0) f.Minimised = c.Byte() != 0;
        if ((changed & InputFrame.Field.Window) != 0)
        {
            f.WindowWidth = c.Count(16384, "pixels of width");
            f.WindowHeight = c.Count(16384, "pixels of height");
        }
        if ((changed & InputFrame.Field.PadButtons) != 0)
        {
            f.PadConnected = c.Byte() != 0;
            var n = c.Count(InputState.GamepadButtonSlots, "gamepad buttons held");
            f.PadButtons.Clear();
            for (var i = 0; i < n; i++)
            {
                var b = c.VarUInt();
                if (b is 0 or >= InputState.GamepadButtonSlots) throw c.Damaged($"gamepad button {b}");
                f.PadButtons.Add((int)b);
            }
        }
        if ((changed & InputFrame.Field.PadAxes) != 0)
        {
            for (var i = 0; i < f.PadAxes.Length; i++)
            {
                var v = c.Single();
                if (v is < -1f or > 1f) throw c.Damaged($"a gamepad axis at {v}");
                f.PadAxes[i] = v;
            }
        }
    }
}
