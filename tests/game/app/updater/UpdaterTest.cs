using Grelvo.App;
using Grelvo.Platform.Packages;
using Grelvo.Playtest;

namespace Grelvo.Tests.App;

/// <summary>The base of tests that start the game through its updater.</summary>
public abstract class UpdaterTest : GameTest
{
    private readonly (TimeSpan, TimeSpan, int) mLimits = (HttpTask.Patience, HttpTask.Deadline, HttpTask.SlowestRate);

    protected UpdateSite Site { get; } = new();

    protected static GameUpdater Screen => GameUpdater.mInstance!;

    public override void Dispose()
    {
        (HttpTask.Patience, HttpTask.Deadline, HttpTask.SlowestRate) = mLimits;
        Site.Dispose();
        base.Dispose();
    }

    protected HeadlessGame Start(string archive)
    {
        AppArchive.Path = archive;
        return Launch(GameChoose.Updater);
    }

    /// <summary>Goes through the updater to the lobby, and gives the version line that it showed last.</summary>
    protected string Update(string archive, Action<GameUpdater>? watch = null)
    {
        string version = "";
        Start(archive).PassUpdater(screen =>
        {
            version = screen.m_VersionLabel.Text;
            watch?.Invoke(screen);
        });
        return version;
    }
}
