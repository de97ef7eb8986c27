namespace Grelvo.Platform.Services;

/// <summary>A social network. Every answer comes on the main thread, a frame or more later.</summary>
public interface ISocial
{
    bool IsStarted { get; }

    /// <summary>Null while nobody is logged in.</summary>
    string? UserId { get; }

    /// <param name="done">Called whether or not the service has started.</param>
    /// <param name="gameShown">Called with false when a page of the service hides the game, with true after it.</param>
    void Start(Action done, Action<bool> gameShown);

    /// <summary>Tells the service that the game is being played.</summary>
    void ReportActivation();

    void LogIn(IReadOnlyList<string> permissions, Action done);

    /// <summary>The result's id is the user's; it is cancelled when nobody is logged in.</summary>
    void AskLoginStatus(Action<SocialResult> done);

    /// <summary>The result's id is the post's, where the service tells it.</summary>
    void ShareLink(string link, string title, string description, Action<SocialResult> done);
}
