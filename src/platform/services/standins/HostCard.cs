using Grelvo.Platform.Ui;

namespace Grelvo.Platform.Services;

/// <summary>A page that the host lays over the game, which then gets neither taps nor the back key.</summary>
public sealed class HostCard : Behaviour
{
    internal const int BannerHeight = 100;

    private const int ButtonStep = 270;

    private Action? mBack;
    private Countdown? mCountdown;

    /// <summary>Hook: loads "HostCard" or "HostBanner", so that the cards have the game's own look.</summary>
    public static Func<string, Template?>? FindTemplate { get; set; }

    [Authored] public Label? Title { get; set; }

    [Authored] public Label? Text { get; set; }

    /// <summary>As many as a card can have. Each has a label somewhere below it.</summary>
    [Authored] public List<Scenelet> Buttons { get; set; } = [];

    /// <summary>Shows on a card that waits for an answer.</summary>
    [Authored] public Scenelet? Still { get; set; }

    /// <summary>Shows on a card that runs out, while its <see cref="Bar"/> fills.</summary>
    [Authored] public Scenelet? Film { get; set; }

    [Authored] public ProgressBar? Bar { get; set; }

    /// <summary>Ahead of the game, to take the back key from it.</summary>
    protected internal override int UpdateOrder => int.MinValue;

    /// <summary>Shows a text with a row of buttons, each of which closes the card. The back key is the last.</summary>
    internal static HostCard Show(string title, string text, params (string Caption, Action? Chosen)[] buttons)
    {
        HostCard card = Create("HostCard", text);
        card.Title!.Text = title;
        for (int i = 0; i < buttons.Length; i++)
            card.mBack = card.SetUpButton(card.Buttons[i], buttons[i], (i - (buttons.Length - 1) / 2f) * ButtonStep);
        foreach (Scenelet spare in card.Buttons.Skip(buttons.Length))
            spare.DestroyNow();
        return card;
    }

    /// <summary>Shows a strip along the bottom edge, and leaves the rest to the game.</summary>
    internal static HostCard ShowBanner(string text) => Create("HostBanner", text);

    /// <summary>Shows a film with a bar that fills, and closes the card when it is full.</summary>
    internal HostCard CloseAfter(float seconds, Action ended)
    {
        (Still!.Active, Film!.Active) = (false, true);
        mCountdown = new Countdown(Clock.UnscaledTime, seconds, ended);
        return this;
    }

    internal void Close()
    {
        Scenelet.Active = false;
        Scenelet.Destroy();
    }

    protected override void OnUpdate()
    {
        if (mBack != null && Input.TakePress(Key.Back))
            mBack();
        else if (mCountdown != null)
            Follow(mCountdown);
    }

    private static HostCard Create(string name, string text)
    {
        Template template = FindTemplate?.Invoke(name) ?? throw new InvalidOperationException($"There is no {name}.");
        HostCard card = template.Instantiate(null).Get<HostCard>()!;
        card.Scenelet.Name = nameof(HostCard);
        card.Text!.Text = text;
        return card;
    }

    private void Follow(Countdown countdown)
    {
        double share = (Clock.UnscaledTime - countdown.Start) / countdown.Seconds;
        Bar!.Value = (float)share;
        if (share >= 1)
            CloseWith(countdown.Ended);
    }

    private void CloseWith(Action? outcome)
    {
        Close();
        outcome?.Invoke();
    }

    /// <summary>Returns what pressing the button does.</summary>
    private Action SetUpButton(Scenelet button, (string Caption, Action? Chosen) choice, float x)
    {
        button.Name = button.GetInChildren<Label>()!.Text = choice.Caption;
        button.Transform.LocalPosition = button.Transform.LocalPosition with { X = x };
        UiListener.On(button).Click = _ => CloseWith(choice.Chosen);
        return () => CloseWith(choice.Chosen);
    }

    private sealed record Countdown(double Start, float Seconds, Action Ended);
}
