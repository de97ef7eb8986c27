namespace Grelvo.Boards;

/// <summary>A cell's teleport ports. Level files cannot describe teleports, so it is empty in play.</summary>
public readonly record struct TeleportData(bool mHasIn, bool mHasOut, int mInId, int mOutId, BlockSpace? mPort)
{
    private const int Nowhere = -500;

    public BlockSpacePoint GetPortPoint(BlockSpaceGrid grid) =>
        mPort == null ? new BlockSpacePoint(Nowhere, Nowhere, grid) : new BlockSpacePoint(mPort, grid);
}
