/*
 * Builds effects from JSON text through the asset reader, puts them under the root and compares
 * the colours at chosen points as time passes. The sheet has a red and a blue frame, so the colour
 * tells which frame is shown.
 */
using System.Text;
using Grelvo.Tests.Engine;

namespace Grelvo.Tests.Scene;

/// <summary>The sheet effects as a template gives them, from its text to the picture.</summary>
public sealed class SheetPictureTests : PictureTest
{
    /// <summary>
    /// Members without their braces, to be placed inside a renderer's object in both templates.
    /// </summary>
    private const string Sheet = """
        "Sprite": "stripes", "SharedMaterial": {"Values": {"_SizeX": 2, "_SizeY": 1, "_Index": 0}}
        """;

    [Fact]
    public void ASpriteShowsOneFrameOfItsSheetAfterAnother()
    {
        Spawn($$"""
            {"SpriteRenderer": { {{Sheet}} }, "Glim_ParticleKFAnimation": {"mLoopType": "Loop", "mInterval": 0.2} }
            """);

        // At 0.2 seconds a frame, the checks at 0, 0.25 and 0.5 seconds meet frames 0, 1 and,
        // after the wrap, 0 again.
        foreach (Color frame in new[] { Red, Blue, Red })
        {
            AssertShows((-20, 0, frame), (20, 0, frame));
            RunSeconds(0.25);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void ABeamIsDrawnFromHingeToHingeAsItGrows(int segments)
    {
        Spawn($$"""
            {
              "/From": {"position": [-200, 100]},
              "/To": {"position": [200, 100]},
              "/Beam": {
                "LineRenderer": { {{Sheet}}, "Width": 20 },
                "Glim_LineBBParticle": {
                  "mIsUseHange": true, "mStartHinge": "../From", "mEndHinge": "../To", "mSegment": {{segments}},
                  "mExtendTime": 0.4, "mUVAnimType": "SeqAnim", "mInterval": 0.3
                }
              }
            }
            """);

        RunSeconds(0.2);
        // After half of the 0.4 seconds the beam reaches from -200 to 0. At 0.5 it is complete,
        // and past 0.3 its second frame makes it blue.
        AssertShows((-100, 100, Red), (100, 100, Color.Black));
        RunSeconds(0.3);
        AssertShows((-100, 100, Blue), (190, 100, Blue), (0, 120, Color.Black));
    }

    private void Spawn(string json)
    {
        Asset template = new AssetReader(_ => Stripes(Red, Blue))
            .Read("Effect", DataJson.Parse(Encoding.UTF8.GetBytes(json), "Effect.json"));
        ((Template)template).Instantiate(Root);
    }
}
