using Grelvo.Bench;

namespace Grelvo.Tests.App;

public sealed class ReflectionTests : GameTest
{
    /// <summary>Templates are read and copied through generated members; only this assembly's hidden classes are not.</summary>
    [Fact]
    public void StartAndPlayReflectOverNoAuthoredMembers()
    {
        Game.EnterFullBoard();
        Game.PlayMiddle();

        Assert.DoesNotContain(AuthoredMember.Reflected, type => type.Assembly != typeof(ReflectionTests).Assembly);
    }
}
