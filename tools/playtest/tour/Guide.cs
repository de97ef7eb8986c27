using Grelvo.Platform.Ui;

namespace Grelvo.Playtest;

/// <summary>The steps of a tour. Its pictures are numbered in order; without a folder none is saved.</summary>
internal sealed class Guide(HeadlessGame game, string? folder, bool films)
{
    private const double PopupSeconds = 0.7;
    private const int FramesPerFilmPicture = 4;

    private int mCount;

    public HeadlessGame Game => game;

    /// <summary>Takes a picture once a popup would have come to rest.</summary>
    public void Show(string name, double afterSeconds = PopupSeconds)
    {
        game.RunSeconds(afterSeconds);
        Save($"{++mCount:00}-{name}.png");
    }

    /// <summary>Plays on for a while, and takes the picture in the course of it.</summary>
    public void Watch(string name, double seconds, double pictureAt)
    {
        name = $"{++mCount:00}-{name}";
        for (int frame = 0; frame < seconds * Clock.FramesPerSecond; frame++)
        {
            if (frame == (int)(pictureAt * Clock.FramesPerSecond))
                Save($"{name}.png");
            if (films && frame % FramesPerFilmPicture == 0)
                Save($"{name}/{frame:000}.png");
            game.RunFrames();
        }
    }

    /// <summary>Taps a button, which must bring the frame of that module to the front.</summary>
    public void Go(string button, string module)
    {
        game.Tap(button);
        Await(module);
    }

    public void Await(string module) =>
        game.RunUntil($"{module} to be in front", () => game.TopFrame == module && !game.Holds("Screens.IsChanging()"));

    /// <summary>Taps a button, which must change the value of a Lua expression.</summary>
    public void Change(string button, string expression) =>
        Change(button, () => game.Evaluate<string>($"tostring({expression})"));

    /// <summary>Taps a button, which must change what is observed.</summary>
    public void Change(string button, Func<object?> observe)
    {
        object? before = observe();
        game.Tap(button);
        game.RunUntil($"{button} to answer", () => !Equals(observe(), before));
    }

    /// <summary>Strokes the middle of the screen upwards (1) or downwards (-1).</summary>
    public void Scroll(float direction, int strokes)
    {
        for (int stroke = 0; stroke < strokes; stroke++)
        {
            game.Drag(new Vector2(0, -250 * direction), new Vector2(0, 250 * direction));
            game.RunSeconds(1.5);
        }
    }

    private void Save(string file)
    {
        // Widgets look their sprites up when they are brought up to date, so this counts without a picture too.
        Panel.RefreshAll();
        if (folder != null)
            game.SaveScreenshot(Path.Join(folder, file));
    }
}
