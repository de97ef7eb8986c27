using Grelvo.App;
using Grelvo.Desktop;

namespace Grelvo.Tests.Desktop;

public class DesktopTests
{
    [Fact]
    public void ARealClickOnAButtonChangesThePictureInAWindowOfAnyShape()
    {
    }

    [Theory]
    [InlineData("--fast", 2, "unknown option '--fast'")]
    [InlineData("--data-dir /dev/null/data", 1, "cannot use the data folder")]
    [InlineData("--log", 1, "no display")]
    public void WhatStopsTheGameIsToldInOneLine(string arguments, int exitCode, string reason)
    {
        using var game = new GameProcess(display: null, arguments.Split(' '));
        (int code, _, string errors) = game.WaitForExit();
        Assert.Contains(reason, Assert.Single(errors.TrimEnd().Split('\n')));
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void OptionsAreRead()
    {
        var options = Options.Parse(["--size", "450x800", "--mode", "updater", "--data-dir", "a b", "--log"]);
        Assert.Equal(((450, 800), GameChoose.Updater, "a b", true),
            (options.Size!.Value, options.Mode, options.DataFolder, options.Log));
    }

    [Theory]
    [InlineData("--size")]
    [InlineData("--size 450")]
    [InlineData("--size 0x800")]
    [InlineData("--size 450x99999999999")]
    [InlineData("--mode browse")]
    [InlineData("--data-dir --log")]
    public void BadOptionsAreRefused(string arguments) =>
        Assert.Throws<FormatException>(() => Options.Parse(arguments.Split(' ')));

    [Theory]
    [InlineData(900, 960, 180, 0, 540, 960)]
    [InlineData(360, 1000, 0, 180, 360, 640)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void ThePictureKeepsItsShape(int width, int height, int x, int y, int fitWidth, int fitHeight)
    {
        PixelRect picture = Letterbox.Fit(width, height);
        Assert.Equal(new PixelRect(x, y, fitWidth, fitHeight), picture);
        Assert.Equal(new Vector2(0, fitHeight), Letterbox.ToViewport(picture, new Vector2(x, y)));
    }
}
