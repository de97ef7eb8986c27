namespace Grelvo.Scene;

/// <summary>Which levels open with a tutorial, and what each of those teaches where.</summary>
public static class Tutorials
{
    /// <summary>A new tutorial for a level; null for one that has none.</summary>
    /// <remarks>First the cell that the guided move taps, then the highlighted cells. Row 0 is the bottom.</remarks>
    public static TutorialBase? Create(int levelNo) => levelNo switch
    {
        1 => new FirstMoveTutorial((3, 3), [(3, 3), (3, 4)]),
        2 => new SpecialItemTutorial((3, 3), [(2, 4), (3, 5), (3, 4), (4, 4), (3, 3)]),
        3 => new SpecialItemTutorial((4, 3), [(3, 5), (4, 5), (5, 5), (3, 4), (4, 4), (5, 4), (4, 3)]),
        4 => new SpecialItemTutorial((4, 3), [(3, 5), (4, 5), (5, 5), (3, 4), (4, 4), (5, 4), (3, 3), (4, 3), (5, 3)]),
        5 => new SingleMoveTutorial((4, 4), [(4, 5), (4, 4)]) { CancelsHighlightAtEnd = true },
        6 => new SingleMoveTutorial((4, 3), [(4, 0), (4, 1), (4, 2), (4, 3)]),
        11 => new BoosterTutorial((4, 0), bar => bar.HammerBoosterButton),
        12 => new SingleMoveTutorial((4, 3), [(4, 2), (4, 3), (4, 4)]),
        13 => new BoosterTutorial((4, 3), bar => bar.RayGunBoosterButton),
        16 => new BoosterTutorial((3, 4), bar => bar.PinataBoosterButton),
        19 => new BoosterTutorial((6, 2), bar => bar.YoyoBoosterButton),
        31 => new SingleMoveTutorial((4, 5), [(3, 5), (4, 5), (5, 5)]),
        41 => new SingleMoveTutorial((4, 6), [(4, 6), (4, 7), (4, 8)]),
        51 => new SingleMoveTutorial((0, 4), [(0, 3), (0, 4)]),
        61 => new SingleMoveTutorial((4, 4), [(4, 6), (4, 5), (4, 4), (4, 3)]),
        71 => new SingleMoveTutorial((4, 4), [(4, 6), (4, 5), (4, 4)]),
        91 => new SingleMoveTutorial((4, 3), [(4, 3), (4, 4)]),
        111 => new SingleMoveTutorial((4, 3), [(4, 3), (5, 3), (5, 4), (6, 3), (6, 4)]),
        131 => new SingleMoveTutorial((3, 3), [(2, 4), (2, 3), (3, 3)]),
        151 => new TwoHighlightsTutorial((3, 5), [(3, 5), (3, 6)], secondHighlight: (3, 3)),
        171 => new SingleMoveTutorial((3, 2), [(2, 2), (3, 2), (4, 2)]),
        221 => new SingleMoveTutorial((3, 3), [(2, 4), (2, 3), (3, 3), (3, 4)]),
        251 => new SingleMoveTutorial((4, 4), [(2, 4), (3, 4), (4, 4), (5, 4), (6, 4)]),
        281 => new SingleMoveTutorial((4, 6), [(4, 8), (2, 7), (3, 7), (4, 7), (5, 7), (6, 7), (4, 6)]),
        351 => new SingleMoveTutorial((4, 4), [(4, 3), (4, 4), (4, 5)]),
        _ => null,
    };
}
