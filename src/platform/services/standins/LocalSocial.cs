using System.Text.Json.Nodes;

namespace Grelvo.Platform.Services;

/// <summary>A social network of one, who is always let in. What happens is noted in "services/social.jsonl".</summary>
public sealed class LocalSocial : ISocial
{
    private const string FileName = "social.jsonl";

    private Action<bool>? mGameShown;

    /// <summary>While this is set, every request fails with it as the error.</summary>
    public string? Refusal { get; set; }

    public bool IsStarted { get; private set; }

    public string? UserId { get; private set; }

    private string? Error => Refusal ?? (IsStarted ? null : "not started");

    public void Start(Action done, Action<bool> gameShown)
    {
        mGameShown = gameShown;
        MainThread.Post(() =>
        {
            IsStarted = Refusal is null;
            done();
        });
    }

    public void ReportActivation() => StandIns.AppendEntry(FileName, "activation", []);

    public void LogIn(IReadOnlyList<string> permissions, Action done) => ShowPage(() =>
    {
        UserId = Error is null ? "local-" + Computer.UniqueId : null;
        if (UserId != null)
            StandIns.AppendEntry(FileName, "login", new JsonObject { ["permissions"] = string.Join(' ', permissions) });
        done();
    });

    public void AskLoginStatus(Action<SocialResult> done) =>
        MainThread.Post(() => done(new SocialResult(UserId ?? "", Error ?? "", IsCancelled: UserId is null)));

    public void ShareLink(string link, string title, string description, Action<SocialResult> done) => ShowPage(() =>
    {
        if (Error is null)
        {
            StandIns.AppendEntry(
                FileName, "share", new JsonObject { ["link"] = link, ["title"] = title, ["text"] = description });
        }
        done(new SocialResult("", Error ?? ""));
    });

    /// <summary>Hides the game until the next frame, as a page of the service would for longer.</summary>
    private void ShowPage(Action closed)
    {
        mGameShown?.Invoke(false);
        MainThread.Post(() =>
        {
            mGameShown?.Invoke(true);
            closed();
        });
    }
}
