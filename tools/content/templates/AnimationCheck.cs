/*
 * Checks a template's animations while content is built and throws a ContentException at the first
 * broken name. Run visits the components of the whole tree, inactive ones too; for an Animator it
 * has CheckStates follow the links between states, and then it looks up the tracks of the clips
 * that ClipsOf finds. Other assets pass unchecked.
 */
namespace Grelvo.Content;

/// <summary>Finds the names in animations that lead nowhere, which at run time would only make nothing move.</summary>
internal static class AnimationCheck
{
    public static void Run(Asset asset, Place place)
    {
        if (asset is not Template template)
            return;
        List<Component> components = [];
        template.Root.GetAllInChildren(components, includeInactive: true);
        foreach (Component component in components)
        {
            if (component is Animator { Controller: { } controller })
                CheckStates(controller, place);
            // A state or player may have no clip, and OfType drops those nulls.
            foreach (AnimationClip clip in ClipsOf(component).OfType<AnimationClip>())
            {
                // Track paths are looked up from the transform of the component that plays the
                // clip, not from the template's root.
                if (clip.Tracks.Keys.FirstOrDefault(path => component.Transform.Find(path) is null) is { } lost)
                    throw new ContentException(place, $"a clip of \"{component.Name}\" moves a missing \"{lost}\"");
            }
        }
    }

    private static IEnumerable<AnimationClip?> ClipsOf(Component component) => component switch
    {
        Animator { Controller: { } controller } => controller.States.Values.Select(state => state.Clip),
        ClipPlayer player => [player.DefaultClip, .. player.Clips.Values],
        _ => [],
    };

    private static void CheckStates(AnimationController controller, Place place)
    {
        foreach ((string name, AnimatorState state) in controller.States)
        {
            if (state.Then is { } next && !controller.States.ContainsKey(next))
                throw new ContentException(place, $"the state \"{name}\" leads to \"{next}\", which does not exist");
        }
    }
}
