using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>What the game does with the social service and with the system's share sheet.</summary>
public static class SocialLink
{
    private static readonly string[] Permissions = ["public_profile", "email"];

    /// <summary>Where the game can be had.</summary>
    private static string GameLink => GameAppVers.GetRoute("share_" + AssetBundleUri.m_app_platform) ?? "";

    /// <summary>Starts the service if need be, and tells it that the game is being played.</summary>
    public static void Activate()
    {
        if (Social.Current is not { } service)
            return;
        if (service.IsStarted)
            service.ReportActivation();
        else
            service.Start(() => ActivateIfStarted(service), isGameShown => Clock.TimeScale = isGameShown ? 1 : 0);
    }

    /// <summary>The scripts get "FB_LOGIN" with the user's id, or with the empty text.</summary>
    public static void LogIn()
    {
        if (Social.Current is not { } service)
        {
            ReportLogin(null);
            return;
        }

        service.LogIn(Permissions, () =>
        {
            ReportLogin(service.UserId);
            service.AskLoginStatus(LogLoginStatus);
        });
    }

    /// <summary>Posts the game's link through the social service.</summary>
    public static void ShareLink() => Social.Current?.ShareLink(GameLink, title: "", description: "", LogShare);

    /// <summary>Offers the game's link to whatever application the player picks.</summary>
    public static void OpenShareSheet()
    {
        string link = GameLink;
        HostActivity.Current?.Call("share_text", MBLocalization.Find("text_app.SHARE-TITLE") ?? "", link);
    }

    private static void ActivateIfStarted(ISocial service)
    {
        if (service.IsStarted)
            service.ReportActivation();
        else
            FWDebugUtil.Log("Failed to Initialize the Facebook SDK");
    }

    private static void ReportLogin(string? userId)
    {
        FWDebugUtil.Log(userId is null ? "FB Login failed." : $"FB Login ok. {userId}");
        VardoUI2DParent.CallOnEvent("FB_LOGIN", userId ?? "");
    }

    private static void LogLoginStatus(SocialResult status) => FWDebugUtil.Log(status switch
    {
        { Error: not "" } => "FB Login Error: " + status.Error,
        { IsCancelled: true } => "FB Login Failure: Access Token could not be retrieved",
        _ => "FB Login Success: " + status.Id,
    });

    private static void LogShare(SocialResult result) => FWDebugUtil.Log(result switch
    {
        { IsCancelled: true } or { Error: not "" } => "FB share fail: " + result.Error,
        { Id: "" } => "FB share ok.",
        _ => "FB share ok. " + result.Id,
    });
}
