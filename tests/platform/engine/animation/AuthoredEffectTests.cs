/*
 * The JSON is cut straight out of the documentation page, so these tests fail when the page and
 * the reader drift apart. SpawnExample turns one block into a template and returns a live copy
 * under Root.
 */
using System.Text;

namespace Grelvo.Tests.Engine;

/// <summary>The examples of docs/effects.md, from JSON through a template to a live copy.</summary>
public class AuthoredEffectTests : PictureTest
{
    [Fact]
    public void TheParticleExampleBursts()
    {
        Scenelet effect = SpawnExample(0);
        RunSeconds(0.2);
        ParticleSystem shards = effect.Get<ParticleSystem>()!;
        ParticleSystem sparks = effect.Transform.Find("Sparks")!.Scenelet.Get<ParticleSystem>()!;
        // Counts and sizes repeat what the page's first example says, so a change there needs one
        // here.
        Assert.Equal((12, new Between(14, 26)), (shards.ParticleCount, shards.Size));
        Assert.Equal((8, new Between(12, 12)), (sparks.ParticleCount, sparks.Size));
    }

    [Fact]
    public void CopiesOfTheAnimatorExampleMoveApart()
    {
        (Scenelet shaken, Scenelet still) = (SpawnExample(1), SpawnExample(1));
        shaken.Get<Animator>()!.SetInteger("STATE", 5);
        RunFrames(3);
        Assert.Equal(6, shaken.Transform.Find("Body")!.LocalAngles.Z, 0.01);
        Assert.Equal(0, still.Transform.Find("Body")!.LocalAngles.Z);
    }

    private Scenelet SpawnExample(int index)
    {
        // The path climbs four folders from the test's output, so it depends on the build's folder
        // layout.
        string page = File.ReadAllText(Path.Join(AppContext.BaseDirectory, "../../../../docs/effects.md"));
        // Piece 0 is the text before the first block, hence index + 1. The closing fence ends the
        // block.
        byte[] json = Encoding.UTF8.GetBytes(page.Split("```json")[index + 1].Split("```")[0]);
        var template = (Template)new AssetReader(_ => Square).Read("Example", DataJson.Parse(json, "effects.md"));
        return template.Instantiate(Root);
    }
}
