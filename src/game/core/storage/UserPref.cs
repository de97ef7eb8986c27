/*
 * Holds a small player record and converts it to and from a binary stream. Write puts out a
 * signature and then the bare values, without names or tags, and Read takes them back purely by
 * position. The two must therefore keep the same fields, types and order. Both leave the stream
 * open, so closing it is up to the caller.
 */
using System.Text;

namespace Grelvo.Core;

/// <summary>When the player last watched advertisements, in local time, and a few counters.</summary>
public sealed record UserPref
{
    private const int DiamondAdHeadStartSeconds = 3600;
    private const int ChestAdHeadStartSeconds = 7200;

    public DateTime WatchRewardedAdLastTimeForPresent { get; set; }
    public DateTime LastDisplayDayForPresentPopup { get; set; }
    public DateTime LastRewardAdWatchedTimePiggyBank { get; set; }
    public DateTime LastShopDiamondAdWatchedTime { get; set; } = SecondsAgo(DiamondAdHeadStartSeconds);
    public DateTime LastShopChestAdWatchedTime { get; set; } = SecondsAgo(ChestAdHeadStartSeconds);
    public int BaseCoefficient { get; set; }
    public string LastSaveDataGuid { get; set; } = "";
    public int Counter_TotalGameStart { get; set; }
    public bool TutorialIsPlayed { get; set; } = true;

    /// <summary>Names the format and its version. The fields follow in the order above.</summary>
    private static ReadOnlySpan<byte> Signature => "UserPref1"u8;

    /// <summary>Throws for anything but a whole record.</summary>
    internal static UserPref Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so an empty
        // or short stream also fails here. A stream that ends later makes one of the reads below
        // throw.
        if (!Signature.SequenceEqual(reader.ReadBytes(Signature.Length)))
            throw new InvalidDataException("The file is no user preference record.");
        // Initializers run from top to bottom, so their order is the read order.
        return new UserPref
        {
            WatchRewardedAdLastTimeForPresent = DateTime.FromBinary(reader.ReadInt64()),
            LastDisplayDayForPresentPopup = DateTime.FromBinary(reader.ReadInt64()),
            LastRewardAdWatchedTimePiggyBank = DateTime.FromBinary(reader.ReadInt64()),
            LastShopDiamondAdWatchedTime = DateTime.FromBinary(reader.ReadInt64()),
            LastShopChestAdWatchedTime = DateTime.FromBinary(reader.ReadInt64()),
            BaseCoefficient = reader.ReadInt32(),
            LastSaveDataGuid = reader.ReadString(),
            Counter_TotalGameStart = reader.ReadInt32(),
            TutorialIsPlayed = reader.ReadBoolean(),
        };
    }

    internal void Write(Stream stream)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Signature);
        // ToBinary keeps the kind with the ticks. A local time is stored as its UTC instant, and
        // FromBinary turns it into the local time of the reading machine.
        writer.Write(WatchRewardedAdLastTimeForPresent.ToBinary());
        writer.Write(LastDisplayDayForPresentPopup.ToBinary());
        writer.Write(LastRewardAdWatchedTimePiggyBank.ToBinary());
        writer.Write(LastShopDiamondAdWatchedTime.ToBinary());
        writer.Write(LastShopChestAdWatchedTime.ToBinary());
        writer.Write(BaseCoefficient);
        // Written with a length prefix; null would throw.
        writer.Write(LastSaveDataGuid);
        writer.Write(Counter_TotalGameStart);
        writer.Write(TutorialIsPlayed);
    }

    /// <summary>
    /// Subtracts in UTC and converts last, so a clock change in between does not alter the span:
    /// 3600 gives the instant exactly one hour ago.
    /// </summary>
    private static DateTime SecondsAgo(int seconds) => Clock.UtcNow.AddSeconds(-seconds).ToLocalTime();
}
