/*
 * Wraps a text in a fixed binary frame and unwraps it again. Write and Read go through the same
 * fields in the same order, so a change to one needs the same change in the other. Read checks
 * each field through Expect as it consumes it, which makes the order of the checks part of the
 * format. Bad content and a stream that ends early both surface as FormatException.
 */
using System.Text;

namespace Brell;

/// <summary>
/// The binary layout of encrypted data files: a binary-serialisation stream of exactly three records
/// (serialisation header, one string object holding the Base64 text, end of message), little-endian.
/// Only this layout is read back; anything else is refused.
/// </summary>
internal static class NrbfString
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;
    private const int RootId = 1;
    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;

    public static byte[] Write(string text)
    {
        // The frame adds at most 28 bytes (22 before the length, up to 5 for it, 1 after the
        // text), so the buffer need not grow for ASCII text.
        using var ms = new MemoryStream(text.Length + 32);
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(HeaderId);
            w.Write(MajorVersion);
            w.Write(MinorVersion);
            w.Write(BinaryObjectString);
            w.Write(RootId);
            byte[] bytes = Encoding.ASCII.GetBytes(text);
            w.Write7BitEncodedInt(bytes.Length);
            w.Write(bytes);
            w.Write(MessageEnd);
        }
        return ms.ToArray();
    }

    /// <summary>The string of a stream written by <see cref="Write"/>; throws <see cref="FormatException"/> otherwise.</summary>
    public static string Read(byte[] data)
    {
        using var ms = new MemoryStream(data, writable: false);
        using var r = new BinaryReader(ms, Encoding.ASCII);
        try
        {
            Expect(r.ReadByte() == SerializedStreamHeader, "no serialisation header");
            Expect(r.ReadInt32() == RootId, "unexpected root id");
            Expect(r.ReadInt32() == HeaderId, "unexpected header id");
            Expect(r.ReadInt32() == MajorVersion && r.ReadInt32() == MinorVersion, "unexpected format version");
            Expect(r.ReadByte() == BinaryObjectString, "the root is not a string record");
            Expect(r.ReadInt32() == RootId, "unexpected string object id");
            int length = Read7BitLength(r);
            // Leaves one byte for the end record. Checking before ReadBytes matters because that
            // call returns a short array at the end of the stream instead of throwing.
            Expect(length <= ms.Length - ms.Position - 1, "string length runs past the end");
            byte[] bytes = r.ReadBytes(length);
            // ASCII decoding would silently turn such bytes into question marks.
            for (int i = 0; i < bytes.Length; i++) Expect(bytes[i] < 0x80, "the string is not ASCII");
            Expect(r.ReadByte() == MessageEnd, "no end-of-message record");
            Expect(ms.Position == ms.Length, "data after the end-of-message record");
            return Encoding.ASCII.GetString(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new FormatException("the stream ends early");
        }
    }

    /// <summary>
    /// Joins seven bits per byte, lowest group first, while the high bit is set: 0xC8 0x01 gives 72
    /// + (1 &lt;&lt; 7) = 200.
    /// </summary>
    private static int Read7BitLength(BinaryReader r)
    {
        int value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = r.ReadByte();
            // The fifth byte has room for three bits (28 + 3 = 31), which keeps the result from
            // going negative.
            if (shift == 28 && b > 0x07) throw new FormatException("string length out of range");
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new FormatException("string length prefix is too long");
    }

    private static void Expect(bool condition, string problem)
    {
        if (!condition) throw new FormatException("not a data file: " + problem);
    }
}
