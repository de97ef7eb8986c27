/*
 * Expands the recipes in the repository's content folder, loads the built clip of each by its name
 * and compares its measured loudness and peak with the level of the recipe's role. Recipes and
 * built clips have to come from the same state of the sources.
 */
using Grelvo.Assets;
using Grelvo.Content;

namespace Grelvo.Tests.Content;

/// <summary>Measures every sound as the game ships it against the recipe's role.</summary>
public sealed class ShippedSoundTests : ContentTest
{
    private static readonly string Sources = Path.Join(AppContext.BaseDirectory, "../../../../content");

    [Fact]
    public void EverySoundIsAsLoudAsItsRoleAsksAndPeaksUnderTheCap()
    {
        var problems = new Problems();
        var art = new ArtLibrary(Path.Join(Sources, "art"));
        List<Document> recipes = new DocumentSet(Path.Join(Sources, "sounds"), art.Palette, [], problems).ExpandAll();
        Assert.Empty(problems.Messages);
        // The loop below starts from the recipes, so a built sound without a recipe would
        // otherwise go unseen.
        Assert.Equal(recipes.Count, PkgBundleMgr.GetFiles("Sounds").Length);

        List<string> wrong = [];
        foreach (Document recipe in recipes)
        {
            var sound = new SoundRecipe(recipe.Root);
            AudioClip clip = PkgBundleMgr.Load<AudioClip>(SoundRecipe.Folder + recipe.Name)!;
            Loudness loudness = ContentBuildTests.Measure(clip.Samples, sound.IsLoop);
            SoundLevel level = SoundLevel.Of(sound.Role);
            double off = level.Measure(loudness) - level.Target;
            // Too quiet counts as much as too loud, while the peak has only an upper limit.
            if (Math.Abs(off) > SoundLevel.Tolerance || loudness.TruePeak > SoundLevel.PeakCap + 0.05)
                wrong.Add($"{recipe.Name} ({sound.Role}): {off:+0.0;-0.0} LU off, true peak {loudness.TruePeak:0.0}");
        }
        Assert.Empty(wrong);
    }
}
