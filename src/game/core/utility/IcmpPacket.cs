using System.Buffers.Binary;

namespace Grelvo.Core;

/// <summary>An ICMP message. Its 16-bit fields are written low byte first, which an echo returns unchanged.</summary>
public sealed record IcmpPacket(
    byte Type, byte SubCode, ushort CheckSum, ushort Identifier, ushort SequenceNumber, byte[] Data)
{
    private const byte EchoReplyType = 0;
    private const byte EchoRequestType = 8;
    private const ushort OurIdentifier = 45;
    private const int HeaderSize = 8;
    private const int IdentifierOffset = 4;
    private const int EchoDataSize = 24;

    /// <summary>The request that the game pings with.</summary>
    public static IcmpPacket EchoRequest()
    {
        byte[] data = [.. Enumerable.Repeat((byte)'#', EchoDataSize)];
        var packet = new IcmpPacket(EchoRequestType, 0, 0, OurIdentifier, 0, data);
        return packet with { CheckSum = checksum(packet.Serialize()) };
    }

    /// <summary>
    /// Whether an IPv4 packet answers <see cref="EchoRequest"/>, and is not an error or someone else's.
    /// </summary>
    public static bool IsOurEchoReply(ReadOnlySpan<byte> ipPacket)
    {
        int start = ipPacket.IsEmpty ? 0 : (ipPacket[0] & 0x0F) * sizeof(uint);
        return ipPacket.Length >= start + HeaderSize
            && ipPacket[start] == EchoReplyType
            && BinaryPrimitives.ReadUInt16LittleEndian(ipPacket[(start + IdentifierOffset)..]) == OurIdentifier;
    }

    /// <summary>The Internet checksum of RFC 1071, over words of low byte first.</summary>
    public static ushort checksum(ReadOnlySpan<byte> bytes)
    {
        int sum = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            sum += bytes[i] << (i % 2 * 8);
            sum = (sum & 0xFFFF) + (sum >> 16);
        }
        return (ushort)~sum;
    }

    public byte[] Serialize() =>
        [Type, SubCode, .. Word(CheckSum), .. Word(Identifier), .. Word(SequenceNumber), .. Data];

    private static byte[] Word(ushort value) => [(byte)value, (byte)(value >> 8)];
}
