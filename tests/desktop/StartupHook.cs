using Grelvo.Platform.Ui;

/// <summary>
/// Runs inside the real program before its Main, and puts a white button there that turns red when it is clicked.
/// The runtime looks for this very name, outside any namespace.
/// </summary>
internal static class StartupHook
{
    public static readonly Vector2 ButtonPlace = new(200, 400);

    public static void Initialize() => MainThread.Post(AddButton);

    private static void AddButton()
    {
        var button = new Scenelet("Button", new Scenelet("Root").Add<UiRoot>().Transform);
        button.Transform.LocalPosition = new Vector3(ButtonPlace, 0);
        ColorWidget face = button.Add<ColorWidget>();
        face.Width = face.Height = 60;
        button.Add<BoxCollider>();
        UiListener.On(button).Click = _ => face.Color = new Color(1, 0, 0);
    }
}
