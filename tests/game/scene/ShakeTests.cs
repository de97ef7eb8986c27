/*
 * Checks that a shake started on top of another ends at the first one's rest position and that the
 * component then removes itself.
 */
using Grelvo.Scene;

namespace Grelvo.Tests.Scene;

public class ShakeTests : EngineTest
{
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.25)]
    public void ASecondShakeDuringTheFirstOrItsReturnEndsAtTheFirstRestPosition(double secondsBetween)
    {
        var board = new Scenelet("Board");
        Vector3 rest = board.Transform.LocalPosition = new Vector3(-272, 40, 0);

        board.GetOrAdd<ShakeAnimation>().Shake(0.2f, 8, 16, ShakeAnimation.Direction.XY);
        RunSeconds(secondsBetween);
        Assert.NotEqual(rest, board.Transform.LocalPosition);

        // At 0.1 seconds the first shake is still running, at 0.25 it is on its way back. Taking
        // the displaced position for the rest would leave the board shifted.
        ShakeAnimation shake = board.GetOrAdd<ShakeAnimation>();
        shake.Shake(0.2f, 8, 2, ShakeAnimation.Direction.X);
        RunSeconds(0.2);
        Assert.False(shake.mIsShakedCompleted);

        RunUntil(() => shake.mIsShakedCompleted);
        Assert.Equal(rest, board.Transform.LocalPosition);
        Assert.Null(board.Get<ShakeAnimation>());
    }
}
