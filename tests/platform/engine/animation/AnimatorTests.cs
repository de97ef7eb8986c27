/*
 * An animator and a clip player move a small tree of objects here, and the tests read the
 * resulting pose. The constructor gives each test a Root with a child Body resting at X = 7, and a
 * controller whose states are entered by the STATE parameter, by a trigger or by following another
 * state. Slide takes X from 0 to 100 in one second, so X tells how far a clip has run, and 7 tells
 * that no clip holds the body. Clip events reach the Listener on Root by method name. A plain
 * frame lasts a sixtieth of a second, so 30 frames are half a slide.
 */
using Grelvo.Platform.Tweens;

namespace Grelvo.Tests.Engine;

public class AnimatorTests : EngineTest
{
    private readonly Scenelet mRoot = new("Root");
    private readonly Transform mBody;
    private readonly Animator mAnimator;
    private readonly Listener mListener;

    public AnimatorTests()
    {
        mBody = new Scenelet("Body", mRoot.Transform).Transform;
        // Neither end of Slide is 7, so a return to rest cannot be mistaken for a clip's first or
        // last pose.
        mBody.LocalPosition = new Vector3(7, 0, 0);
        mListener = mRoot.Add<Listener>();
        mAnimator = mRoot.Add<Animator>();
        // Idle and Settle have no clip and so lead back to the rest pose, Idle at once and Settle
        // over its one second of Blend. Shake sets STATE back to 0 when it ends, which is what
        // makes Idle fit again.
        mAnimator.Controller = new AnimationController
        {
            States =
            {
                ["Idle"] = new() { When = { ["STATE"] = 0 } },
                ["Hint"] = new() { When = { ["STATE"] = 1 }, Clip = Slide(loop: true) },
                ["Shake"] = new() { When = { ["STATE"] = 5 }, Clip = Slide(), ThenSet = { ["STATE"] = 0 } },
                ["Pressed"] = new() { Trigger = "Press", Clip = Slide(), Then = "Settle" },
                ["Settle"] = new() { Blend = 1 },
            },
        };
    }

    private float X => mBody.LocalPosition.X;

    [Fact]
    public void AStateThatResetsItsParameterRestsAndCanBeEnteredAgainAtOnce()
    {
        // The second round sets STATE to 5 as soon as it reads 0, without a frame in between, so
        // Shake must start over even though Idle was hardly entered.
        for (int round = 0; round < 2; round++)
        {
            // As items do: the parameter is set while the animator is still disabled.
            mAnimator.Enabled = false;
            mAnimator.SetInteger("STATE", 5);
            mAnimator.Enabled = true;
            RunFrames(30);
            Assert.Equal(50, X, 0.1);
            RunUntil(() => mAnimator.GetInteger("STATE") == 0, limitSeconds: 0.6);
        }

        RunFrames();
        Assert.Equal(("Idle", 7), (mAnimator.StateName, X));
        // In a state without a clip the animator must not write the pose every frame, or X would
        // jump back to 7.
        mBody.LocalPosition = Vector3.Zero;
        RunFrames();
        Assert.Equal(0, X);
    }

    [Fact]
    public void ATriggerIsTakenOnceAndTheNextStateBlendsIn()
    {
        mAnimator.SetTrigger("Press");
        // A trigger withdrawn before a frame has run must leave no trace.
        mAnimator.ResetTrigger("Press");
        RunFrames();
        Assert.Equal("Idle", mAnimator.StateName);

        mAnimator.SetTrigger("Press");
        RunUntil(() => mAnimator.StateName == "Settle", limitSeconds: 1.1);
        RunFrames(30);
        // Settle blends from the slide's last pose to the rest pose, so half way X is (100 + 7) /
        // 2 = 53.5.
        Assert.Equal(53.5, X, 0.1);
        RunSeconds(2);
        // Had the trigger not been used up, Pressed would have started again by now.
        Assert.Equal(("Settle", 7), (mAnimator.StateName, X));
    }

    [Theory]
    [InlineData("Shake")]
    [InlineData("Base Layer.Shake")]
    public void APlayedStateHoldsAgainstUnchangedParameters(string name)
    {
        mAnimator.Speed = 2;
        // STATE is still 0, which is Idle's condition. The played state must hold all the same
        // until a parameter changes, and the name must be found with or without its layer in
        // front.
        mAnimator.Play(Animator.Hash(name));
        // At double speed the clip of one second lasts half a second, and the 15 frames below
        // reach its middle.
        Assert.Equal(0.5f, mAnimator.StateLength);
        RunFrames(15);
        Assert.Equal(50, X, 0.1);

        // Rebind restores the rest pose at once, as no frame runs before X is read.
        mAnimator.Rebind();
        Assert.Equal(7, X);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void EventsFireOnceARoundHoweverLongTheFrames(float speed)
    {
        mAnimator.Speed = speed;
        mAnimator.SetInteger("STATE", 1);
        // Both cases cover 2.2 seconds of the clip: 20 frames of 0.11 at speed 1, or a single one
        // at speed 20. That is two full rounds and the start of a third, so the single frame has
        // to deliver five events in order.
        for (int frame = 0; frame < 20 / speed; frame++)
            RunFrameOf(TimeSpan.FromSeconds(0.11));
        Assert.Equal(["start", "end", "start", "end", "start"], mListener.Heard);
    }

    [Fact]
    public void AnEventMayRecycleItsObjectWhichThenStartsAfresh()
    {
        // The object is switched off from inside the animator's own event. Nothing more may be
        // heard in the rest of the two seconds, and waking it resets state, parameter and pose.
        mListener.OnEnd = () => mRoot.Active = false;
        mAnimator.SetInteger("STATE", 1);
        RunSeconds(2);
        mRoot.Active = true;
        RunFrames();
        Assert.Equal(["start", "end"], mListener.Heard);
        Assert.Equal(("Idle", 0, 7), (mAnimator.StateName, mAnimator.GetInteger("STATE"), X));
    }

    [Fact]
    public void TheClipPlayerDrivesEveryKindOfTrackAndLeavesTheLastPose()
    {
        var texture = new Texture(1, 1);
        Sprite[] sprites = [new(texture, texture.Bounds), new(texture, texture.Bounds)];
        SpriteRenderer renderer = mBody.Scenelet.Add<SpriteRenderer>();
        // Half way the scale is 4 * 0.5 * 0.5 = 1 by the easing, alpha has fallen from 1 to 0.5,
        // and the sprite has yet to change at 0.6.
        var track = new AnimationTrack
        {
            Scale = [new(0, 0), new(1, 4, Ease.InQuad)],
            Color = [new(0, Color.Black), new(1, Color.Clear with { R = 1 })],
            Sprite = [new(0, sprites[0]), new(0.6f, sprites[1])],
            Active = [new(0, true), new(1, false)],
        };
        ClipPlayer player = mRoot.Add<ClipPlayer>();
        // The same track is also bound to a path that leads nowhere, which must not keep Body from
        // being driven.
        player.Add(new AnimationClip { Name = "Pop", Tracks = { ["Body"] = track, ["Missing"] = track } });
        player.Add(new AnimationClip { Name = "Nothing" });

        Assert.False(player.Play("Unknown"));
        player.Play("Pop");
        RunFrames(30);
        Assert.Equal(1, mBody.LocalScale.Y, 0.01);
        Assert.Equal(0.5, renderer.Alpha, 0.01);
        Assert.Equal((sprites[0], true), (renderer.Sprite, mBody.Scenelet.Active));

        RunUntil(() => !player.IsPlaying);
        // A clip without tracks must leave the last pose alone. The player sits on Root, so it
        // goes on although the clip has switched Body off.
        player.Play("Nothing");
        RunFrames();
        Assert.Equal((sprites[1], false, 4), (renderer.Sprite, mBody.Scenelet.Active, mBody.LocalScale.X));
    }

    [Fact]
    public void EachObjectAndPropertyThatAClipDrivesHasAChannelOfItsOwn()
    {
        Transform tail = new Scenelet("Tail", mRoot.Transform).Transform;
        Transform tip = new Scenelet("Tip", mBody).Transform;
        ClipPlayer player = mRoot.Add<ClipPlayer>();
        // An object that is missing, or named in another case, is found first and must not take a real one's place.
        player.Add(new AnimationClip
        {
            Name = "Spread",
            Tracks =
            {
                ["Missing"] = new() { X = [new(0, 1)], Y = [new(0, 2)] },
                ["body"] = new() { X = [new(0, 3)] },
                ["Body"] = new() { X = [new(0, 10)], Y = [new(0, 20)] },
                ["Body/Tip"] = new() { X = [new(0, 40)] },
                ["Tail"] = new() { Y = [new(0, 30)] },
            },
        });

        player.Play("Spread");
        RunFrames();
        // The 1, 2 and 3 must land nowhere, and the axes without a track stay at 0. A value in the
        // wrong place would mean that two channels were mixed up.
        Assert.Equal(
            [new(10, 20, 0), new(40, 0, 0), new(0, 30, 0)],
            (Vector3[])[mBody.LocalPosition, tip.LocalPosition, tail.LocalPosition]);
    }

    private static AnimationClip Slide(bool loop = false) => new()
    {
        Loop = loop,
        Tracks = { ["Body"] = new() { X = [new(0, 0), new(1, 100)] } },
        Events = [new(0, nameof(Listener.Hear), "start"), new(1, nameof(Listener.Hear), "end")],
    };

    private sealed class Listener : Behaviour
    {
        public List<string> Heard { get; } = [];

        public Action? OnEnd { get; set; }

        public void Hear(string what)
        {
            // Noted before OnEnd runs, so the event is on the list even when OnEnd switches the
            // object off.
            Heard.Add(what);
            if (what == "end")
                OnEnd?.Invoke();
        }
    }
}
