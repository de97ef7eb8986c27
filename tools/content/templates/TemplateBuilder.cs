using System.Reflection;
using Grelvo.Assets;

namespace Grelvo.Content;

/// <summary>
/// Ships the templates and data assets, having read each with the game's own reader: what passes here loads there.
/// </summary>
internal sealed class TemplateBuilder(Shipment shipment, Problems problems)
{
    private readonly Dictionary<string, Document> mDocuments = new(AssetNames.Comparer);
    private readonly Dictionary<string, Asset> mLoaded = new(AssetNames.Comparer);
    private readonly Dictionary<string, List<string>> mLinks = new(AssetNames.Comparer);

    public void Add(DocumentSet set)
    {
        // Classes are looked for in the loaded assemblies, and nothing else here would load the game's.
        Assembly.Load(typeof(GameSetup).Assembly.GetName());
        List<Document> documents = set.ExpandAll();
        foreach (Document document in documents)
        {
            if (!shipment.Assets.ContainsKey(document.Name))
                mDocuments[document.Name] = document;
            var packed = new PackedAsset(AssetKind.Data, DataJson.Write(document.Root));
            shipment.AddAsset(document.Name, packed, document.Place);
            if (document.Root[nameof(PrefabRef)] is not null)
                shipment.Deferred.Add(document.Name);
        }
        foreach (Document document in documents)
            Load(document.Name);
        if (problems.Any)
            return;
        foreach (Document document in documents)
            problems.Guard(() => new NameCheck(document, Load).Run(mLoaded[document.Name]), document.Name);
    }

    /// <summary>The assets that one refers to, at any depth.</summary>
    public SortedSet<string> LinksOf(string name)
    {
        SortedSet<string> found = new(AssetNames.Comparer);
        var pending = new Queue<string>([name]);
        while (pending.TryDequeue(out string? next))
        {
            foreach (string link in mLinks.GetValueOrDefault(next, []).Where(found.Add))
                pending.Enqueue(link);
        }
        return found;
    }

    /// <summary>An asset with a mistake is reported once, and stands half-read for those that refer to it.</summary>
    private Asset? Load(string name)
    {
        if (mLoaded.ContainsKey(name) || !shipment.Assets.TryGetValue(name, out PackedAsset? packed))
            return mLoaded.GetValueOrDefault(name);

        List<string> links = mLinks[name] = [];
        problems.Guard(() => Remember(mDocuments.TryGetValue(name, out Document? document)
            ? new AssetReader(Follow).Read(name, document.Root, Remember)
            : packed.Unpack(name, Follow, Remember)), name);
        return mLoaded.GetValueOrDefault(name);

        void Remember(Asset asset) => mLoaded[name] = asset;

        Asset? Follow(string link)
        {
            if (shipment.Deferred.Contains(link))
                throw new ContentException(
                    mDocuments[name].Place, $"{link} has a PrefabRef, so it cannot be linked to");
            links.Add(link);
            return Load(link);
        }
    }
}
