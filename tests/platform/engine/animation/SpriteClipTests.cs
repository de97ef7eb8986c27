/*
 * A four-frame sprite clip is played at several speeds, and the frame on show is checked after a
 * given time.
 */
namespace Grelvo.Tests.Engine;

public class SpriteClipTests : EngineTest
{
    /// <summary>
    /// Ten frames a second make the clip 0.4 seconds long. At speed 1, 0.25 seconds reach frame 2;
    /// at speed 2 they pass the end, which holds frame 3 and stops. Looping, 0.275 * 2 * 10 = 5.5
    /// wraps to frame 1. A negative speed stays on frame 0 and goes on playing.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0.25, 2, true)]
    [InlineData(false, 2, 0.25, 3, false)]
    [InlineData(true, 2, 0.275, 1, true)]
    [InlineData(false, -1, 0.25, 0, true)]
    public void FramesFollowTheSpeed(bool loop, float speed, double seconds, int frame, bool isPlaying)
    {
        var texture = new Texture(1, 1);
        var clip = new SpriteClip { FrameRate = 10, Loop = loop };
        clip.Frames.AddRange(Enumerable.Range(0, 4).Select(_ => new Sprite(texture, texture.Bounds)));
        SpriteRenderer renderer = new Scenelet("Blast").Add<SpriteRenderer>();
        SpriteClipPlayer player = renderer.Scenelet.Add<SpriteClipPlayer>();

        player.Play(clip, speed);
        Assert.Same(clip.Frames[0], renderer.Sprite);
        RunSeconds(seconds);
        Assert.Equal((clip.Frames[frame], isPlaying), (renderer.Sprite, player.IsPlaying));
    }
}
