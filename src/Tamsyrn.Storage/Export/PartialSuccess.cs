/*
 * Walks the protobuf bytes by hand with an index that the helpers take by reference and move past
 * what they consume. Read looks for the first partial success and hands its bytes to Inner. Any
 * helper that returns false ends the parse with null, so a count read before a broken field is
 * dropped.
 */
using System.Text;

namespace Tamsyrn.Storage.Export;

/// <summary>
/// The part of a collector's OTLP answer that says how many log records it rejected, and why. The answer is a
/// protobuf message whose field 1 holds the partial success: field 1 the rejected count, field 2 the message.
/// </summary>
internal readonly record struct PartialSuccess(long Rejected, string Message)
{
    /// <summary>The partial success in <paramref name="answer"/>, or null when it has none or cannot be read.</summary>
    public static PartialSuccess? Read(ReadOnlySpan<byte> answer)
    {
        var i = 0;
        while (i < answer.Length)
        {
            if (!Tag(answer, ref i, out var field, out var wire)) return null;
            if (field == 1 && wire == 2)
            {
                if (!Length(answer, ref i, out var inner)) return null;
                return Inner(inner);
            }
            if (!Skip(answer, ref i, wire)) return null;
        }
        return null;
    }

    /// <summary>
    /// Fields left out keep 0 and the empty message, so an empty part still gives a result, not
    /// null; a repeated field keeps its last value.
    /// </summary>
    private static PartialSuccess? Inner(ReadOnlySpan<byte> part)
    {
        long rejected = 0;
        var message = "";
        var i = 0;
        while (i < part.Length)
        {
            if (!Tag(part, ref i, out var field, out var wire)) return null;
            if (field == 1 && wire == 0)
            {
                if (!Varint(part, ref i, out var count)) return null;
                rejected = (long)count;
            }
            else if (field == 2 && wire == 2)
            {
                if (!Length(part, ref i, out var text)) return null;
                message = Encoding.UTF8.GetString(text);
            }
            else if (!Skip(part, ref i, wire)) return null;
        }
        return new PartialSuccess(rejected, message);
    }

    private static bool Tag(ReadOnlySpan<byte> data, ref int i, out int field, out int wire)
    {
        field = wire = 0;
        // The low three bits are the wire type, the rest the field number: 0x0A gives field 1,
        // wire type 2.
        if (!Varint(data, ref i, out var tag) || tag >> 3 > int.MaxValue) return false;
        field = (int)(tag >> 3);
        wire = (int)(tag & 7);
        return true;
    }

    private static bool Length(ReadOnlySpan<byte> data, ref int i, out ReadOnlySpan<byte> value)
    {
        value = default;
        // Compared as ulong before the cast, so a huge length cannot turn negative.
        if (!Varint(data, ref i, out var length) || length > (ulong)(data.Length - i)) return false;
        value = data.Slice(i, (int)length);
        i += (int)length;
        return true;
    }

    private static bool Skip(ReadOnlySpan<byte> data, ref int i, int wire)
    {
        switch (wire)
        {
            case 0: return Varint(data, ref i, out _);
            // May leave i past the end; the false result then stops the caller.
            case 1: i += 8; return i <= data.Length;
            case 2: return Length(data, ref i, out _);
            case 5: i += 4; return i <= data.Length;
            default: return false;
        }
    }

    private static bool Varint(ReadOnlySpan<byte> data, ref int i, out ulong value)
    {
        value = 0;
        // Seven bits per byte, lowest first, and a set high bit means more follow: 0x96 0x01 gives
        // 22 + 128 = 150. Ten bytes at most.
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (i >= data.Length) return false;
            var b = data[i++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }
}
