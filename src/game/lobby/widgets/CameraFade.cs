using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>The one overlay that fades the whole screen to black and back.</summary>
public sealed class CameraFade : Behaviour
{
    private static CameraFade? mInstance;

    private readonly Texture m_FadeTexture = new(1, 1);
    private TextureWidget m_FadeRawImage = null!;

    /// <summary>
    /// Gives the overlay's template: a topmost panel with a texture widget on its root that covers the screen.
    /// </summary>
    public static Func<Template?>? FindTemplate { get; set; }

    /// <summary>Created on first use; null while there is no app or no template.</summary>
    public static CameraFade? instance => mInstance.OrNull() ?? (mInstance = Create());

    /// <summary>Whether the overlay hides the whole screen now, so that nothing under it is seen.</summary>
    public static bool IsCovering => mInstance.OrNull()?.m_FadeRawImage.Color.A >= 1f;

    /// <summary>
    /// Shows the overlay at <paramref name="alpha0"/> at once, then fades it. Without an overlay there is nothing to
    /// wait for, and <paramref name="onFinish"/> runs at once.
    /// </summary>
    public static void StartAlphaFade(
        float alpha0, float endAlpha, float duration, float delay, Action? onFinish = null)
    {
        if (instance?.m_FadeRawImage is not { } overlay)
        {
            onFinish?.Invoke();
            return;
        }

        overlay.Color = Color.Black with { A = alpha0 };
        overlay.TweenFade(endAlpha, duration).WithDelay(delay).WithEase(Ease.Linear).WhenDone(onFinish);
    }

    public void SetScreenOverlayColor(Color color) => m_FadeTexture.SetPixel(0, 0, color);

    protected override void OnQuit() => mInstance = null;

    private static CameraFade? Create()
    {
        if (GameGlobal.AppHost is not { } app || FindTemplate?.Invoke().OrNull() is not { } template)
            return null;

        Scenelet overlay = template.Instantiate(app.Transform);
        overlay.Name = nameof(CameraFade);
        var fade = overlay.Add<CameraFade>();
        fade.m_FadeRawImage = overlay.GetOrAdd<TextureWidget>();
        fade.m_FadeRawImage.Texture = fade.m_FadeTexture;

        // A simple picture of odd size leaves a texel of its widget free, which here would be all of it.
        fade.m_FadeRawImage.Mode = ImageMode.Sliced;
        fade.SetScreenOverlayColor(Color.Black);
        return fade;
    }
}
