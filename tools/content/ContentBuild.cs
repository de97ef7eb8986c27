using System.Text;
using Grelvo.App;
using Grelvo.Platform.Ui;

namespace Grelvo.Content;

/// <summary>Turns a folder of sources into the application archive. The same sources give the same bytes.</summary>
internal sealed class ContentBuild(string sources, BuildCache cache, Problems problems)
{
    /// <summary>The game asks for two faces; we ship one under both names.</summary>
    private static readonly string[] FontAliases = ["font-stable/FontMagic", "font-stable/ROCKOULTRAFLF"];

    /// <summary>What a label names as its fallback font, for the characters that the game's own font lacks.</summary>
    public const string FallbackFont = "fonts/fallback";

    private readonly Shipment mShipment = new(problems);

    /// <summary>Null when there were problems.</summary>
    public byte[]? Run()
    {
        var art = new ArtLibrary(Folder("art"));
        List<Drawing> drawings = art.ReadAll(problems);
        new AtlasBuilder(cache, problems).AddTo(mShipment, drawings);
        AddFont();
        AddSounds(art.Palette);

        // A drawing with a mistake would be missed by every template that shows it, which only buries the mistake.
        if (problems.Any)
            return null;
        var templates = new TemplateBuilder(mShipment, problems);
        templates.Add(new DocumentSet(Folder("templates"), art.Palette, drawings, problems));

        new ScriptFiles(mShipment, problems).Add(Folder("scripts"));
        new TableFiles(mShipment, problems).Add(Folder("tables"));
        var files = new PlainFiles(mShipment, problems);
        files.AddTexts(Folder("texts"));
        files.AddLevels(Folder("levels"));
        files.AddScenes(Folder("scenes"));
        files.AddUpdateFiles(Folder("update"));
        byte[]? updateKey = null;
        problems.Guard(() => updateKey = UpdateKey.Read(sources));

        return problems.Any ? null : mShipment.ToArchive(templates.LinksOf(Shipment.UpdaterTemplate), updateKey);
    }

    private string Folder(string name) => Path.Combine(sources, name);

    private void AddFont()
    {
        var place = new Place("the game's font");
        mShipment.AddAsset(Font.DefaultResource, new PackedAsset(AssetKind.Font, GameFont.Read()), place);
        var alias = new PackedAsset(AssetKind.Alias, Encoding.UTF8.GetBytes(Font.DefaultResource));
        foreach (string name in FontAliases)
            mShipment.AddAsset(name, alias, place);

        byte[] fallback = GameFont.ReadFallback(GameUpdater.PromptsInOtherScripts);
        mShipment.AddAsset(FallbackFont, new PackedAsset(AssetKind.Font, fallback), new Place("the fallback font"));
    }

    private void AddSounds(Palette palette)
    {
        List<Document> recipes = new DocumentSet(Folder("sounds"), palette, [], problems).ExpandAll();
        foreach ((Document recipe, byte[] sound) in problems.Map(recipes, each => Tuple.Create(each, Synthesise(each))))
            mShipment.AddAsset(SoundRecipe.Folder + recipe.Name, new PackedAsset(AssetKind.Sound, sound), recipe.Place);
    }

    private byte[] Synthesise(Document recipe) => cache.GetOrMake(
        BuildCache.KeyOf(SoundRecipe.Version, SoundLevel.Targets, Encoding.UTF8.GetString(DataJson.Write(recipe.Root))),
        () => PackedAsset.OfSound(new SoundRecipe(recipe.Root).Render(), SoundRecipe.SampleRate).Bytes);
}
