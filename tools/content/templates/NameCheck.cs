/*
 * Checks one loaded asset against the document it was read from and throws a ContentException at
 * the first name that resolves to nothing usable. Run searches the source for unknown sorting
 * layers, then chooses checks by the kind of asset; for a template it hands the components under
 * the root to Check. Names are resolved through findAsset or against the loaded objects, while
 * Walk over the source gives ErrorAt the place to report. TemplateBuilder runs it only after the
 * documents have loaded without a problem, so it can rely on finished objects.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Content;

/// <summary>
/// Finds the names in plain texts of a document that lead nowhere. The game would load it all the same, and then show
/// nothing, move nothing or wait for an event that never comes.
/// </summary>
/// <param name="document">What the asset was read from.</param>
/// <param name="findAsset">Gives a shipped asset by name, or null.</param>
internal sealed class NameCheck(Document document, Func<string, Asset?> findAsset)
{
    public void Run(Asset asset)
    {
        CheckSortingLayers();
        switch (asset)
        {
            // The path may name a MaterialRef or a Material. The guard lets the first through, and
            // Require accepts the second and refuses the rest, a missing asset included.
            case Atlas { fileUri: { Length: > 0 } path } when findAsset(path) is not MaterialRef:
                Require<Material>(path);
                break;
            case MaterialRef material:
                foreach (MaterialRef.TextureData slot in material.m_Textures)
                    Require<Texture>(slot.mValue);
                break;
            // Has to stand before the general Template case, which would take the updater's
            // template too. One that does have its GameUpdater falls through to that case, where
            // Check looks at the screen's fields.
            case Template template when document.Name == Shipment.UpdaterTemplate
                && template.Root.Get<GameUpdater>() is null:
                throw new ContentException(document.Place, $"the updater's screen needs a {nameof(GameUpdater)}");
            case Template template:
                List<Component> components = [];
                // Inactive objects count as well, since a name on one of them can be just as
                // wrong.
                template.Root.GetAllInChildren(components, includeInactive: true);
                components.ForEach(Check);
                break;
        }
    }

    private void Check(Component component)
    {
        switch (component)
        {
            case Animator { Controller: { } controller }:
                CheckStates(controller);
                CheckClips(component, controller.States.Values.Select(state => state.Clip));
                break;
            case ClipPlayer player:
                // Either kind of entry may be null here; CheckClips drops those.
                CheckClips(component, [player.DefaultClip, .. player.Clips.Values]);
                break;
            case ZorpLazyTexture { fileUri: { Length: > 0 } texture }:
                Require<Texture>(texture);
                break;
            // A sprite name is set and the atlas is there, yet no sprite came of it, so the name
            // is not in the atlas. An empty name or an absent atlas is let pass.
            case SpriteWidget { Atlas: { } atlas, SpriteName: { Length: > 0 } sprite, ShownSprite: null }:
                throw ErrorAt(sprite, $"the atlas {atlas.Name} has no sprite \"{sprite}\"");
            case GameUpdater screen when screen.MissingFields().ToArray() is [_, ..] missing:
                throw new ContentException(
                    document.Place, $"the updater's screen cannot do without {string.Join(", ", missing)}");
            case PrefabRef { m_ObjData: { } records }:
                Array.ForEach(records, CheckReference);
                break;
        }
    }

    /// <summary>
    /// The game puts nothing where a reference's asset is missing or of another kind. A template never fits, and one
    /// that leads back would be loaded while it is being loaded.
    /// </summary>
    private void CheckReference(PrefabRef.ObjData record)
    {
        // Null means that the record's type asks for no particular kind: any asset but a template
        // will then do.
        Type? kind = record.m_Type switch
        {
            PrefabRef.ObjType.Material => typeof(Material),
            PrefabRef.ObjType.Animation or PrefabRef.ObjType.AnimationAdd => typeof(AnimationClip),
            PrefabRef.ObjType.Animator => typeof(AnimationController),
            PrefabRef.ObjType.MeshFilter or PrefabRef.ObjType.SkinnedMesh or PrefabRef.ObjType.ParticleMesh
                or PrefabRef.ObjType.ParticleShapeMesh => typeof(Mesh),
            _ => null,
        };
        // Wrappers are opened first, so that the kind is compared with what they hold. A template
        // under FbxRefPath stands for the mesh of its root's MeshRenderer, and becomes null
        // without one; any other template stays as it is and is refused below.
        Asset? asset = findAsset(record.FullName) switch
        {
            MaterialRef material => material.m_Material,
            MeshRef mesh => mesh.mMesh,
            Template model when record.FullName.StartsWith(PrefabRef.FbxRefPath, StringComparison.OrdinalIgnoreCase)
                => model.Root.Get<MeshRenderer>()?.Mesh,
            var other => other,
        };
        if (asset is null || asset is Template || (kind is not null && !kind.IsInstanceOfType(asset)))
        {
            // The place is looked up by m_FileUrl, while the asset was sought by FullName, which
            // the message shows.
            throw ErrorAt(record.m_FileUrl,
                $"there is no {kind?.Name ?? "asset"} \"{record.FullName}\" for the PrefabRef to load");
        }
    }

    /// <summary>The game takes an unknown layer for the default one, so only the source can tell.</summary>
    private void CheckSortingLayers()
    {
        foreach ((string? member, DataNode value) in Walk(null, document.Root))
        {
            // A name is known if it survives the way to an id and back. A misspelt one gets the
            // default layer's id, which gives back the default's name, and the two differ. Values
            // that are not text are not checked.
            if (member == nameof(Renderer.SortingLayer) && value.Kind == DataKind.Text
                && SortingLayers.NameOf(SortingLayers.IdOf(value.Text)) != value.Text)
                throw value.Error($"there is no sorting layer \"{value}\"");
        }
    }

    private void CheckStates(AnimationController controller)
    {
        foreach ((string name, AnimatorState state) in controller.States)
        {
            // A state without a Then leads nowhere and needs no check.
            if (state.Then is { } next && !controller.States.ContainsKey(next))
                throw ErrorAt(next, $"the state \"{name}\" leads to \"{next}\", which does not exist");
        }
    }

    private void CheckClips(Component player, IEnumerable<AnimationClip?> clips)
    {
        foreach (AnimationClip clip in clips.OfType<AnimationClip>())
        {
            // Track keys are paths looked up from the player's own transform. The search yields
            // null when all are found, and then the pattern does not match.
            if (clip.Tracks.Keys.FirstOrDefault(path => player.Transform.Find(path) is null) is { } lost)
                throw ErrorAt(lost, $"a clip of \"{player.Name}\" moves a missing \"{lost}\"");
            foreach (string method in clip.Events.Select(each => each.Method))
            {
                if (!player.Scenelet.Receives(method))
                    throw ErrorAt(method, $"nothing on \"{player.Name}\" receives the clip event \"{method}\"");
            }
        }
    }

    private void Require<T>(string name) where T : Asset
    {
        // Null is not a T either, so a missing asset and one of another kind fail alike.
        if (findAsset(name) is not T)
            throw ErrorAt(name, $"there is no {typeof(T).Name} \"{name}\"");
    }

    /// <summary>Where the name is written; for one that comes with a linked asset, the document as a whole.</summary>
    private ContentException ErrorAt(string name, string problem) => new(
        Walk(null, document.Root)
            .Where(each => each.Member == name || (each.Value.Kind == DataKind.Text && each.Value.Text == name))
            .Select(each => each.Value.Place).FirstOrDefault(document.Place),
        problem);

    /// <summary>
    /// Gives each node before what it contains, in document order, so ErrorAt reports the first
    /// place when a name occurs twice. The root and list items have no member name: {"a": ["b"]}
    /// gives (null, the object), ("a", the list), (null, "b").
    /// </summary>
    private static IEnumerable<(string? Member, DataNode Value)> Walk(string? member, DataNode value) =>
        (value.Kind switch
        {
            DataKind.Object => value.Members.SelectMany(inner => Walk(inner.Name, inner.Value)),
            DataKind.List => value.Items.SelectMany(item => Walk(null, item)),
            _ => [],
        }).Prepend((member, value));
}
